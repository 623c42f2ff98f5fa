namespace SteelWarden.Game;

/// <summary>What helps a newcomer find their way in the house: the crosshair in the middle of the view.</summary>
public static class GuideRig
{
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
        return cross;
    }
}
