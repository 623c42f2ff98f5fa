namespace SteelWarden.Platform;

/// <summary>Base of what the UI draws: a colour (alpha included; values above 1 draw as 1) and whether
/// pointers can hit it. A disabled graphic is neither drawn nor hit.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Pointers that land on this graphic stop here (and go to its object's handlers, or its parents').</summary>
    public bool raycastTarget = true;
    /// <summary>The pressed/disabled shade a <see cref="Selectable"/> lays over <see cref="color"/>; not part of <see cref="color"/>.</summary>
    public Color tint { get; internal set; } = Color.white;

    static Graphic()
    {
        AnimTargets.FindColor = static go => go.GetComponent<Graphic>();
        AnimTargets.SetColor = static (target, c) => ((Graphic)target).color = c;
    }

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="tint"/>, each channel clamped to 0..1.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            return new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
        }
    }

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();
    public Canvas? canvas => UiLayout.FindCanvas(transform);

    protected internal override void OnBecameLive() => gameObject.engine.Get<EventSystem>();
}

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

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>A text block: wrapped at word boundaries to its rectangle's width, lines broken at '\n', aligned within the
/// rectangle. <see cref="fontSize"/> is in reference pixels. Texts don't catch pointers unless <see cref="Graphic.raycastTarget"/> is set.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string text_ = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Line advance as a multiple of the font's own line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>Off: lines run past the right edge instead of wrapping.</summary>
    public bool wrap = true;

    public Text() => raycastTarget = false;

    public string text { get => text_; set => text_ = value ?? ""; }
}
