namespace SteelWarden.Game;

/// <summary>What helps a newcomer find their way in the house: the crosshair in the middle of the view and, on the
/// first visit of a run, a hint of what the way out takes.</summary>
public static class GuideRig
{
    public static readonly (string en, string uk, string ru) HintText = (
        "Four tools open the way out: find the wrench, the fuel can, the grey key and the crowbar.",
        "Чотири інструменти відкривають вихід: знайдіть гайковий ключ, каністру, сірий ключ і лом.",
        "Четыре инструмента открывают выход: найдите гаечный ключ, канистру, серый ключ и лом.");
    /// <summary>The hint's text box in reference pixels and its font size (the tests check the texts fit).</summary>
    public static readonly Vector2 HintBox = new(1160, 120);
    public const int HintFontSize = 40;

    /// <param name="actionButton">the HUD's action button, which the probe shows and hides</param>
    /// <param name="covers">screens under which the crosshair hides</param>
    public static Crosshair Build(GameObject actionButton, params GameObject[] covers)
    {
        // between the player's HUD and the notice line; nothing on it takes a pointer, so looking works through it
        var canvas = UiBuild.Canvas("GuideHUD", 15);
        var dot = UiBuild.Element("CrosshairDot", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12));
        UiBuild.Image(dot, HudArt.Disc, new Color(0.92f, 0.92f, 0.88f, 0.75f)).raycastTarget = false;
        var ring = UiBuild.Element("CrosshairRing", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54));
        UiBuild.Image(ring, HudArt.AimRing, new Color(1f, 0.93f, 0.7f, 0.9f)).raycastTarget = false;
        ring.SetActive(false);
        var cross = canvas.AddComponent<Crosshair>();
        cross.actionButton = actionButton;
        cross.dot = dot;
        cross.ring = ring;
        cross.covers = covers;

        // below the middle of the view, clear of the crosshair, the notice line and the buttons
        var hint = UiBuild.Element("FirstHint", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -230), HintBox + new Vector2(60, 30));
        var back = UiBuild.Image(hint, HudArt.Bar, new Color(0.02f, 0.02f, 0.03f, 0.7f));
        back.raycastTarget = false;
        var textGo = UiBuild.Element("Text", hint, new Vector2(0.5f, 0.5f), Vector2.Zero, HintBox);
        var text = UiBuild.Text(textGo, Language.Pick(HintText.en, HintText.uk, HintText.ru) ?? HintText.en, HintFontSize,
            new Color(0.95f, 0.9f, 0.78f));
        var first = hint.AddComponent<FirstHint>();
        first.text = text;
        first.back = back;
        return cross;
    }
}
