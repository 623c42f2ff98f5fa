/*
 * Tests the application services: the data directory, opening web addresses, and the local clock.
 * The constructor gets AppServices from an engine, captures that engine's log and replaces the
 * launcher with a list, so most tests see which address would be opened without starting a
 * program. AppInfo and LocalClock are static and act on the engine bound at the moment; a new
 * Engine binds itself, and Bind brings an earlier one back. The last test uses an engine of its
 * own, to start real processes and count their failures.
 */
namespace SteelWarden.Platform.Tests.App;

public sealed class AppServicesTests : IDisposable
{
    readonly Engine e = new();
    readonly AppServices app;
    readonly List<(LogType type, string text)> log = new();
    readonly List<string> opened = new();
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-app-").FullName;

    public AppServicesTests()
    {
        e.log.capture = log;
        e.log.echo = false;
        app = e.Get<AppServices>();
        // Addresses that pass the check end up in this list, so opened shows exactly what a
        // launcher would be given.
        app.urlLauncher = opened.Add;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("/data", "/home/ann", "/data/Game")]
    [InlineData("/data/", "/home/ann", "/data/Game")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Game")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Game")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/Game")]  // XDG rules: only absolute paths count
    public void The_data_directory_is_under_XDG_DATA_HOME_else_under_HOME(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables are read through the delegate, so the rows don't depend on the machine
        // running the test. The result has a single slash for both "/data" and "/data/".
        Assert.Equal(expected, AppServices.DataDirectory("Game", n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_data_directory_needs_the_apps_folder_name()
    {
        // The variable is valid here, so the exception can only come from the folder name, which
        // is not set.
        app.environment = n => n == "XDG_DATA_HOME" ? dir : null;
        Assert.Throws<InvalidOperationException>(() => app.persistentDataPath);
    }

    [Fact]
    public void The_data_directory_is_created_when_it_is_first_asked_for()
    {
        string xdg = Path.Join(dir, "xdg");
        app.environment = n => n == "XDG_DATA_HOME" ? xdg : null;
        app.folderName = "Game";
        Assert.False(Directory.Exists(xdg));
        // Reading the property creates the missing xdg folder as well as Game inside it.
        Assert.Equal(Path.Join(xdg, "Game"), AppInfo.persistentDataPath);
        Assert.True(Directory.Exists(Path.Join(xdg, "Game")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("ftp://steelwarden.example/privacy")]
    [InlineData("mailto:someone@steelwarden.example")]
    [InlineData("data:text/html,<script>1</script>")]
    [InlineData("/etc/passwd")]
    [InlineData("steelwarden.example/privacy")]
    [InlineData("http://")]
    [InlineData("https:/")]
    [InlineData("http//steelwarden.example")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_opened_anything_else_is_refused_with_a_log_line(string? url)
    {
        Assert.False(app.OpenURL(url));
        Assert.Empty(opened);
        // Each refusal leaves one warning and nothing more, also for null and empty text, which
        // must not throw.
        var line = Assert.Single(log);
        Assert.Equal(LogType.Warning, line.type);
        Assert.Contains("only http and https", line.text);
    }

    [Theory]
    [InlineData("https://steelwarden.example/privacy", "https://steelwarden.example/privacy")]
    [InlineData("http://steelwarden.example", "http://steelwarden.example/")]
    [InlineData("HTTPS://SteelWarden.example/a b?q=1;rm -rf ~", "https://steelwarden.example/a%20b?q=1;rm%20-rf%20~")]
    [InlineData("https://steelwarden.example/\"$(reboot)\"", "https://steelwarden.example/%22$(reboot)%22")]
    public void A_web_address_is_handed_on_whole_as_one_escaped_argument(string url, string expected)
    {
        Assert.True(AppInfo.OpenURL(url));
        // The address is passed on in its normal form: scheme and host in lower case, a space as
        // %20 and a quote as %22, while characters such as ; and $ stay as they are.
        Assert.Equal(new[] { expected }, opened);
        Assert.Empty(log);
    }

    [Fact]
    public void The_opener_is_xdg_open_started_directly_with_the_address_as_its_only_argument()
    {
        var psi = XdgOpen.StartInfo("https://steelwarden.example/a%20b?x=1&y=$(id)");
        Assert.Equal("xdg-open", psi.FileName);
        // Without a shell in between, & and $(id) are plain characters of the address and not
        // syntax.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { "https://steelwarden.example/a%20b?x=1&y=$(id)" }, psi.ArgumentList);
        // .NET doesn't accept a start with both Arguments and ArgumentList filled, so this one has
        // to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_a_log_line_not_a_crash()
    {
        var warnings = new List<string>();
        Assert.False(XdgOpen.Launch("https://steelwarden.example/", warnings.Add, "steelwarden-no-such-opener"));
        Assert.Contains("steelwarden-no-such-opener", Assert.Single(warnings));
    }

    [Fact]
    public void The_local_clock_can_be_stopped_for_a_test_and_only_on_its_own_engine()
    {
        var christmas = new DateTime(2024, 12, 25, 20, 0, 0, DateTimeKind.Local);
        LocalClock.Now = christmas;
        Assert.Equal(christmas, LocalClock.Now);

        // Making another engine binds it, so the next read goes to its running clock. The stopped
        // time is kept with e and is back after Bind.
        var other = new Engine();
        Assert.NotEqual(christmas, LocalClock.Now);
        e.Bind();
        Assert.Equal(christmas, LocalClock.Now);
        GC.KeepAlive(other);
    }

    [Theory]
    [InlineData("/nonexistent/xdg-open", 1)]  // can't be started: counted at once
    [InlineData("false", 1)]                  // starts and ends with 1: counted on the main thread once it ends
    [InlineData("true", 0)]                   // ends with 0: opened
    public void An_address_the_opener_could_not_open_is_counted_as_a_failure(string opener, int failures)
    {
        // This engine keeps its normal launcher, and only the program it starts is swapped. It
        // also becomes the bound engine, which is why e is bound again at the end.
        var real = new Engine();
        real.log.echo = false;
        var log = real.log.capture = new();
        var services = real.Get<AppServices>();
        services.opener = opener;
        // True even for an opener that can't be started: the result says that the address was
        // accepted, and a failure shows only in openFailures and the log.
        Assert.True(services.OpenURL("https://test.example/privacy"));
        // the opener's end is reported from another thread and handed to the main thread's next frame
        var until = DateTime.UtcNow.AddSeconds(10);
        // Steps are needed because the count changes in a frame of the main thread. With 0
        // failures expected the loop ends at once.
        while (services.openFailures < failures && DateTime.UtcNow < until) { real.Step(); Thread.Sleep(5); }
        // At least another 100 ms of frames give a late or second report time to arrive, so the 0
        // row isn't passed too early and a failure counted twice is noticed.
        for (int i = 0; i < 20; i++) { real.Step(); Thread.Sleep(5); }
        Assert.Equal(failures, services.openFailures);
        Assert.Equal(failures, log.Count(l => l.type == LogType.Warning && l.text.Contains("https://test.example/privacy")));
        e.Bind();
    }
}
