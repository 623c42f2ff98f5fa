namespace SteelWarden.Platform;

/// <summary>The root of a UI layout drawn over the 3D view. Every object under it with a <see cref="RectTransform"/>
/// is placed in reference pixels (<see cref="referenceResolution"/>, 1920x1080 by default) and scaled to the window:
/// the scale is the geometric blend of the width ratio and the height ratio, weighted by <see cref="matchWidthOrHeight"/>
/// (0 follows the width, 1 the height, 0.5 both alike). Canvases draw in ascending <see cref="sortingOrder"/>;
/// the highest one is on top and takes pointers first.</summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The window size in pixels.</summary>
    public Vector2 screenSize
    {
        get
        {
            var w = gameObject.engine.Get<RenderWorld>();
            return new Vector2(Math.Max(1, w.screenWidth), Math.Max(1, w.screenHeight));
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float scaleFactor => ScaleFor(screenSize, referenceResolution, matchWidthOrHeight);

    /// <summary>The canvas's own size in reference pixels (the window divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 canvasSize => screenSize / scaleFactor;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(match));
    }

    /// <summary>A window pixel (top-left origin, y down) in canvas reference pixels (bottom-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = screenSize;
        float k = ScaleFor(s, referenceResolution, matchWidthOrHeight);
        return new Vector2(screen.X / k, (s.Y - screen.Y) / k);
    }

    /// <summary>A point in canvas reference pixels as a window pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var s = screenSize;
        float k = ScaleFor(s, referenceResolution, matchWidthOrHeight);
        return new Vector2(canvasPoint.X * k, s.Y - canvasPoint.Y * k);
    }

    protected internal override void OnBecameLive()
    {
        var e = gameObject.engine;
        e.Get<UiWorld>().Add(this);
        e.Get<EventSystem>();
    }
    protected internal override void OnBecameDead() => gameObject.engine.Get<UiWorld>().Remove(this);
}

/// <summary>One graphic in drawing order, with its rectangle in canvas reference pixels.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic graphic;
    public readonly Rect canvasRect;
    public UiDrawItem(Graphic g, Rect r) { graphic = g; canvasRect = r; }
}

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
