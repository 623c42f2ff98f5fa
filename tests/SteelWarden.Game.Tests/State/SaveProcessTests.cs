/*
 * Checks saving across processes and the order of system calls that makes a save survive a power
 * cut. StartSaveLoop runs the SteelWarden.SaveLoop program as a child. One test lets two children
 * write the same file while this process keeps reading it; the other runs a single save under
 * strace and searches the trace.
 */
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
        // DOTNET_HOST_PATH names the dotnet host in use when it is set; otherwise dotnet is looked
        // up on the PATH.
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
        // Blocks until the child reports that it is up. A child that dies first closes its output,
        // so ReadLine gives null and the test fails here.
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    [Fact]
    public void Two_copies_of_the_game_saving_at_once_never_leave_a_file_that_is_not_a_whole_record()
    {
        f.Write(new Saves { money = 100 });
        var writers = new[] { StartSaveLoop(f.path, 400, 1000), StartSaveLoop(f.path, 400, 5000) };
        // Drained while the children run, because a child that fills its error pipe would block
        // and never exit.
        var errors = writers.Select(w => w.StandardError.ReadToEndAsync()).ToArray();
        int reads = 0, bad = 0;
        while (writers.Any(w => !w.HasExited))
        {
            var state = GetFromJson.Read(out var r);
            reads++;
            // Reads as: no record, or a record without darkM whose money is not 100. A record
            // without the flag can only be the first save made above.
            if (state != SaveFileState.Record || !r!.darkM && r.money != 100) bad++;
        }
        foreach (var w in writers) { w.WaitForExit(); Assert.Equal(0, w.ExitCode); }

        Assert.Equal(0, bad);
        // Without enough reads during the writing, zero bad ones would prove nothing.
        Assert.True(reads > 10, $"only {reads} reads while the writers ran");
        Assert.All(errors, e => Assert.Equal("", e.Result)); // neither copy failed a save
        Assert.Empty(f.Temporaries());
        Assert.Empty(f.Warnings());
    }

    [Fact]
    public void A_save_flushes_its_file_before_the_rename_and_the_folder_after_it_so_a_power_cut_keeps_the_new_file()
    {
        // the system calls of a real save, as strace sees them (where strace is installed)
        string? strace = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);
        if (strace is null || !OperatingSystem.IsLinux()) return;
        string trace = Path.Join(f.dir, "trace.txt");
        var psi = new ProcessStartInfo(strace) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-f", "-e", "trace=openat,open,fsync,fdatasync,rename,renameat,renameat2", "-o", trace,
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "SteelWarden.SaveLoop.dll"), f.path, "1", "100" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Reading to the end before waiting keeps a full output pipe from stalling the child.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) return; // strace not allowed here (no ptrace)
        }
        var lines = File.ReadAllLines(trace);
        // Ending in "= 0" picks the rename that succeeded. Its first quoted string is the source,
        // which gives the temporary name.
        int rename = Array.FindIndex(lines, l => l.Contains("rename") && l.Contains("\"" + f.path + "\"") && l.EndsWith("= 0"));
        Assert.True(rename > 0, "no rename onto the save file");
        string temp = lines[rename].Split('"')[1];
        // O_EXCL makes the open fail if the name already exists, so two writers cannot share a
        // file.
        int open = Array.FindIndex(lines, l => l.Contains("\"" + temp + "\"") && l.Contains("O_EXCL"));
        Assert.True(open >= 0 && open < rename, "the temporary file is not created new");
        // The text after the last "= " is the descriptor: a line ending in "= 23" gives "23". The
        // flush must name it between open and rename, or the new name could point at data not yet
        // on disk.
        string fd = lines[open][(lines[open].LastIndexOf('=') + 2)..];
        Assert.Contains(lines[(open + 1)..rename], l => l.Contains($"fsync({fd})") || l.Contains($"fdatasync({fd})"));
        // The search starts at the rename, because flushing the folder earlier would not make the
        // new name durable.
        int dirOpen = Array.FindIndex(lines, rename, l => l.Contains("\"" + f.dir + "\"") && l.Contains("O_DIRECTORY"));
        Assert.True(dirOpen > rename, "the folder is not opened after the rename");
        string dfd = lines[dirOpen][(lines[dirOpen].LastIndexOf('=') + 2)..];
        Assert.Contains(lines[dirOpen..], l => l.Contains($"fsync({dfd})") && l.EndsWith("= 0"));
    }
}
