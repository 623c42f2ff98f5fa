using System.Diagnostics;

namespace SteelWarden.Desktop.Tests;

/// <summary>The game ended by a signal, as a desktop session or a terminal ends it.</summary>
public sealed class ExitSignalTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-signal-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    static bool IgnoredHere(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ((Convert.ToUInt64(line[7..].Trim(), 16) >> (signal - 1)) & 1) != 0;
        return false;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public async Task A_signal_ends_the_game_after_its_frame_with_the_whole_log_written_out(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A shell starts background jobs with SIGINT ignored, and the game inherits that (as it should: a
        // program run with "&" is not stopped by Ctrl+C). Nothing to test then.
        if (IgnoredHere(signal)) return;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "SteelWarden.dll"), "--headless", "--frames", "100000000", "--dt", "0.02" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dir;
        psi.Environment["XDG_CACHE_HOME"] = dir;
        using var game = Process.Start(psi)!;
        string log = Path.Combine(dir, "SteelWarden", LogFile.FileName);
        var first = game.StandardOutput.ReadLine(); // "log: ..." once the game runs
        Assert.StartsWith("log: ", first);
        var rest = game.StandardOutput.ReadToEndAsync();
        await Task.Delay(300);
        using (var kill = Process.Start("kill", $"-{signal} {game.Id}")) kill.WaitForExit();
        bool ended = game.WaitForExit(20_000);
        if (!ended) game.Kill();
        Assert.True(ended, "the game did not end");
        Assert.Equal(128 + signal, game.ExitCode);
        string text = File.ReadAllText(log);
        Assert.Contains(signal == 15 ? "SIGTERM: the game ends after this frame" : "SIGINT: the game ends after this frame", text);
        var lines = text.Split('\n');
        Assert.Equal("", lines[^1]);                // ends with a whole line
        Assert.Contains("frames=", lines[^2]);      // the frame report of a run that ended the normal way
        Assert.Contains("frames=", await rest);
    }
}
