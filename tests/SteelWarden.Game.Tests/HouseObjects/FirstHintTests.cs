namespace SteelWarden.Game.Tests.HouseObjects;

/// <summary>The hint over the view on the first visit to the house in a run of the game.</summary>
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
}
