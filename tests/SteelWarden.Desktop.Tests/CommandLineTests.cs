/*
 * Checks what the command line accepts, how it words a refusal and what the program does with it.
 * Most tests call CommandLine.Parse and read the options or the UsageException. Two run
 * Program.Main inside the test process with a console stream redirected, and put it back in a
 * finally block because the console is shared with other tests. The last one checks that a
 * language given as an option wins over the desktop's.
 */
namespace SteelWarden.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // Values may follow as the next argument or after an equals sign, as with --dt. The -7 is
        // taken as the seed although it starts with a dash, while an option name such as
        // --headless after --scene counts as a missing value.
        var o = CommandLine.Parse(new[] { "--scene", "1", "--frames", "120", "--screenshot", "out/shot.png", "--seed", "-7",
                                          "--lang", "uk", "--dt=0.02", "--quality", "2", "--report", "r.txt", "--debug-draw" });
        Assert.Equal(1, o.scene);
        Assert.Equal(120, o.frames);
        // Paths come back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.screenshot);
        Assert.Equal(Path.GetFullPath("r.txt"), o.report);
        Assert.Equal(-7, o.seed);
        Assert.Equal("uk", o.lang);
        Assert.Equal(0.02f, o.dt);
        Assert.Equal(2, o.quality);
        Assert.True(o.debugDraw);
        Assert.False(o.headless);
    }

    [Fact]
    public void Defaults_start_the_main_menu_in_a_window_until_closed()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(0, o.scene);
        // Zero frames means no limit here, so it can't be asked for by hand: --frames 0 is
        // refused. For dt and quality, null tells an option left out from one that was given.
        Assert.Equal(0, o.frames);
        Assert.False(o.headless);
        Assert.Null(o.screenshot);
        Assert.Null(o.dt);
        Assert.Null(o.quality);
        Assert.False(o.debugDraw);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'house'", "house")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--scene wants a whole number, not 'one'", "--scene", "one")]
    [InlineData("--frames wants a number of at least 1, not 0", "--frames", "0")]
    [InlineData("--quality wants a number from 1 to 3, not 4", "--quality", "4")]
    [InlineData("--dt wants seconds per frame above 0 and at most 1, not '0'", "--dt", "0")]
    [InlineData("--dt wants seconds per frame above 0 and at most 1, not 'NaN'", "--dt", "NaN")]
    [InlineData("--lang wants a language code such as en, uk or ru, not 'e n'", "--lang", "e n")]
    [InlineData("--scenario is not supported yet", "--scenario", "walk.txt")]
    [InlineData("--screenshot needs a window; leave out --headless", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames N (there is no window to close)", "--headless")]
    [InlineData("--frames is given more than once", "--frames", "5", "--frames", "6")]
    [InlineData("there is no view 'attic' (see --views)", "--view", "attic")]
    [InlineData("--view needs a window; leave out --headless", "--headless", "--frames", "5", "--view", "corridor")]
    [InlineData("--phases goes with --view NAME", "--frames", "5", "--phases")]
    public void Rejects_what_cannot_run(string message, params string[] args)
    {
        // The whole message is compared, so a change of wording has to be made in the rows too.
        // NaN has its own row because every ordered comparison with it is false, so a plain test
        // for too small or too large would let it pass.
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_before_anything_starts()
    {
        var err = new StringWriter();
        var keep = Console.Error;
        Console.SetError(err);
        try
        {
            // Main must turn a refusal into exit code 2 instead of letting the exception out. Both
            // runs write to the same writer, which therefore holds both messages at the end.
            Assert.Equal(2, Program.Main(new[] { "--quality", "9" }));
            Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--scene", "99" }));
        }
        finally { Console.SetError(keep); }
        Assert.Contains("--quality wants a number from 1 to 3, not 9", err.ToString());
        Assert.Contains("there is no scene 99", err.ToString());
    }

    [Fact]
    public void Headless_run_steps_the_scene_and_reports_without_a_window()
    {
        // The random name keeps test runs that share the temp folder from writing to each other's
        // report.
        string report = Path.Combine(Path.GetTempPath(), $"sw-report-{Guid.NewGuid():N}.txt");
        var o = new StringWriter();
        var keep = Console.Out;
        Console.SetOut(o);
        try { Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--dt", "0.05", "--scene", "1", "--seed", "3", "--report", report })); }
        finally { Console.SetOut(keep); }
        string line = File.ReadAllText(report).Trim();
        File.Delete(report);
        // The timings differ from run to run, so just their form is checked; the decimal point is
        // literal, and a culture that writes a comma would fail. Quality 3 and 1280x720 are
        // reported although neither was asked for.
        Assert.Matches(@"^frames=30 median_ms=\d+\.\d\d fps=\d+\.\d draw_calls=0 quality=3 size=1280x720$", line);
        Assert.Contains(line, o.ToString());
    }

    [Theory]
    [InlineData("uk", SystemLanguage.Ukrainian)]
    [InlineData("ru_RU", SystemLanguage.Russian)]
    [InlineData("de", SystemLanguage.German)]
    public void Lang_replaces_the_desktop_language(string code, SystemLanguage expected)
    {
        var e = new Engine();
        // The lookup answers English whatever variable it is asked for, so the machine's own
        // locale plays no part and the expected languages can come from the code alone. The row
        // ru_RU shows that a region suffix is accepted.
        e.Get<AppServices>().environment = static _ => "en_US.UTF-8";
        Startup.ApplyLanguage(e, code);
        Assert.Equal(expected, e.Get<AppServices>().systemLanguage);
    }
}
