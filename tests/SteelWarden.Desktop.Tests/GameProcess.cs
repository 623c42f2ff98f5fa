using System.Diagnostics;

namespace SteelWarden.Desktop.Tests;

/// <summary>The built game run as a process of its own on an X display, its data and caches in a folder of the
/// test's, with no crash dumps; given a minute to end.</summary>
static class GameProcess
{
    public static async Task<(int code, string output, string errors)> Run(int display, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SteelWarden.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = $":{display}";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = dataDir;
        psi.Environment["XDG_CACHE_HOME"] = dataDir;
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        bool ended = game.WaitForExit(60_000);
        if (!ended) game.Kill();
        Assert.True(ended, "the game did not end");
        return (game.ExitCode, await output, await errors);
    }
}
