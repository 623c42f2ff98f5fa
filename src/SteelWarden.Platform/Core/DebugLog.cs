using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Core;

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
