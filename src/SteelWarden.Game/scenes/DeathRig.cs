namespace SteelWarden.Game;

/// <summary>The kill's full-screen overlay and the extra-life panel (both hidden until the robot needs them).</summary>
public static class DeathRig
{
    public static (GameObject deathScreen, GameObject addLive) Build()
    {
        var canvas = UiBuild.Canvas("DeathCanvas", 40);

        var death = UiBuild.Stretch("DeathScreen", canvas);
        // takes the pointers from the blow on: the HUD under it, the pause button (and so Escape) too, is out of reach
        UiBuild.Image(death, HudArt.Cracks, new Color(0.55f, 0.02f, 0.02f, 0.92f));
        death.AddComponent<FreeCursor>(); // the mouse is let go while the death shows
        death.SetActive(false);

        var panel = UiBuild.Stretch("AddLive", canvas);
        var backdrop = new Color(0, 0, 0, 0.7f);
        UiBuild.Image(panel, null, backdrop); // blocks the HUD under it
        var box = UiBuild.Element("Box", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520));
        var boxColor = new Color(0.08f, 0.08f, 0.09f, 0.96f);
        UiBuild.Image(box, HudArt.Bar, boxColor);
        Label(box, "Title", new Vector2(0, 170), 64, ("Continue?", "Продовжити?", "Продолжить?"));
        Label(box, "Offer", new Vector2(0, 70), 40, ("One more life for 40 coins", "Ще одне життя за 40 монет", "Ещё одна жизнь за 40 монет"));
        var payColor = new Color(0.55f, 0.12f, 0.1f, 1f);
        var leaveColor = new Color(0.25f, 0.25f, 0.28f, 1f);
        var pay = Button(box, "PayButton", new Vector2(-200, -120), ("Buy a life", "Купити життя", "Купить жизнь"), payColor);
        var leave = Button(box, "ExitButton", new Vector2(200, -120), ("Leave", "Вийти", "Выйти"), leaveColor);

        panel.AddComponent<Animator>().runtimeAnimatorController = PanelController(
            ("", backdrop), ("Box", boxColor), ("Box/Title", LabelColor), ("Box/Offer", LabelColor),
            ("Box/PayButton", payColor), ("Box/PayButton/Label", Color.white),
            ("Box/ExitButton", leaveColor), ("Box/ExitButton/Label", Color.white));
        var addLive = panel.AddComponent<AddLive>();
        addLive.DeathScreen = death;
        panel.AddComponent<AdSource>();
        pay.onClick.AddListener(addLive.Pay);
        leave.onClick.AddListener(addLive.Exit);
        panel.SetActive(false);
        return (death, panel);
    }

    static readonly Color LabelColor = new(0.93f, 0.9f, 0.85f);

    static void Label(GameObject parent, string name, Vector2 at, int size, (string en, string uk, string ru) text)
    {
        var go = UiBuild.Element(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(860, size * 1.6f));
        UiBuild.Text(go, Language.Pick(text.en, text.uk, text.ru) ?? text.en, size, LabelColor);
    }

    static Button Button(GameObject parent, string name, Vector2 at, (string en, string uk, string ru) text, Color color)
    {
        var go = UiBuild.Element(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(340, 110));
        UiBuild.Image(go, HudArt.Bar, color);
        var b = go.AddComponent<Button>();
        var label = UiBuild.Stretch("Label", go, 6);
        UiBuild.Text(label, Language.Pick(text.en, text.uk, text.ru) ?? text.en, 38, Color.white);
        return b;
    }

    /// <summary>"isOn" fades the panel in as its box grows a little; false fades it away at its full size, so that its
    /// texts keep their lines to the end. On real time, since the game stands still meanwhile.</summary>
    static AnimatorController PanelController(params (string path, Color color)[] graphics)
    {
        const float t = 0.3f;
        var inClip = new AnimationClip("in", t).Curve("Box", AnimProperty.LocalScale,
            new Keyframe(0, new Vector4(0.92f, 0.92f, 1, 0)), new Keyframe(t, new Vector4(1, 1, 1, 0)));
        var outClip = new AnimationClip("out", t).Curve("Box", AnimProperty.LocalScale,
            new Keyframe(0, new Vector4(1, 1, 1, 0)), new Keyframe(t, new Vector4(1, 1, 1, 0)));
        foreach (var (path, color) in graphics)
        {
            var clear = new Vector4(color.r, color.g, color.b, 0f);
            var full = new Vector4(color.r, color.g, color.b, color.a);
            inClip.Curve(path, AnimProperty.GraphicColor, new Keyframe(0, clear), new Keyframe(t, full));
            outClip.Curve(path, AnimProperty.GraphicColor, new Keyframe(0, full), new Keyframe(t, clear));
        }
        var c = new AnimatorController("panel") { unscaledTime = true }.Bool("isOn");
        c.State("hidden", null);
        c.State("in", inClip);
        c.State("out", outClip);
        c.Transition("hidden", "in", AnimatorController.If("isOn"));
        c.Transition("in", "out", AnimatorController.IfNot("isOn"));
        return c;
    }
}
