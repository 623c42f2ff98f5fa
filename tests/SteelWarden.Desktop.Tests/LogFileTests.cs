namespace SteelWarden.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "steelwarden-log-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine = new();
    readonly StringWriter console = new(), errors = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string FileText()
    {
        using var s = new FileStream(Path.Combine(dir, LogFile.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Debug_lines_go_to_the_file_only_and_warnings_and_errors_to_the_console_as_well()
    {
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
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            using var log = new LogFile(engine, dir, console, errors);
            Assert.Null(log.path);
            engine.log.Write(LogType.Log, "Touch Pos(0.0, 0.0)");
            engine.log.Write(LogType.Warning, "still shown");
            Assert.Equal("", console.ToString());
            var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("warning: cannot write the log file", lines[0]);
            Assert.Equal("warning: still shown", lines[1]);
        }
        finally { File.Delete(dir); }
    }
}
