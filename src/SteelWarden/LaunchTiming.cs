using System.Diagnostics;
using System.Globalization;

namespace SteelWarden.Desktop;

/// <summary>How long the program took to show its first frame, from the start of the process; with
/// STEELWARDEN_PHASES=1 in the environment also how long each step of the start and of a scene's load took.</summary>
static class LaunchTiming
{
    /// <summary>Whether each step of the start-up is timed to the log (STEELWARDEN_PHASES=1).</summary>
    public static readonly bool phases = Environment.GetEnvironmentVariable("STEELWARDEN_PHASES") == "1";

    static readonly Stopwatch clock = Stopwatch.StartNew();
    static double clockAtStart = double.NaN, lastPhase;
    static readonly List<string> lines = new();

    public static double SinceProcessStartMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception) { return double.NaN; }
    }

    /// <summary>Ends the step that began at the previous one (the first: at the start of the process); when the
    /// steps are timed, how long it took is said at the next <see cref="Report"/>.</summary>
    public static void Phase(string name)
    {
        if (!phases) return;
        if (double.IsNaN(clockAtStart)) clockAtStart = SinceProcessStartMs() - clock.Elapsed.TotalMilliseconds;
        double now = clockAtStart + clock.Elapsed.TotalMilliseconds;
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"phase {name}: {now - lastPhase:F1} ms (at {now:F0} ms)"));
        lastPhase = now;
    }

    /// <summary>Says the steps timed since the last report.</summary>
    public static void Report(Action<string> say)
    {
        foreach (var l in lines) say(l);
        lines.Clear();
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
