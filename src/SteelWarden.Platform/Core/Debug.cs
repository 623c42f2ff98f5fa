/*
 * Routes messages and debug lines to the engine bound to the calling thread. With no engine,
 * messages of every type go to standard error without a prefix, and lines are dropped.
 */
using System;
using System.Numerics;

namespace SteelWarden.Platform.Core;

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
        // Expiry is in the engine's game time: a line drawn at 12.0 with duration 0.5 expires at
        // 12.5, and the default 0 gives the current time.
        e.log.lines.Add(new DebugLine { from = from, to = to, color = color, until = e.time.timeAsDouble + duration });
    }
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f) => DrawLine(start, start + dir, color, duration);
}
