namespace SteelWarden.Game;

/// <summary>The level's own HUD pieces beside the player's: the notice line at the top and the generator's fuel bar.</summary>
public static class LevelHud
{
    public static (InformStrings notice, FuelBar fuel) Build()
    {
        var canvas = UiBuild.Canvas("LevelHUD", 20);

        // The notice line waits above the top edge and slides down for a few seconds.
        var line = UiBuild.Element("IString", canvas, new Vector2(0.5f, 1f), new Vector2(0, 90), new Vector2(1400, 90));
        var back = UiBuild.Image(line, HudArt.Bar, new Color(0.02f, 0.02f, 0.03f, 0.72f));
        back.raycastTarget = false;
        var textGo = UiBuild.Stretch("Text", line, 8);
        var text = UiBuild.Text(textGo, "", 44, new Color(0.93f, 0.9f, 0.82f));
        var anim = line.AddComponent<Animator>();
        anim.runtimeAnimatorController = NoticeController();
        var notice = line.AddComponent<InformStrings>();
        notice.Text = text;

        // The fuel bar under the notice line, shown while the generator is being filled.
        var barGo = UiBuild.Element("FuelBar", canvas, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(620, 44));
        var (slider, fill) = UiBuild.Bar(barGo, new Color(0, 0, 0, 0.55f), Color.red, 0f, 1f, 0f);
        var fuel = barGo.AddComponent<FuelBar>();
        fuel.fillArea = fill;
        fuel.slider = slider;
        return (notice, fuel);
    }

    /// <summary>"slide" plays the line down, holds it, and sends it back up; its events clear "slide" and free the line.</summary>
    static AnimatorController NoticeController()
    {
        var up = new Vector4(0, 90, 0, 0);
        var down = new Vector4(0, -80, 0, 0);
        var clip = new AnimationClip("slide", 3.2f)
            .Curve("", AnimProperty.AnchoredPosition,
                new Keyframe(0f, up), new Keyframe(0.35f, down), new Keyframe(2.8f, down), new Keyframe(3.2f, up))
            .Event(0.4f, "SetBoolFalse")
            .Event(3.2f, "EndOfAnim");
        var c = new AnimatorController("notice").Bool("slide");
        c.State("rest", null);
        c.State("slide", clip);
        c.Transition("rest", "slide", AnimatorController.If("slide"));
        c.TransitionAfter("slide", "rest", 1f);
        return c;
    }
}
