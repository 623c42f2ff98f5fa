/*
 * Runs LogFile against a real folder under the temp path and checks what reaches the file, the
 * console writer and the error writer. The tests write through engine.log or LogFile.Say, then
 * compare the two StringWriters and the text that FileText reads from disk. Some tests dispose the
 * log before looking, so that buffered lines are on disk; others look while it is open, to check
 * when lines get there. The folder name is new for each test, and Dispose removes the folder
 * afterwards.
 */
namespace SteelWarden.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Some tests leave it to LogFile to create the folder, and one
    /// puts a file in its place.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "steelwarden-log-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine = new();
    readonly StringWriter console = new(), errors = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string FileText()
    {
        // The log may still hold the file open for writing, so the reader has to share write
        // access or the open can fail.
        using var s = new FileStream(Path.Combine(dir, LogFile.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Debug_lines_go_to_the_file_only_and_warnings_and_errors_to_the_console_as_well()
    {
        // The inner block disposes the log before the asserts, so the buffered debug line is in
        // the file when it is read.
        using (var log = new LogFile(engine, dir, console, errors))
        {
            engine.log.Write(LogType.Log, "Touch Pos(0.0, 0.0)");
            engine.Step(2);
            engine.log.Write(LogType.Warning, "no fill");
            engine.log.Write(LogType.Error, "broken");
            log.Say("GL: test driver");
        }
        Assert.Equal("GL: test driver" + Environment.NewLine, console.ToString());
        Assert.Equal("warning: no fill" + Environment.NewLine + "error: broken" + Environment.NewLine, errors.ToString());
        // The frame number is the one current at the time of writing: 0 before Step(2), 2 after
        // it. The file ends with a newline, so Split yields a last empty string.
        Assert.Equal(new[] { "[frame 0] Touch Pos(0.0, 0.0)", "[frame 2] warning: no fill", "[frame 2] error: broken", "[frame 2] GL: test driver", "" },
                     FileText().Split(Environment.NewLine));
    }

    [Fact]
    public void The_file_starts_empty_and_a_warning_writes_out_what_came_before_it()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, LogFile.FileName), "the last run's lines\n");
        using var log = new LogFile(engine, dir, console, errors);
        Assert.Equal("", FileText());

        engine.log.Write(LogType.Log, "step");
        Assert.Equal("", FileText()); // buffered
        engine.log.Write(LogType.Warning, "careful");
        Assert.Equal("[frame 0] step" + Environment.NewLine + "[frame 0] warning: careful" + Environment.NewLine, FileText());
    }

    [Fact]
    public void Without_a_writable_place_the_program_says_so_once_and_keeps_the_console_quiet()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(dir)!);
        // A file with the folder's name makes it impossible to create the folder or a log inside
        // it, whatever rights the user has.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            using var log = new LogFile(engine, dir, console, errors);
            Assert.Null(log.path);
            engine.log.Write(LogType.Log, "Touch Pos(0.0, 0.0)");
            engine.log.Write(LogType.Warning, "still shown");
            Assert.Equal("", console.ToString());
            var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            // Two lines are the one notice about the file and the warning itself. The debug line
            // must not turn up here just because it has no file to go to.
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("warning: cannot write the log file", lines[0]);
            Assert.Equal("warning: still shown", lines[1]);
        }
        finally { File.Delete(dir); }
    }

    [Fact]
    public void On_a_full_disk_the_log_never_throws_says_so_once_and_keeps_the_console()
    {
        // The device exists on Linux only; elsewhere the test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(Path.Combine(dir, LogFile.FileName), "/dev/full");  // every write fails: no space
        // There is no using here, because Flush and Dispose are themselves calls that must not
        // throw while buffered text can't be written.
        var log = new LogFile(engine, dir, console, errors);
        for (int i = 0; i < 3; i++) engine.log.Write(LogType.Warning, "The game was not saved");
        // Debug lines are buffered, so it takes many of them to fill the buffer and make ordinary
        // writes hit the full device as well.
        for (int i = 0; i < 20_000; i++) engine.log.Write(LogType.Log, "Touch Pos(0.0, 0.0)");
        log.Say("frame report");
        log.Flush();
        log.Dispose();

        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, lines.Count(l => l.Contains("can't be written any more")));
        Assert.Equal(3, lines.Count(l => l == "warning: The game was not saved"));
        Assert.Contains("frame report", console.ToString());
    }

    [Fact]
    public void A_log_that_grows_past_its_cap_starts_again_and_keeps_the_newest_lines_in_two_files()
    {
        const long cap = 64 << 10;
        using (var log = new LogFile(engine, dir, console, errors, maxBytes: cap))
        {
            // A line is about 33 characters, so 20,000 of them come to roughly ten times the
            // 65,536-byte cap. The log therefore starts again several times, and still only two
            // files may remain.
            for (int i = 0; i < 20_000; i++) engine.log.Write(LogType.Log, $"Touch Pos({i}.0, 0.0)");
        }
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { LogFile.OldFileName, LogFile.FileName }, files);
        long total = files.Sum(n => new FileInfo(Path.Combine(dir, n!)).Length);
        // The bounds are 32,768 and 132,096 bytes: at least half a cap is kept, and at most two
        // full files plus 1,024 bytes of slack.
        Assert.InRange(total, cap / 2, 2 * cap + 1024);
        var newest = FileText().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[frame 0] Touch Pos(19999.0, 0.0)", newest[^1]);
        var older = File.ReadAllLines(Path.Combine(dir, LogFile.OldFileName));
        // The slice drops the 20 characters of "[frame 0] Touch Pos(" and the 8 of ".0, 0.0)",
        // leaving the counter. It relies on a one-digit frame number, so the engine must not be
        // stepped here.
        Assert.Equal(int.Parse(newest[0][20..^8]) - 1, int.Parse(older[^1][20..^8])); // no line lost at the seam
    }

    [Fact]
    public void The_programs_own_lines_are_in_the_file_at_once()
    {
        using var log = new LogFile(engine, dir, console, errors);
        log.Say("GL: test driver");
        Assert.Equal("[frame 0] GL: test driver" + Environment.NewLine, FileText());
    }

    [Fact]
    public void A_copy_of_the_log_taken_while_the_game_runs_ends_with_a_whole_line()
    {
        using var log = new LogFile(engine, dir, console, errors);
        // A fixed seed gives the same line lengths on every run, while their variety moves the
        // place where a full buffer would cut a line.
        var random = new System.Random(1);
        int copies = 0;
        for (int i = 0; i < 12_000; i++)
        {
            engine.log.Write(LogType.Log, $"Touch Pos({i}.0, 0.0)" + new string('.', random.Next(0, 200)));
            if (i % 37 != 0) continue;
            string text = FileText();
            if (text.Length == 0) continue;
            copies++;
            Assert.EndsWith(Environment.NewLine, text);
        }
        // Empty copies are skipped above, so without this count the test could pass having checked
        // nothing. The loop looks at the file 325 times.
        Assert.True(copies > 100, $"only {copies} copies held any lines");
    }
}
