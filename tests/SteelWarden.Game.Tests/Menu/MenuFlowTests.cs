/*
 * Plays through the main menu as a user would: opening it, starting the house, reading the
 * information screen, choosing the quality, coming back from a death and asking for the privacy
 * policy. Most tests open the menu with OpenMenu, press widgets by name and let frames or seconds
 * pass before looking at the scene, the clock or the logs. Tests that need a special state before
 * the menu's first frame build the fixture with load: false or use its before callback. The waits
 * are chosen to land just before and just after a timed change.
 */
namespace SteelWarden.Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void The_menu_opens_on_the_room_view_and_the_play_object_shows_the_canvas_and_moves_the_camera()
    {
        using var f = new MenuFixture();
        Assert.Equal(GameScenes.MainMenu, f.Scene);
        Assert.Null(f.Find("MenuCanvas"));
        var camera = f.Find("Main Camera")!;
        Assert.Equal(MainMenuScene.RoomViewPosition, camera.transform.position);

        f.OpenMenu();
        Assert.NotNull(f.Find("MenuCanvas"));
        Assert.True(camera.GetComponent<Animator>()!.GetBool("setings"));
        f.Seconds(2.8f);
        Assert.NotNull(f.Find("PlayButton")); // the play button stays 3 s
        Assert.True(Vector3.Distance(MainMenuScene.SettingsViewPosition, camera.transform.position) < 1e-3f);
        // OpenMenu ran two frames, so the check above stood at about 2.83 s; this wait carries it
        // to about 3.13 s, past the 3 s limit.
        f.Seconds(0.3f);
        Assert.Null(f.Find("PlayButton"));
        Assert.NotNull(f.Find("PlayObject"));
    }

    /// <summary>
    /// The last value is the wait before the scene changes. For 1.0 the test looks after 0.95 s,
    /// still in the menu, and again 0.1 s later, in the house; for 0 it skips the first look.
    /// </summary>
    [Theory]
    [InlineData("StartButton", GameScenes.House, 1.0f)]
    [InlineData("InfoButton", GameScenes.Information, 0f)]
    public void Menu_buttons_change_the_scene(string button, int scene, float after)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press(button);
        if (after > 0f)
        {
            Assert.True(f.Find("StartImage")!.activeInHierarchy);
            f.Seconds(after - 0.05f);
            Assert.Equal(GameScenes.MainMenu, f.Scene);
        }
        f.Seconds(0.1f);
        Assert.Equal(scene, f.Scene);
    }

    [Theory]
    [InlineData(0)]  // both presses in one frame
    [InlineData(20)] // the second during the first's wait
    public void Two_start_presses_load_the_house_once(int framesBetween)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var start = f.Find("StartButton")!;
        var events = f.engine.Get<EventSystem>();
        Assert.True(events.Click(start));
        // With 0 no frame runs here, so both clicks are handled in the same following frame.
        f.Step(framesBetween);
        Assert.True(events.Click(start)); // the loading image lets presses through
        // Long enough for a second load to show: a press 20 frames in, at about 0.33 s, would
        // finish its own 1 s wait at about 1.33 s. The fixture counts house loads, so a repeat
        // would make 2.
        f.Seconds(2.5f);
        Assert.Equal(1, f.houseLoads);
        Assert.Equal(GameScenes.House, f.Scene);
    }

    /// <summary>
    /// 2.7 tells truncation from rounding, which would give 3. The other rows check that whole
    /// values pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(1f, 1)]
    [InlineData(3f, 3)]
    public void The_start_applies_the_quality_slider_truncated(float value, int level)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var quality = f.Slider("QualitySlider");
        quality.wholeNumbers = false; // a slider that can stand between the levels
        quality.value = value;
        f.Press("StartButton");
        Assert.Equal(3, QualityOf(f)); // nothing changes before the level starts
        f.Seconds(1.1f);
        Assert.Equal(level, QualityOf(f));
    }

    static int QualityOf(MenuFixture f) => f.engine.Get<RenderWorld>().qualityLevel;

    [Fact]
    public void The_quality_slider_starts_at_the_engines_level()
    {
        // The level is set before the menu loads, so the slider has to read it from the engine and
        // can't be showing a value of its own.
        using var f = new MenuFixture(before: m => m.engine.Get<RenderWorld>().qualityLevel = 1);
        f.OpenMenu();
        Assert.Equal(1f, f.Slider("QualitySlider").value);
        Assert.Equal("Low", f.TextOf("QualityLabel"));
    }

    [Fact]
    public void Back_from_a_death_with_the_clock_stopped_the_menu_runs_again_from_its_first_frame_behind_a_dark_fade()
    {
        using var f = new MenuFixture(load: false);
        // Both values are set between the fixture's constructor, which resets SceneSource, and the
        // load, so the menu meets them in its first frame as it would after a death.
        f.engine.time.timeScale = 0f;
        SceneSource.isDie = true;
        f.host.Load(GameScenes.MainMenu);
        Assert.Equal(1f, f.engine.time.timeScale);
        Assert.False(SceneSource.isDie);
        var fade = f.Script<Image>("Fade");
        Assert.True(fade.fillCenter);
        // 1.5 is above opaque, so the fade has 0.5 to lose before its alpha drops below 1.
        Assert.Equal(1.5f, fade.color.a, 5);

        f.Seconds(1f);
        Assert.True(fade.color.a < 1.5f - 0.3f);
        f.OpenMenu();
        f.Press("StartButton");
        f.Seconds(1.1f);
        Assert.Equal(GameScenes.House, f.Scene);
    }

    /// <summary>
    /// The rows also bound the size of a step: one step takes 0.03 to 0.02 or less, but 0.05 needs
    /// two.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.05f, 2)]
    public void The_fade_goes_once_its_alpha_is_down_to_0_02(float sceneAlpha, int steps)
    {
        using var f = new MenuFixture(load: false);
        // The scene is loaded without running a frame, so the alpha can still be replaced before
        // the fade starts.
        f.engine.scenes.LoadNow(GameScenes.MainMenu);
        var fade = f.Find("Fade")!;
        var image = fade.GetComponent<Image>()!;
        image.color = new Color(0, 0, 0, sceneAlpha);
        Assert.False(image.fillCenter);
        // the fade starts in the first frame and steps every 0.04 s, which is the third frame after at 60 frames a second
        f.Step(1 + 3 * steps - 1);
        // For one step that is 3 frames with the fade still there and the 4th without it; for two
        // steps, 6 frames and the 7th.
        Assert.NotNull(f.Find("Fade"));
        f.Step(1);
        Assert.Null(f.Find("Fade"));
    }

    [Fact]
    public void The_privacy_button_shows_the_notice_first_and_opens_the_policy_on_every_later_press()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        Assert.Null(f.Find("PrivacyNotice"));
        f.Press("PrivacyButton");
        Assert.NotNull(f.Find("PrivacyNotice"));
        Assert.Empty(f.opened);
        f.Press("PrivacyButton");
        f.Press("PrivacyButton");
        // Three presses give two addresses, because the first one only showed the notice.
        Assert.Equal(new[] { Settings.PrivacyPolicyUrl, Settings.PrivacyPolicyUrl }, f.opened);
        Assert.Equal(GameScenes.MainMenu, f.Scene);
    }

    [Theory]
    [InlineData(true)]    // the opener can't be started
    [InlineData(false)]   // it starts, and reports a moment later that no browser would
    public void With_no_browser_the_second_press_of_the_privacy_button_shows_the_address(bool atOnce)
    {
        using var f = new MenuFixture();
        var app = f.engine.Get<AppServices>();
        var reports = new List<string>();
        // Replaces the fixture's recording launcher. One variant reports the failure from inside
        // the call, while the press is still being handled; the other keeps the address so that
        // the test can report it later.
        app.urlLauncher = a => { if (atOnce) app.OpenFailed(a, "no opener"); else reports.Add(a); };
        f.logs.Clear();
        f.OpenMenu();
        f.Press("PrivacyButton");
        Assert.Null(f.Find("PrivacyAddress"));
        f.Press("PrivacyButton");
        if (!atOnce)
        {
            Assert.Null(f.Find("PrivacyAddress"));
            // Posted work runs in a later frame, hence the step after it; until then the address
            // must stay hidden, as nothing has failed yet.
            f.engine.Post(() => app.OpenFailed(reports.Single(), "no browser")); // as the opener's exit is reported
            f.Step();
        }
        f.Step();
        var shown = f.Find("PrivacyAddress");
        Assert.NotNull(shown);
        Assert.Contains(Settings.PrivacyPolicyUrl, shown!.GetComponentInChildren<Text>()!.text);
        Assert.NotNull(f.Find("PrivacyNotice"));
        Assert.Contains(f.logs, l => l.type == LogType.Warning && l.text.Contains(Settings.PrivacyPolicyUrl));
    }

    [Fact]
    public void The_menu_takes_the_system_language_and_its_static_texts_follow_it()
    {
        using var f = new MenuFixture(SystemLanguage.Russian);
        Assert.Equal(SystemLanguage.Russian, SceneSource.language);
        // Read before the menu is opened, so the language has already reached the room view's
        // texts and not just the canvas.
        Assert.Equal("Нажмите красную кнопку, чтобы начать", f.TextOf("Hint"));
        f.OpenMenu();
        Assert.Equal("Настройки", f.TextOf("SettingsTitle"));
        Assert.Equal("Начать", f.TextOf("StartButton/Label"));
        Assert.Equal("Смотреть видео: +25", f.TextOf("AdVideo/Label"));
    }
}
