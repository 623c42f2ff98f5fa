/*
 * Exercises the pause button, the Escape key and the leave button in a small room registered under
 * the house's scene number. House builds a floor, the player and the pause rig, then loads that
 * scene, and each test drives the returned fixture through button presses or keys. The checks read
 * the scene back by object name and watch the engine's time scale, which is 0 while paused and 1
 * otherwise.
 */
namespace SteelWarden.Game.Tests.Menu;

public class PauseTests
{
    /// <summary>A room with the real player and the pause HUD, standing in for the house.</summary>
    static MenuFixture House(bool withLeave)
    {
        var f = new MenuFixture(load: false);
        f.engine.scenes.Register(GameScenes.House, "paused house", () =>
        {
            var floor = new GameObject("Floor");
            // Centred at -0.25 and 0.5 thick, the floor has its top face at y = 0.
            floor.transform.position = new Vector3(5, -0.25f, 5);
            floor.AddComponent<BoxCollider>().size = new Vector3(12, 0.5f, 12);
            var player = PlayerRig.Build(new Vector3(5, PlayerRig.PivotHeight, 5), 0f);
            PauseRig.Build(withLeave ? player.GetComponent<Game.Player>() : null);
        });
        f.host.Load(GameScenes.House);
        return f;
    }

    [Fact]
    public void Pausing_stops_the_clock_behind_the_panel_and_resuming_goes_on_in_the_house()
    {
        using var f = House(withLeave: false);
        Assert.Null(f.Find("PausePanel"));
        f.Press("PauseButton");
        Assert.NotNull(f.Find("PausePanel"));
        Assert.Equal(0f, f.engine.time.timeScale);
        double before = f.engine.time.timeAsDouble;
        f.Step(30);
        // An exact comparison: at time scale 0, thirty frames must add nothing at all to the
        // clock.
        Assert.Equal(before, f.engine.time.timeAsDouble);

        f.Press("ResumeButton");
        Assert.Null(f.Find("PausePanel"));
        Assert.Equal(1f, f.engine.time.timeScale);
        Assert.Equal(GameScenes.House, f.Scene);
        Assert.NotNull(f.Find("Player"));
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes()
    {
        using var f = House(withLeave: false);
        f.Key(KeyCode.Escape);
        Assert.NotNull(f.Find("PausePanel"));
        Assert.Equal(0f, f.engine.time.timeScale);
        f.Step();
        f.Key(KeyCode.Escape);
        Assert.Null(f.Find("PausePanel"));
        Assert.Equal(1f, f.engine.time.timeScale);
    }

    [Fact]
    public void The_panels_menu_button_leaves_for_a_running_menu()
    {
        using var f = House(withLeave: true);
        f.Press("PauseButton");
        f.Press("LeaveButton");
        f.Step();
        Assert.Equal(GameScenes.MainMenu, f.Scene);
        // The time scale is read from the engine, not from a scene object, so the 0 set by the
        // pause has to be undone on leaving or the menu would load frozen.
        Assert.Equal(1f, f.engine.time.timeScale);
    }
}
