using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.App;

/// <summary>Application-wide requests of the scripts.</summary>
public static class Application
{
    /// <summary>Frames per second that the desktop loop aims for; -1 for as fast as the display allows.</summary>
    public static int targetFrameRate { get => Engine.Current.targetFrameRate; set => Engine.Current.targetFrameRate = value; }
    /// <summary>The per-user data directory (created when first asked for).</summary>
    public static string persistentDataPath => AppInfo.persistentDataPath;
    /// <summary>The user's language (the LANG family, or --lang).</summary>
    public static SystemLanguage systemLanguage => AppInfo.systemLanguage;
    /// <summary>Opens an http or https address in the browser; false when it was refused or couldn't be opened.</summary>
    public static bool OpenURL(string url) => AppInfo.OpenURL(url);
}
