/*
 * Holds named colours as read-only static values, given as red, green and blue in 0..1; a change
 * here reaches all code that reads the name. The fields can't be reassigned once the class is
 * initialised, so readers share the same values without any set-up call.
 */
namespace SteelWarden.Game;

/// <summary>The house's colours in one place: light colours, woods, fabrics, paints.</summary>
public static class Palette
{
    // lights: old bulbs behind cloth shades, and the bare cold tubes of the garage
    public static readonly Color WarmLight = new(1f, 0.7f, 0.4f);
    public static readonly Color CandleLight = new(1f, 0.6f, 0.3f);
    /// <summary>
    /// Blue is the strongest channel here and in MoonLight; in the other lights red leads and blue
    /// is weakest.
    /// </summary>
    public static readonly Color ColdLight = new(0.72f, 0.8f, 1f);
    public static readonly Color BathLight = new(0.92f, 0.88f, 0.75f);
    public static readonly Color MoonLight = new(0.35f, 0.45f, 0.75f);

    // woods
    public static readonly Color OakLight = new(0.62f, 0.46f, 0.3f);
    /// <summary>
    /// In each wood pair the dark tone is lower than the light one in all three channels: oak red
    /// falls from 0.62 to 0.36.
    /// </summary>
    public static readonly Color OakDark = new(0.36f, 0.24f, 0.14f);
    public static readonly Color WalnutLight = new(0.42f, 0.28f, 0.18f);
    public static readonly Color WalnutDark = new(0.2f, 0.12f, 0.07f);
    public static readonly Color PineLight = new(0.78f, 0.62f, 0.42f);
    public static readonly Color PineDark = new(0.55f, 0.4f, 0.24f);

    // paints and fabrics
    public static readonly Color OffWhite = new(0.86f, 0.84f, 0.78f);
    public static readonly Color Cream = new(0.85f, 0.8f, 0.66f);
    public static readonly Color Burgundy = new(0.42f, 0.1f, 0.1f);
    public static readonly Color BottleGreen = new(0.14f, 0.26f, 0.18f);
    public static readonly Color Mustard = new(0.66f, 0.5f, 0.18f);
    public static readonly Color DustyBlue = new(0.36f, 0.44f, 0.55f);
    public static readonly Color Rose = new(0.7f, 0.52f, 0.5f);
    public static readonly Color Charcoal = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    public static readonly Color Brass = new(0.7f, 0.55f, 0.28f);
    public static readonly Color Porcelain = new(0.92f, 0.92f, 0.9f);
}
