namespace SteelWarden.Game.Tests.HouseObjects;

/// <summary>The hint over the view the first time a player starts the house.</summary>
public class FirstHintTests
{
    static GameObject? Hint(HouseVisit v) => v.host.Find("GuideHUD").transform.Find("FirstHint")?.gameObject;

    [Theory]
    [InlineData(SystemLanguage.English, "Four tools open the way out")]
    [InlineData(SystemLanguage.Ukrainian, "Чотири інструменти відкривають вихід")]
    [InlineData(SystemLanguage.Russian, "Четыре инструмента открывают выход")]
    public void The_first_visit_shows_the_hint_in_the_players_language_and_it_fades_away(SystemLanguage language, string start)
    {
        var v = new HouseVisit(seed: 2, language: language);
        var hint = Hint(v)!;
        Assert.True(hint.activeSelf);
        var text = hint.GetComponentInChildren<Text>()!;
        Assert.StartsWith(start, text.text);
        Assert.NotSame(v.host.Find("IString"), hint); // a line of its own, not the notice line
        v.Seconds(3f);
        Assert.True(hint.activeSelf);
        Assert.Equal(1f, text.color.a, 2);
        v.Seconds(3f);
        Assert.True(hint.activeSelf && text.color.a < 0.8f, "fading");
        v.Seconds(1.5f);
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void A_later_visit_in_the_same_run_starts_without_it()
    {
        var first = new HouseVisit(seed: 2);
        first.Seconds(1f);
        // the level loaded again, as after a return from the menu
        first.host.engine.scenes.LoadNow(GameScenes.House);
        first.Step();
        Assert.False(Hint(new HouseVisit(first.host))!.activeSelf);
    }

    /// <summary>A later run of the game, with the same data folder: the first visit wrote down that it was shown.</summary>
    [Fact]
    public void A_later_run_of_the_game_starts_without_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sw-hint-" + Guid.NewGuid().ToString("N"));
        string other = dir + "-other";
        try
        {
            Assert.True(HintShown(dir));
            Assert.True(File.Exists(Path.Join(dir, FirstHint.SeenFile)));
            Assert.False(HintShown(dir));
            Assert.True(HintShown(other));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>A data folder that can't be written (a file stands where the folder should be) costs only the memory
    /// of the hint: it still shows, once in the run, and the house plays on.</summary>
    [Fact]
    public void An_unwritable_data_folder_still_shows_it_once_in_the_run()
    {
        string blocker = Path.GetTempFileName();
        try
        {
            string dir = Path.Join(blocker, "data");
            var v = StartIn(dir);
            Assert.True(Hint(v)!.activeSelf);
            Assert.Contains(v.host.engine.log.capture!, l => l.type == LogType.Warning && l.text.Contains("Cannot remember that the first hint was shown"));
            v.host.engine.scenes.LoadNow(GameScenes.House);
            v.Step();
            Assert.False(Hint(new HouseVisit(v.host))!.activeSelf);
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>A fresh run of the game (statics reset) whose data folder is <paramref name="dir"/>, in the house.</summary>
    static HouseVisit StartIn(string dir) => new(seed: 2, before: h =>
    {
        h.engine.log.capture = new();
        h.engine.Get<AppServices>().persistentDataPath = dir;
    });

    static bool HintShown(string dir) => Hint(StartIn(dir))!.activeSelf;
}
