using SteelWarden.Platform.Animation;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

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
