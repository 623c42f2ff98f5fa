namespace SteelWarden.Platform;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}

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

/// <summary>Where an element ends up: its rectangle in its parent's frame, and the map from that frame into canvas space
/// (canvas point = offset + scale * frame point).</summary>
internal readonly struct UiPlacement
{
    public readonly Vector2 min, size, pivotPoint, offset, scale;
    public UiPlacement(Vector2 min, Vector2 size, Vector2 pivotPoint, Vector2 offset, Vector2 scale)
    { this.min = min; this.size = size; this.pivotPoint = pivotPoint; this.offset = offset; this.scale = scale; }

    public Rect CanvasRect()
    {
        Vector2 a = offset + scale * min, b = offset + scale * (min + size);
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>The map that this element's children use: the element's frame, scaled about its pivot.</summary>
    public void ChildMap(Vector2 localScale, out Vector2 childOffset, out Vector2 childScale)
    {
        childOffset = offset + scale * pivotPoint * (Vector2.One - localScale);
        childScale = scale * localScale;
    }
}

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
