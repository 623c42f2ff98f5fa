using System.Text;

namespace SteelWarden.Desktop;

/// <summary>Where the engine's log goes in the desktop program: every line into <c>log.txt</c> in the per-user data
/// directory (emptied at start, buffered, each line marked with its frame), and only warnings and errors to the
/// console as well, so the debug lines the game writes every frame stay out of the terminal. The file is flushed on
/// every warning or error, on every line of the program's own, and when the program ends. When it grows past
/// <see cref="DefaultMaxBytes"/> it is renamed <c>log.1.txt</c> (replacing the one before) and a new one is started,
/// so an evening of play keeps the newest lines and can't fill the disk. Writing to the log never throws: when the
/// file can't be written (a full disk) the log says so once on the console and goes on without the file.
/// Safe from any thread; writes a line without allocating.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";
    /// <summary>What the full log file is renamed to when a new one is started.</summary>
    public const string OldFileName = "log.1.txt";
    /// <summary>The size at which the file is started again.</summary>
    public const long DefaultMaxBytes = 4L << 20;
    /// <summary>Characters the writer holds before they go to the file; debug lines also go at least once a second.</summary>
    const int BufferChars = 1 << 15;
    const long FlushMilliseconds = 1000;

    readonly Engine engine;
    readonly TextWriter console, errors;
    readonly long maxBytes;
    LineWriter? file;
    readonly Lock gate = new();
    readonly char[] stamp = new char[32];
    long written, lastFlush = Environment.TickCount64;
    int pending;
    bool disposed, consoleBroken;

    /// <summary>The file's full path, or null when it could not be opened (then debug lines are dropped).</summary>
    public string? path { get; }

    /// <summary>Opens (and empties) <c>log.txt</c> in <paramref name="directory"/> and takes over the engine's log.
    /// <paramref name="console"/> and <paramref name="errors"/> default to the standard output and error.</summary>
    public LogFile(Engine engine, string directory, TextWriter? console = null, TextWriter? errors = null,
        long maxBytes = DefaultMaxBytes)
    {
        this.engine = engine;
        this.console = console ?? Console.Out;
        this.errors = errors ?? Console.Error;
        this.maxBytes = Math.Max(1024, maxBytes);
        string p = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            file = Open(p);
            path = p;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ToConsole(this.errors, $"warning: cannot write the log file {LogText.Outside(p)} ({LogText.Outside(ex.Message)}); debug lines are dropped");
        }
        engine.log.sink = Write;
    }

    static LineWriter Open(string p) =>
        new(new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1), BufferChars);

    /// <summary>A log line of the engine: all go to the file, warnings and errors to the console's error stream too.</summary>
    public void Write(LogType type, string text)
    {
        lock (gate)
        {
            if (type != LogType.Log)
                ToConsole(errors, type == LogType.Warning ? "warning: " : "error: ", text);
            if (file is null || disposed) return;
            try
            {
                BeforeLine(text);
                Stamp();
                if (type == LogType.Warning) file.Write("warning: ");
                else if (type == LogType.Error) file.Write("error: ");
                file.WriteLine(text);
                Count(text);
                if (type != LogType.Log || Environment.TickCount64 - lastFlush >= FlushMilliseconds) FlushFile();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Broken(ex);
            }
        }
    }

    /// <summary>A line the program itself prints at start-up or exit (the GL driver, the frame report): the console
    /// and the file, at once.</summary>
    public void Say(string text)
    {
        lock (gate)
        {
            ToConsole(console, "", text);
            if (file is null || disposed) return;
            try
            {
                BeforeLine(text);
                Stamp();
                file.WriteLine(text);
                Count(text);
                FlushFile();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Broken(ex);
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (file is null || disposed) return;
            try { FlushFile(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Broken(ex);
            }
        }
    }

    /// <summary>Writes out what the buffer holds when the next line would not fit in it, so that the buffer never
    /// goes to the file in the middle of a line.</summary>
    void BeforeLine(string text)
    {
        int need = text.Length + 48;
        if (pending + need > BufferChars) FlushFile();
        pending += need;
    }

    void FlushFile()
    {
        file!.Flush();
        pending = 0;
        lastFlush = Environment.TickCount64;
    }

    void Count(string text)
    {
        written += 16 + Encoding.UTF8.GetByteCount(text);
        if (written >= maxBytes) StartAgain();
    }

    /// <summary>The file is full: it becomes log.1.txt and the newest lines go on in a new log.txt.</summary>
    void StartAgain()
    {
        FlushFile();
        file!.Dispose();
        file = null;
        written = 0;
        string dir = Path.GetDirectoryName(path!)!;
        File.Move(path!, Path.Combine(dir, OldFileName), overwrite: true);
        file = Open(path!);
    }

    /// <summary>The file can't be written any more (a full disk, the folder gone): stop using it and say so once.</summary>
    void Broken(Exception ex)
    {
        var f = file;
        file = null;
        if (f is not null)
        {
            // its buffer can't be written either: drop it rather than try again
            try { f.Drop(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
        ToConsole(errors, "warning: ", $"the log file {LogText.Outside(path)} can't be written any more ({LogText.Outside(ex.Message)}); " +
            "from now on only warnings and errors are shown, here");
    }

    void ToConsole(TextWriter to, string prefix, string text)
    {
        if (consoleBroken) return;
        try
        {
            to.Write(prefix);
            to.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            consoleBroken = true; // a closed terminal: nothing is left to tell
        }
    }

    void ToConsole(TextWriter to, string text) => ToConsole(to, "", text);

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
            if (file is null) return;
            try
            {
                file.Flush();
                file.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Broken(ex);
            }
            file = null;
        }
    }

    /// <summary>The file's only buffer: text goes into it as UTF-8 and to the file only on <see cref="Flush"/> (or when a
    /// single piece of text is larger than the whole buffer). The buffer is made with the file, so writing a line and
    /// writing the buffer out never allocate: a writer that made its buffer on its first write-out would have the
    /// frame that happens in allocate a hundred kilobytes.</summary>
    sealed class LineWriter : IDisposable
    {
        static readonly UTF8Encoding Utf8 = new(false);
        readonly FileStream stream;
        readonly byte[] bytes;
        int used;

        /// <summary>A buffer that holds <paramref name="chars"/> characters of any kind.</summary>
        public LineWriter(FileStream stream, int chars)
        {
            this.stream = stream;
            bytes = new byte[Utf8.GetMaxByteCount(chars)];
        }

        public void Write(ReadOnlySpan<char> text)
        {
            while (!text.IsEmpty)
            {
                // the most characters that surely fit in what is left, never splitting a surrogate pair
                int take = Math.Min(text.Length, (bytes.Length - used) / 3);
                if (take < text.Length && take > 0 && char.IsHighSurrogate(text[take - 1])) take--;
                if (take == 0) { Flush(); continue; }
                used += Utf8.GetBytes(text[..take], bytes.AsSpan(used));
                text = text[take..];
            }
        }

        public void Write(char[] chars, int start, int count) => Write(chars.AsSpan(start, count));

        public void WriteLine(string text)
        {
            Write(text);
            Write(Environment.NewLine);
        }

        public void Flush()
        {
            if (used > 0) stream.Write(bytes, 0, used);
            used = 0;
            stream.Flush();
        }

        /// <summary>Closes the file without writing out what the buffer holds.</summary>
        public void Drop()
        {
            used = 0;
            stream.Dispose();
        }

        public void Dispose()
        {
            try { Flush(); }
            finally { stream.Dispose(); }
        }
    }
}
