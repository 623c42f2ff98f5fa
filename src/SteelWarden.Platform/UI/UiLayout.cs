using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>The layout arithmetic, without allocation: walks up to the canvas and back down.</summary>
internal static class UiLayout
{
    public static Canvas? FindCanvas(Transform t)
    {
        Canvas? found = null;
        for (Transform? c = t; c is not null; c = c.parent)
        {
            var cv = c.gameObject.GetComponent<Canvas>();
            if (cv is not null) found = cv; // the outermost canvas holds the screen
        }
        return found;
    }

    public static UiPlacement Compute(Transform t)
    {
        var go = t.gameObject;
        var canvas = go.GetComponent<Canvas>();
        var parent = t.parent;
        if (canvas is not null && (parent is null || FindCanvas(parent) is null))
        {
            // The root canvas covers the window.
            var s = canvas.canvasSize;
            return new UiPlacement(Vector2.Zero, s, s * 0.5f, Vector2.Zero, Vector2.One);
        }
        if (parent is null)
        {
            var rt0 = go.GetComponent<RectTransform>();
            var size0 = rt0?.sizeDelta ?? Vector2.Zero;
            var pv0 = rt0?.pivot ?? new Vector2(0.5f);
            var pos0 = rt0?.anchoredPosition ?? Vector2.Zero;
            return new UiPlacement(pos0 - size0 * pv0, size0, pos0, Vector2.Zero, Vector2.One);
        }
        var p = Compute(parent);
        p.ChildMap(ScaleOf(parent), out var off, out var scl);
        // The parent's rectangle in its own frame is p.min .. p.min + p.size; the child lives in that same frame.
        return Place(p, off, scl, go.GetComponent<RectTransform>());
    }

    /// <summary>A child's placement inside its parent's rectangle, given the map of the parent's children.</summary>
    public static UiPlacement Place(in UiPlacement parent, Vector2 childOffset, Vector2 childScale, RectTransform? rt)
    {
        if (rt is null) return new UiPlacement(parent.min, parent.size, parent.pivotPoint, childOffset, childScale);
        Vector2 a0 = parent.min + rt.anchorMin * parent.size, a1 = parent.min + rt.anchorMax * parent.size;
        Vector2 size = a1 - a0 + rt.sizeDelta;
        Vector2 pivotPoint = a0 + (a1 - a0) * rt.pivot + rt.anchoredPosition;
        return new UiPlacement(pivotPoint - size * rt.pivot, size, pivotPoint, childOffset, childScale);
    }

    static Vector2 ScaleOf(Transform t)
    {
        // A root canvas is not scaled by its transform.
        if (t.gameObject.GetComponent<Canvas>() is not null && (t.parent is null || FindCanvas(t.parent) is null)) return Vector2.One;
        var s = t.localScale;
        return new Vector2(s.X, s.Y);
    }
}
