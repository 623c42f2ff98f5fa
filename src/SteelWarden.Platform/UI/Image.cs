using System;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.UI;

/// <summary>A picture (or a plain colour when it has no sprite) stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where a filled image starts: 0 left (or bottom), 1 right (or top).</summary>
    public int fillOrigin;
    [SerializeField] float fillAmount_ = 1f;
    /// <summary>Off: only a frame <see cref="frameWidth"/> reference pixels wide is drawn, the middle stays empty.</summary>
    public bool fillCenter = true;
    public float frameWidth = 4f;
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Part of a filled image that shows, 0..1.</summary>
    public float fillAmount { get => fillAmount_; set => fillAmount_ = Mathf.Clamp01(value); }

    /// <summary>The part of <paramref name="rect"/> (any y direction) that shows after the fill and the aspect, and the matching part
    /// of the sprite as fractions of its width and height (u0, v0, u1, v1; v from the top of the sprite).</summary>
    public void ShownPart(Rect rect, bool yUp, out Rect shown, out Vector4 uv)
    {
        shown = rect;
        if (preserveAspect && sprite is not null && sprite.rect.w > 0 && sprite.rect.h > 0)
        {
            float aspect = sprite.rect.w / (float)sprite.rect.h;
            float w = rect.width, h = rect.height;
            if (w / Math.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
            shown = new Rect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
        }
        uv = new Vector4(0f, 0f, 1f, 1f);
        if (type != Type.Filled) return;
        float f = fillAmount_;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = shown.width * f;
            if (fillOrigin == 1) { shown = new Rect(shown.x + shown.width - w, shown.y, w, shown.height); uv.X = 1f - f; }
            else { shown = new Rect(shown.x, shown.y, w, shown.height); uv.Z = f; }
        }
        else
        {
            float h = shown.height * f;
            bool fromBottom = fillOrigin != 1;
            // The bottom of the rectangle is its low y when y is up, its high y when y is down.
            bool keepLow = fromBottom == yUp;
            shown = keepLow ? new Rect(shown.x, shown.y, shown.width, h) : new Rect(shown.x, shown.y + shown.height - h, shown.width, h);
            if (fromBottom) uv.Y = 1f - f; else uv.W = f;
        }
    }
}
