/*
 * Checks the path of a notice from Notices.Show to the one line on the HUD, and the looping of the
 * background track. Show picks the text for SceneSource.language, which the fixture sets before it
 * builds the scene. The line holds one notice at a time: messageEnd is false while it is taken,
 * and LastNotice gives null once it is free. A notice sent in between is lost, not queued.
 */
namespace SteelWarden.Game.Tests.Level;

public class NoticeTests
{
    /// <summary>
    /// The first value of a row is an index into All, so the two must keep the same order. It is
    /// public because MemberData reads it by name.
    /// </summary>
    public static readonly TheoryData<int, SystemLanguage, string> EveryNotice = new()
    {
        { 0, SystemLanguage.English, "I repaired the generator" }, { 0, SystemLanguage.Ukrainian, "Я відремонтував генератор" }, { 0, SystemLanguage.Russian, "Я починил генератор" },
        { 1, SystemLanguage.English, "The generator is broken..." }, { 1, SystemLanguage.Ukrainian, "Генератор не працює..." }, { 1, SystemLanguage.Russian, "Генератор сломан..." },
        { 2, SystemLanguage.English, "I poured fuel into the tank" }, { 2, SystemLanguage.Ukrainian, "Я налив паливо в бак" }, { 2, SystemLanguage.Russian, "Я залил топливо в бак" },
        { 3, SystemLanguage.English, "Now the generator is working" }, { 3, SystemLanguage.Ukrainian, "Тепер генератор працює" }, { 3, SystemLanguage.Russian, "Теперь генератор работает" },
        { 4, SystemLanguage.English, "Boards are nailed" }, { 4, SystemLanguage.Ukrainian, "Дошки прибиті цвяхами" }, { 4, SystemLanguage.Russian, "Доски прибиты" },
        { 5, SystemLanguage.English, "The doors are locked" }, { 5, SystemLanguage.Ukrainian, "Двері закриті" }, { 5, SystemLanguage.Russian, "Дверь закрыта" },
    };

    /// <summary>
    /// Adding a notice in the middle shifts the indexes used by EveryNotice; a new one belongs at
    /// the end, with its three rows.
    /// </summary>
    static readonly (string, string, string)[] All = { Notices.Repaired, Notices.Broken, Notices.Poured, Notices.Working, Notices.Nailed, Notices.Locked };

    [Theory]
    [MemberData(nameof(EveryNotice))]
    public void Each_notice_reaches_the_line_in_the_players_language(int which, SystemLanguage language, string text)
    {
        var f = new LevelFixture(language: language);
        Notices.Show(All[which]);
        Assert.Equal(text, f.LastNotice);
    }

    [Fact]
    public void In_another_language_no_notice_is_sent()
    {
        var f = new LevelFixture(language: SystemLanguage.German);
        foreach (var n in All) Notices.Show(n);
        // A language outside the three has no fallback to English: the line was never taken.
        Assert.True(f.notice.messageEnd);
    }

    [Fact]
    public void A_notice_sent_while_one_shows_is_dropped_and_the_line_frees_itself_when_its_slide_ends()
    {
        var f = new LevelFixture();
        Notices.Show(Notices.Locked);
        Notices.Show(Notices.Nailed);
        Assert.Equal("The doors are locked", f.LastNotice);
        f.Seconds(1f);
        // One second in, the slide is still running, so this one is dropped as well.
        Notices.Show(Notices.Nailed);
        Assert.Equal("The doors are locked", f.notice.Text.text);
        Assert.False(f.notice.anim.GetBool("slide")); // the slide's first event set it back
        // 3.5 seconds after the first notice the line is free. It stays empty until a notice is
        // sent again, which shows that the dropped ones were not kept.
        f.Seconds(2.5f);
        Assert.True(f.notice.messageEnd);
        Notices.Show(Notices.Nailed);
        Assert.Equal("Boards are nailed", f.LastNotice);
    }

    [Fact]
    public void Without_a_notice_line_the_notice_is_dropped_with_one_warning()
    {
        var f = new LevelFixture();
        // With its object switched off the line can't be reached. Both notices are then dropped,
        // but the second adds no warning; Assert.Single fails on none as well as on two.
        f.notice.gameObject.SetActive(false);
        Notices.Show(Notices.Locked);
        Notices.Show(Notices.Nailed);
        Assert.Single(f.logs, l => l.type == LogType.Warning && l.text.Contains("IString"));
    }

    [Fact]
    public void The_background_track_starts_again_whenever_it_stops()
    {
        AudioSource m = null!;
        var f = new LevelFixture(l =>
        {
            var go = new GameObject("StandartMusik");
            m = go.AddComponent<AudioSource>();
            m.clip = Sounds.BackgroundMusic;
            go.AddComponent<StandartSounds>().m1 = m;
        });
        // The test never calls Play, so the component itself started the track during the
        // fixture's frames.
        Assert.True(m.isPlaying);
        m.Stop();
        // One frame is enough, as the component looks at the track while it runs and not only at
        // the start.
        f.Step();
        Assert.True(m.isPlaying);
    }
}
