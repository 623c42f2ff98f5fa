using System;
using System.IO;
using SteelWarden.Platform.Core;
using Debug = SteelWarden.Platform.Core.Debug;

namespace SteelWarden.Platform.App;

/// <summary>What the game asks of the desktop it runs on: the per-user data directory, the user's language,
/// the browser and the local clock. Reached as <c>engine.Get&lt;AppServices&gt;()</c>, or by scripts through
/// <see cref="AppInfo"/> and <see cref="LocalClock"/>. Each field can be replaced (tests, the command line).</summary>
public sealed class AppServices : EngineSystem
{
    /// <summary>The app's folder inside the user's data directory; the app sets it at start, before the data
    /// directory is first asked for.</summary>
    public string? folderName;

    /// <summary>Where the environment variables are read (tests give their own).</summary>
    public Func<string, string?> environment = Environment.GetEnvironmentVariable;

    /// <summary>Opens an address that has passed the http/https check; the default hands it to xdg-open.
    /// Tests put a recorder here.</summary>
    public Action<string> urlLauncher;

    /// <summary>The program that opens addresses for the default launcher (tests give one that fails).</summary>
    public string opener = XdgOpen.Program;

    /// <summary>How many addresses could not be opened so far: the opener could not be started, or ended
    /// without opening a browser. Counted on the main thread; a script that asked for an address polls it.</summary>
    public int openFailures { get; private set; }

    /// <summary>The local date and time.</summary>
    public Func<DateTime> clock = static () => DateTime.Now;

    string? dataPath;
    bool dataPathMade;
    SystemLanguage? language;

    public AppServices() => urlLauncher = LaunchWithXdgOpen;

    /// <summary>The per-user data directory: <c>$XDG_DATA_HOME/SteelWarden</c>, else
    /// <c>~/.local/share/SteelWarden</c>. It is created the first time it is asked for. Setting it (tests)
    /// puts the game's files somewhere else.</summary>
    public string persistentDataPath
    {
        get
        {
            dataPath ??= DataDirectory(folderName ?? throw new InvalidOperationException(
                "the app's data folder is not named: set AppServices.folderName at start"), environment);
            if (!dataPathMade)
            {
                try { Directory.CreateDirectory(dataPath); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Warn($"Cannot create the data directory '{LogText.Outside(dataPath)}': {LogText.Outside(ex.Message)}");
                }
                dataPathMade = true;
            }
            return dataPath;
        }
        set { dataPath = value; dataPathMade = false; }
    }

    /// <summary>The user's language, from the LANG family of variables (or the process's UI culture) the first
    /// time it is asked for; setting it overrides the desktop's.</summary>
    public SystemLanguage systemLanguage
    {
        get => language ??= LanguageCodes.FromEnvironment(environment);
        set => language = value;
    }

    /// <summary>Uses the language of <paramref name="code"/> ("en", "uk_UA", "de"...) instead of the desktop's
    /// (the command line's <c>--lang</c>).</summary>
    public void OverrideLanguage(string code) => language = LanguageCodes.Parse(code);

    /// <summary>Opens a web address in the user's browser. Only absolute http and https addresses are
    /// opened; anything else is refused with a log line. Gives whether the address was handed on.</summary>
    public bool OpenURL(string? url)
    {
        if (!TryWebAddress(url, out var address))
        {
            Warn($"OpenURL refused \"{LogText.Outside(url)}\": only http and https web addresses are opened");
            return false;
        }
        urlLauncher(address);
        return true;
    }

    /// <summary>The address to launch for <paramref name="url"/> when it is an absolute http or https address
    /// with a host, in its escaped form (so that it is always one plain argument).</summary>
    public static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    /// <summary>The per-user data directory that <paramref name="environment"/> names. XDG_DATA_HOME counts
    /// only when it is an absolute path, as the XDG base-directory rules say.</summary>
    public static string DataDirectory(string folderName, Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Join(xdg, folderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Join(home, ".local", "share", folderName);
    }

    void LaunchWithXdgOpen(string address)
    {
        var e = engine;
        if (!XdgOpen.Launch(address, Warn, opener, code =>
            {
                if (code != 0) e?.Post(() => OpenFailed(address, $"'{opener}' ended with code {code}"));
            }))
            openFailures++;
    }

    /// <summary>A launcher reports here that <paramref name="address"/> did not open (on the main thread).</summary>
    public void OpenFailed(string address, string why)
    {
        openFailures++;
        Warn($"Cannot open {LogText.Outside(address)}: {LogText.Outside(why)}");
    }

    void Warn(string text)
    {
        if (engine is null) Debug.LogWarning(text);
        else engine.log.Write(LogType.Warning, text);
    }
}
