namespace SteelWarden.Platform.UI;

/// <summary>One graphic in drawing order, with its rectangle in canvas reference pixels.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic graphic;
    public readonly Rect canvasRect;
    public UiDrawItem(Graphic g, Rect r) { graphic = g; canvasRect = r; }
}
