using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.App;

/// <summary>The application services of the engine on this thread, as scripts use them.</summary>
public static class AppInfo
{
    static AppServices S => Engine.Current.Get<AppServices>();

    /// <summary>The per-user data directory (created when first asked for).</summary>
    public static string persistentDataPath => S.persistentDataPath;

    /// <summary>The language of the user's desktop, or the one the command line chose.</summary>
    public static SystemLanguage systemLanguage => S.systemLanguage;

    /// <summary>Opens an http or https address in the browser; refuses (with a log line) anything else.</summary>
    public static bool OpenURL(string url) => S.OpenURL(url);

    /// <summary>How many addresses could not be opened so far (no opener, or no browser).</summary>
    public static int openFailures => S.openFailures;
}
