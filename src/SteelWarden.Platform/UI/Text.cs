using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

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
