namespace SteelWarden.Platform;

public enum LogType { Log, Warning, Error }

/// <summary>One line of the debug drawing (the robot's ray fans, the patrol target), kept for a frame or for its duration.</summary>
public struct DebugLine
{
    public Vector3 from, to;
    public Color color;
    public double until;
}

/// <summary>The engine's log and debug drawing.</summary>
public sealed class DebugLog
{
    /// <summary>Where lines go; the default writes warnings and errors to standard error and the rest to standard output.</summary>
    public Action<LogType, string>? sink;
    /// <summary>Keep the last lines in memory (tests read them).</summary>
    public List<(LogType type, string text)>? capture;
    public bool echo = true;
    public readonly List<DebugLine> lines = new();
    public bool collectLines;

    public void Write(LogType t, string text)
    {
        capture?.Add((t, text));
        if (sink is not null) { sink(t, text); return; }
        if (!echo) return;
        if (t == LogType.Log) Console.Out.WriteLine(text);
        else Console.Error.WriteLine((t == LogType.Warning ? "warning: " : "error: ") + text);
    }
}

/// <summary>The debug log of the engine on this thread.</summary>
public static class Debug
{
    static DebugLog? L => Engine.CurrentOrNull?.log;
    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);

    static void Write(LogType t, object? message)
    {
        string text = message?.ToString() ?? "Null";
        var l = L;
        if (l is null) { Console.Error.WriteLine(text); return; }
        l.Write(t, text);
    }

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        var e = Engine.CurrentOrNull;
        if (e is null || !e.log.collectLines) return;
        e.log.lines.Add(new DebugLine { from = from, to = to, color = color, until = e.time.timeAsDouble + duration });
    }
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f) => DrawLine(start, start + dir, color, duration);
}

/// <summary>Hands work from other threads (the advertising client's notifications) to the main thread.</summary>
public sealed class MainThreadDispatcher
{
    readonly Engine engine;
    public MainThreadDispatcher(Engine engine) => this.engine = engine;
    /// <summary>Safe from any thread: runs <paramref name="action"/> at the start of the next frame, on the main thread.</summary>
    public void Enqueue(Action action) => engine.Post(action);
    /// <summary>The dispatcher of the engine on the calling (main) thread.</summary>
    public static MainThreadDispatcher ForCurrent() => new(Engine.Current);
}
