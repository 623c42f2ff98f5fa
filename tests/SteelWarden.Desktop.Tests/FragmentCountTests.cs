using System.Diagnostics;
using System.Globalization;

namespace SteelWarden.Desktop.Tests;

/// <summary>An X server of the tests' own (none where Xvfb is missing), shut when the tests are done.</summary>
public sealed class OwnXvfb : IDisposable
{
    readonly Process? server;
    /// <summary>Its display number; -1 when there is none.</summary>
    public readonly int display = -1;

    public OwnXvfb()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null) return;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        display = int.Parse(line!, CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5_000);
        server.Dispose();
    }
}

/// <summary>The view benchmark's fragment count, in a real window, on scenes whose count is known: whole-picture quads
/// one behind the other, and one cut into thin strips (where a count of the rasteriser's blocks reads high).</summary>
public sealed class FragmentCountTests(OwnXvfb x) : IClassFixture<OwnXvfb>, IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-fragments-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("check1", 3, 1)]
    [InlineData("check2", 3, 2)]
    [InlineData("check-strips", 3, 1)]
    [InlineData("check-strips", 1, 1)]
    [InlineData("check2", 1, 2)]
    public async Task The_count_is_every_covered_pixel_of_every_draw(string view, int quality, int layers)
    {
        if (x.display < 0) return;
        var figures = await RunView(view, quality);
        var size = figures["render"].Split('x').Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(size[0] * size[1] * layers, long.Parse(figures["fragments"], CultureInfo.InvariantCulture));
        Assert.Equal(layers.ToString("F3", CultureInfo.InvariantCulture), figures["overdraw"]);
        // whatever the order of the draws, the nearest quad covers the whole picture and passes the depth test there
        double passed = double.Parse(figures["passed"], CultureInfo.InvariantCulture);
        Assert.InRange(passed, 1.0, layers);
    }

    async Task<Dictionary<string, string>> RunView(string view, int quality)
    {
        // the count is read back frames after it was taken, one frame in eight: enough frames past the warm-up that
        // a busy machine still gives the figures a few counts
        var (code, text, errors) = await GameProcess.Run(x.display, dir, "--view", view, "--quality",
            quality.ToString(CultureInfo.InvariantCulture), "--frames", "60");
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("view=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no view line (exit {code})\n{text}\n{errors}");
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
    }
}
