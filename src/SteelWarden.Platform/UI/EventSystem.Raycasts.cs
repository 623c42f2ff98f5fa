using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Physics;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.UI;

/// <summary>What a pointer is over: the topmost raycast-target graphic, else the 3D object the main camera's ray meets.</summary>
public sealed partial class EventSystem
{
    /// <summary>The topmost live UI object with a raycast-target graphic under a window pixel (top-left origin, y down), or null.</summary>
    public GameObject? Hit(Vector2 screenPosition)
    {
        var world = engine.Get<UiWorld>();
        var canvases = world.SortedCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            world.Collect(c, hitScratch);
            var p = c.ScreenToCanvas(screenPosition);
            for (int i = hitScratch.Count - 1; i >= 0; i--)
            {
                var it = hitScratch[i];
                if (it.graphic.raycastTarget && it.canvasRect.Contains(p))
                {
                    hitScratch.Clear();
                    return it.graphic.gameObject;
                }
            }
        }
        hitScratch.Clear();
        return null;
    }

    GameObject? RaycastAll(Vector2 screen, PointerEventData d)
    {
        var ui = Hit(screen);
        if (ui is not null) return ui;
        var cam = engine.Get<RenderWorld>().MainCamera;
        if (cam is null) return null;
        var (origin, dir) = cam.ScreenPointToRay(screen);
        if (!Physics.Physics.Raycast(origin, dir, out RaycastHit hit, cam.farClipPlane)) return null;
        d.worldPosition = hit.point;
        return hit.collider.gameObject;
    }
}
