using System.Text;

namespace SteelWarden.Desktop;

/// <summary>Where the engine's log goes in the desktop program: every line into <c>log.txt</c> in the per-user data
/// directory (emptied at start, buffered, each line marked with its frame), and only warnings and errors to the
/// console as well, so the debug lines the game writes every frame stay out of the terminal. The file is flushed on
/// every warning or error and when the program ends. Safe from any thread; writes a line without allocating.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";

    readonly Engine engine;
    readonly TextWriter console, errors;
    readonly StreamWriter? file;
    readonly Lock gate = new();
    readonly char[] stamp = new char[32];
    bool disposed;

    /// <summary>The file's full path, or null when it could not be opened (then debug lines are dropped).</summary>
    public string? path { get; }

    /// <summary>Opens (and empties) <c>log.txt</c> in <paramref name="directory"/> and takes over the engine's log.
    /// <paramref name="console"/> and <paramref name="errors"/> default to the standard output and error.</summary>
    public LogFile(Engine engine, string directory, TextWriter? console = null, TextWriter? errors = null)
    {
        this.engine = engine;
        this.console = console ?? Console.Out;
        this.errors = errors ?? Console.Error;
        string p = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            var stream = new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1 << 16);
            file = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
            path = p;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            this.errors.WriteLine($"warning: cannot write the log file {p} ({ex.Message}); debug lines are dropped");
        }
        engine.log.sink = Write;
    }

    /// <summary>A log line of the engine: all go to the file, warnings and errors to the console's error stream too.</summary>
    public void Write(LogType type, string text)
    {
        lock (gate)
        {
            if (type != LogType.Log)
            {
                errors.Write(type == LogType.Warning ? "warning: " : "error: ");
                errors.WriteLine(text);
            }
            if (file is null || disposed) return;
            Stamp();
            if (type == LogType.Warning) file.Write("warning: ");
            else if (type == LogType.Error) file.Write("error: ");
            file.WriteLine(text);
            if (type != LogType.Log) file.Flush();
        }
    }

    /// <summary>A line the program itself prints at start-up or exit (the GL driver, the frame report): the console and the file.</summary>
    public void Say(string text)
    {
        lock (gate)
        {
            console.WriteLine(text);
            if (file is null || disposed) return;
            Stamp();
            file.WriteLine(text);
        }
    }

    public void Flush()
    {
        lock (gate) if (file is not null && !disposed) file.Flush();
    }

    void Stamp()
    {
        // "[frame 123] " without formatting a string
        var s = stamp.AsSpan();
        "[frame ".AsSpan().CopyTo(s);
        int n = 7;
        engine.frameNumber.TryFormat(s[n..^2], out int w);
        n += w;
        s[n++] = ']';
        s[n++] = ' ';
        file!.Write(stamp, 0, n);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (ReferenceEquals(engine.log.sink?.Target, this)) engine.log.sink = null;
            file?.Flush();
            file?.Dispose();
        }
    }
}
