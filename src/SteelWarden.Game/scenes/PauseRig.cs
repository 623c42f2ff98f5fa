namespace SteelWarden.Game;

/// <summary>The house's pause controls: a HUD canvas with the pause button in the top right corner (Escape presses it)
/// and the pause panel with its resume button (Escape too). While the panel is up its backdrop covers the pause button,
/// so Escape then only resumes.</summary>
public static class PauseRig
{
    /// <summary>Builds the pause HUD into the scene being built and gives its canvas. With <paramref name="player"/> the
    /// panel also has a button that leaves for the main menu through the player's <see cref="Player.Exit"/>.</summary>
    public static GameObject Build(Player? player = null)
    {
        var hud = UiBuild.Canvas("PauseHUD", 30);

        var button = UiBuild.Element("PauseButton", hud, new Vector2(1f, 1f), new Vector2(-86, -86), new Vector2(104, 104));
        UiBuild.Image(button, MenuArt.PauseIcon, Color.white);
        button.AddComponent<Selectable>();
        var pause = button.AddComponent<Pause>();
        MenuUi.Key(button, KeyCode.Escape).padKey = KeyCode.GamepadStart;

        var panel = UiBuild.Stretch("PausePanel", hud);
        UiBuild.Image(panel, null, new Color(0f, 0f, 0f, 0.62f)); // takes the pointers, and Escape's way to the pause button
        var card = UiBuild.Element("PauseCard", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, player is null ? 380 : 500));
        UiBuild.Image(card, MenuArt.Panel, Color.white);
        MenuUi.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(600, 90),
            "Paused", "Пауза", "Пауза", 64, MenuUi.TextColor, TextAnchor.MiddleCenter, bold: true);

        var resume = MenuUi.Face("ResumeButton", card, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(440, 116), MenuUi.StartRed);
        MenuUi.Fill("Label", resume, 8, "Resume", "Продовжити", "Продолжить", 46, Color.white, bold: true);
        resume.AddComponent<Selectable>();
        var exit = resume.AddComponent<MenuExit>();
        MenuUi.Key(resume, KeyCode.Escape).padKey = KeyCode.GamepadStart;

        if (player is not null)
        {
            var leave = MenuUi.Button("LeaveButton", card, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(440, 96), MenuUi.ButtonGrey, player.Exit);
            MenuUi.Fill("Label", leave.gameObject, 8, "Main menu", "Головне меню", "Главное меню", 38, Color.white, bold: true);
        }

        panel.SetActive(false);
        pause.PauseCanvas = panel;
        exit.PauseC = panel;
        return hud;
    }
}
