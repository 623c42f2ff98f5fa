using System.Diagnostics;

namespace SteelWarden.Game.Tests.State;

/// <summary>Other processes saving the game: a second copy of the game running at the same time.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveProcessTests : IDisposable
{
    readonly SaveFolder f = new();
    public void Dispose() => f.Dispose();

    /// <summary>The save loop as a child process: SAVEFILE COUNT FIRST.</summary>
    public static Process StartSaveLoop(string path, long count, int first)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SteelWarden.SaveLoop.dll"));
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = Process.Start(psi)!;
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    [Fact]
    public void Two_copies_of_the_game_saving_at_once_never_leave_a_file_that_is_not_a_whole_record()
    {
        f.Write(new Saves { money = 100 });
        var writers = new[] { StartSaveLoop(f.path, 400, 1000), StartSaveLoop(f.path, 400, 5000) };
        var errors = writers.Select(w => w.StandardError.ReadToEndAsync()).ToArray();
        int reads = 0, bad = 0;
        while (writers.Any(w => !w.HasExited))
        {
            var state = GetFromJson.Read(out var r);
            reads++;
            if (state != SaveFileState.Record || !r!.darkM && r.money != 100) bad++;
        }
        foreach (var w in writers) { w.WaitForExit(); Assert.Equal(0, w.ExitCode); }

        Assert.Equal(0, bad);
        Assert.True(reads > 10, $"only {reads} reads while the writers ran");
        Assert.All(errors, e => Assert.Equal("", e.Result)); // neither copy failed a save
        Assert.Empty(f.Temporaries());
        Assert.Empty(f.Warnings());
    }
}
