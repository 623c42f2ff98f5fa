namespace SteelWarden.Game;

/// <summary>The kill's full-screen overlay and the extra-life panel (both hidden until the robot needs them).</summary>
public static class DeathRig
{
    public static (GameObject deathScreen, GameObject addLive) Build()
    {
        var canvas = UiBuild.Canvas("DeathCanvas", 40);

        var death = UiBuild.Stretch("DeathScreen", canvas);
        UiBuild.Image(death, HudArt.Cracks, new Color(0.55f, 0.02f, 0.02f, 0.92f)).raycastTarget = false;
        death.AddComponent<FreeCursor>(); // the mouse is let go while the death shows
        death.SetActive(false);

        var panel = UiBuild.Stretch("AddLive", canvas);
        UiBuild.Image(panel, null, new Color(0, 0, 0, 0.7f)); // blocks the HUD under it
        var box = UiBuild.Element("Box", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520));
        UiBuild.Image(box, HudArt.Bar, new Color(0.08f, 0.08f, 0.09f, 0.96f));
        Label(box, "Title", new Vector2(0, 170), 64, ("Continue?", "Продовжити?", "Продолжить?"));
        Label(box, "Offer", new Vector2(0, 70), 40, ("One more life for 40 coins", "Ще одне життя за 40 монет", "Ещё одна жизнь за 40 монет"));
        var pay = Button(box, "PayButton", new Vector2(-200, -120), ("Buy a life", "Купити життя", "Купить жизнь"), new Color(0.55f, 0.12f, 0.1f, 1f));
        var leave = Button(box, "ExitButton", new Vector2(200, -120), ("Leave", "Вийти", "Выйти"), new Color(0.25f, 0.25f, 0.28f, 1f));

        panel.AddComponent<Animator>().runtimeAnimatorController = PanelController();
        var addLive = panel.AddComponent<AddLive>();
        addLive.DeathScreen = death;
        panel.AddComponent<AdSource>();
        pay.onClick.AddListener(addLive.Pay);
        leave.onClick.AddListener(addLive.Exit);
        panel.SetActive(false);
        return (death, panel);
    }

    static void Label(GameObject parent, string name, Vector2 at, int size, (string en, string uk, string ru) text)
    {
        var go = UiBuild.Element(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(860, size * 1.6f));
        UiBuild.Text(go, Language.Pick(text.en, text.uk, text.ru) ?? text.en, size, new Color(0.93f, 0.9f, 0.85f));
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

    /// <summary>"isOn" grows the panel in, false shrinks it away; on real time, since the game stands still meanwhile.</summary>
    static AnimatorController PanelController()
    {
        var inClip = new AnimationClip("in", 0.3f).Curve("Box", AnimProperty.LocalScale,
            new Keyframe(0, new Vector4(0.7f, 0.7f, 1, 0)), new Keyframe(0.3f, new Vector4(1, 1, 1, 0)));
        var outClip = new AnimationClip("out", 0.3f).Curve("Box", AnimProperty.LocalScale,
            new Keyframe(0, new Vector4(1, 1, 1, 0)), new Keyframe(0.3f, new Vector4(0.01f, 0.01f, 1, 0)));
        var c = new AnimatorController("panel") { unscaledTime = true }.Bool("isOn");
        c.State("hidden", null);
        c.State("in", inClip);
        c.State("out", outClip);
        c.Transition("hidden", "in", AnimatorController.If("isOn"));
        c.Transition("in", "out", AnimatorController.IfNot("isOn"));
        return c;
    }
}
