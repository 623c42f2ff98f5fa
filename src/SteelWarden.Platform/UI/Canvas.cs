using System;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.UI;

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
