using System.Runtime.InteropServices;

namespace SteelWarden.Desktop;

/// <summary>SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game the way closing its window does: the frame loop sees
/// <see cref="requested"/>, leaves after the frame it is in, closes the window and the sound, and the log is
/// written out whole. A second signal, when the game doesn't get that far, writes out the log and ends the
/// process at once.</summary>
public sealed class ExitSignals : IDisposable
{
    static volatile int signal;

    /// <summary>A signal asked the game to end.</summary>
    public static bool requested => signal != 0;

    /// <summary>The exit code for a run ended by a signal: 128 and the signal's number, as shells report it.</summary>
    public static int exitCode => signal == 0 ? 0 : 128 + signal;

    readonly List<PosixSignalRegistration> registrations = new();
    readonly Action<string> say;
    readonly Action flush;

    public ExitSignals(Action<string> say, Action flush)
    {
        this.say = say;
        this.flush = flush;
        if (OperatingSystem.IsWindows()) return;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(s, Handle)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException) { }
        }
    }

    void Handle(PosixSignalContext context)
    {
        int number = context.Signal switch { PosixSignal.SIGTERM => 15, PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 15 };
        if (signal != 0)
        {
            say($"{context.Signal} again: ending at once");
            flush();
            return; // not cancelled: the process ends
        }
        signal = number;
        context.Cancel = true;
        say($"{context.Signal}: the game ends after this frame");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
