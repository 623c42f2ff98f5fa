using System.Numerics;
using SteelWarden.Platform.Animation;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>Placement of a UI element inside its parent's rectangle, in reference pixels of its canvas
/// (1920x1080 by default), with y up: anchors (0,0) are the parent's bottom-left corner and (1,1) its top-right one.
/// The element's pivot sits at the point between its anchors given by the pivot, moved by <see cref="anchoredPosition"/>;
/// its size is the distance between the anchors plus <see cref="sizeDelta"/>. The Transform's localScale scales
/// the element and its children about the pivot (x and y; rotation is not used by the UI).
/// An object under a canvas without a RectTransform fills its parent.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    static RectTransform()
    {
        AnimTargets.FindAnchored = static go => go.GetComponent<RectTransform>();
        AnimTargets.SetAnchored = static (target, p) => ((RectTransform)target).anchoredPosition = p;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        // Whatever the pivot, the corners end up inset alike.
        anchoredPosition = new Vector2(inset, inset) + sizeDelta * pivot;
    }

    /// <summary>Anchors the element at one point of its parent (<paramref name="anchor"/>, also the pivot), offset and sized in reference pixels.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position; sizeDelta = size;
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot (before scale), reference pixels, y up.</summary>
    public Rect rect
    {
        get
        {
            var l = UiLayout.Compute(transform);
            return new Rect(-pivot.X * l.size.X, -pivot.Y * l.size.Y, l.size.X, l.size.Y);
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above it), or null.</summary>
    public Canvas? canvas => UiLayout.FindCanvas(transform);

    /// <summary>The element's rectangle in its canvas, reference pixels, origin at the canvas's bottom-left, y up (scale applied).</summary>
    public Rect GetCanvasRect() => UiLayout.Compute(transform).CanvasRect();

    /// <summary>The element's rectangle on the window in pixels: x, y of its top-left corner (y down), width and height.</summary>
    public Rect GetScreenRect()
    {
        var c = canvas;
        var r = GetCanvasRect();
        if (c is null) return r;
        float k = c.scaleFactor, h = c.screenSize.Y;
        return new Rect(r.x * k, h - (r.y + r.height) * k, r.width * k, r.height * k);
    }

    /// <summary>A window pixel (top-left origin, y down) in this element's own space: reference pixels relative to its pivot, y up,
    /// before its scale. False when the element is not under a canvas.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var c = canvas;
        if (c is null) { local = default; return false; }
        Vector2 p = c.ScreenToCanvas(screen);
        var l = UiLayout.Compute(transform);
        // canvas = offset + scale * frame point; the element's own space is the frame point minus its pivot point.
        var q = new Vector2(l.scale.X != 0 ? (p.X - l.offset.X) / l.scale.X : 0f, l.scale.Y != 0 ? (p.Y - l.offset.Y) / l.scale.Y : 0f);
        local = q - l.pivotPoint;
        return true;
    }

    /// <summary>True when a window pixel lies on this element.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = canvas;
        if (c is null) return false;
        return GetCanvasRect().Contains(c.ScreenToCanvas(screen));
    }
}
