using System.Diagnostics;
using System.Globalization;

namespace SteelWarden.Desktop;

/// <summary>How long the program took to show its first frame, from the start of the process.</summary>
static class LaunchTiming
{
    public static double SinceProcessStartMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception) { return double.NaN; }
    }

    /// <summary>The per-user cache folder of the game: $XDG_CACHE_HOME/SteelWarden, else ~/.cache/SteelWarden.</summary>
    public static string? CacheDirectory()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = System.IO.Path.Combine(home, ".cache");
        }
        return System.IO.Path.Combine(root, "SteelWarden");
    }

    public static string FirstFrameLine(int scene)
        => string.Create(CultureInfo.InvariantCulture, $"scene {scene}: first frame {SinceProcessStartMs():F0} ms after the process started");
}
