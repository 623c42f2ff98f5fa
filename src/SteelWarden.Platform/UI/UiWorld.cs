using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>The live canvases, and the graphics under them in drawing order (parents before children,
/// siblings in order, so later siblings are drawn over earlier ones).</summary>
public sealed class UiWorld : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>The live root canvases from the bottom (lowest sorting order) to the top. The list is reused.</summary>
    public List<Canvas> SortedCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isLive) continue;
            var p = c.transform.parent;
            if (p is not null && UiLayout.FindCanvas(p) is not null) continue; // a nested canvas draws with its root
            int j = sorted.Count;
            while (j > 0 && sorted[j - 1].sortingOrder > c.sortingOrder) j--;
            sorted.Insert(j, c);
        }
        return sorted;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live graphics of a canvas in drawing order.</summary>
    public void Collect(Canvas canvas, List<UiDrawItem> into)
    {
        into.Clear();
        var size = canvas.canvasSize;
        var root = new UiPlacement(Vector2.Zero, size, size * 0.5f, Vector2.Zero, Vector2.One);
        Walk(canvas.transform, root, Vector2.One, into);
    }

    static void Walk(Transform t, UiPlacement here, Vector2 ownScale, List<UiDrawItem> into)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.isLive) into.Add(new UiDrawItem(g, here.CanvasRect()));
        var kids = t.ChildList;
        if (kids.Count == 0) return;
        here.ChildMap(ownScale, out var off, out var scl);
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.gameObject.activeInHierarchy_ || k.gameObject.destroyed) continue;
            var p = UiLayout.Place(here, off, scl, k.gameObject.GetComponent<RectTransform>());
            var ls = k.localScale;
            Walk(k, p, new Vector2(ls.X, ls.Y), into);
        }
    }
}
