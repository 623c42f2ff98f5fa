using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SteelWarden.Desktop;

/// <summary>Opens the game's window, or ends the program with a clear message and exit code 1.
///
/// When the window library fails inside <see cref="Raylib.InitWindow"/> (the display went away after it was checked,
/// no GL context, no monitor), Raylib warns and then goes straight on to set up its GL state through function
/// pointers that were never loaded: the process dies of a segmentation fault inside InitWindow, so asking
/// <see cref="Raylib.IsWindowReady"/> afterwards is too late. While InitWindow runs, Raylib's messages therefore come
/// here; on one of those failures the program ends at once, since nothing of Raylib may run after it.</summary>
static unsafe class WindowOpening
{
    public const string FailedMessage = "error: could not open a window (is there a display? try xvfb-run, or --headless)";

    // the window library's failures after which InitWindow goes on regardless
    static readonly string[] platformFailures =
    [
        "GLFW: Failed to initialize",
        "GLFW: Failed to get primary monitor",
        "PLATFORM: Failed to initialize",
    ];

    static Action<string>? say;

    /// <summary>Whether one of Raylib's messages says the window library has failed.</summary>
    public static bool IsPlatformFailure(string message)
    {
        foreach (var f in platformFailures)
            if (message.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Opens the window; false when Raylib returns without one. On a failure of the window library the
    /// program ends here, after <paramref name="sayFailure"/> has been told why.</summary>
    public static bool Open(int width, int height, string title, Action<string> sayFailure)
    {
        say = sayFailure;
        Raylib.SetTraceLogCallback(&Watch);
        try { Raylib.InitWindow(width, height, title); }
        finally
        {
            Raylib.SetTraceLogCallback(null); // Raylib prints its messages itself again
            say = null;
        }
        return Raylib.IsWindowReady();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Watch(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        // as Raylib prints it when nobody listens
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Trace => "TRACE: ",
            TraceLogLevel.Debug => "DEBUG: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };
        Console.WriteLine(prefix + message);
        if (!IsPlatformFailure(message)) return;
        Console.Error.WriteLine(FailedMessage);
        say?.Invoke($"window: {message}; the game ends");
        Console.Out.Flush();
        Environment.Exit(1); // the log is closed by the program's exit handler
    }
}

/// <summary>On Linux, an X connection that shows the display can be opened (or Wayland is there; elsewhere it is
/// assumed). It stays open until the window has its own: an X server whose last client goes away resets itself,
/// and a connection that arrives during the reset is dropped, so checking with a connection of its own that is
/// closed at once made the window library fail to open the very display the check had just reached.</summary>
sealed unsafe class DisplayCheck : IDisposable
{
    readonly nint x11, display;
    readonly delegate* unmanaged<nint, int> close;

    DisplayCheck(nint x11, nint display, delegate* unmanaged<nint, int> close)
    {
        this.x11 = x11;
        this.display = display;
        this.close = close;
    }

    /// <summary>The check, or null when there is no display to open a window on (<paramref name="why"/> says why).</summary>
    public static DisplayCheck? Open(out string why)
    {
        why = "";
        var none = new DisplayCheck(0, 0, null);
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return none;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) { why = "DISPLAY is not set"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return none; // let the window library say
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return none;
        }
        nint d = ((delegate* unmanaged<nint, nint>)open)(0);
        if (d == 0)
        {
            NativeLibrary.Free(x11);
            why = $"cannot open display '{name}'";
            return null;
        }
        return new DisplayCheck(x11, d, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (display != 0) close(display);
        if (x11 != 0) NativeLibrary.Free(x11);
    }
}
