/*
 * Runs the game as a separate process against a virtual X server, with a small socket proxy
 * between them that decides which connections get through. Each test starts the server, puts a
 * proxy display with its own admission rule in front of it, runs the game for two frames there and
 * judges the exit code, error output and log. Everything started on the way is put in one list,
 * which Dispose works through before it deletes the temporary folder.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace SteelWarden.Desktop.Tests;

/// <summary>A window that can't be opened ends the game with a message and exit code 1, never a crash.</summary>
public sealed class WindowOpeningTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-window-").FullName;
    /// <summary>
    /// Disposed in the order added: the X server ends first, then the proxy's listener closes, then
    /// its socket file is deleted.
    /// </summary>
    readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        foreach (var o in owned) o.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    static string? OnPath(string program)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(d, program))) return Path.Combine(d, program);
        return null;
    }

    /// <summary>An X server of the test's own; its display number.</summary>
    async Task<int> StartXvfb(string xvfb)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so reading that line also waits until it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        owned.Add(new Ending(server));
        // The error output is read and thrown away, since a full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        return int.Parse(number!, System.Globalization.CultureInfo.InvariantCulture);
    }

    sealed class Ending(Process p) : IDisposable
    {
        public void Dispose()
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5_000);
            p.Dispose();
        }
    }

    /// <summary>A display in front of <paramref name="target"/> that lets its first connection through and shuts every
    /// later one at once: the X server went away between the game's check of the display and the window's opening.</summary>
    int OneConnectionDisplay(int target)
    {
        bool first = true;
        // The flag needs no lock, because the single accept loop in Display asks for one
        // connection at a time.
        return Display(target, _ => { bool pass = first; first = false; return pass; }, () => { });
    }

    /// <summary>A display in front of <paramref name="target"/> that behaves as an X server does when its last client
    /// leaves: it resets, and a connection that comes meanwhile is dropped (here: any that comes within a few seconds).</summary>
    int ResettingDisplay(int target)
    {
        int open = 0;
        // MinValue means that no client has left yet. It has to be tested before the subtraction
        // below, which would otherwise wrap to a negative number and refuse the very first
        // connection.
        long lastLeft = long.MinValue;
        // Admissions come from the accept loop and departures from pool threads, so both counters
        // change only under this lock.
        var gate = new object();
        return Display(target, _ =>
        {
            lock (gate)
            {
                // If the last client left at 10,000 ms, a connection at 12,000 is refused and one
                // at 15,000 admitted. While another client is still connected, the time plays no
                // part.
                if (open == 0 && lastLeft != long.MinValue && Environment.TickCount64 - lastLeft < 5_000) return false;
                open++;
                return true;
            }
        }, () =>
        {
            lock (gate) { if (--open == 0) lastLeft = Environment.TickCount64; }
        });
    }

    /// <summary>
    /// Listens on a free display number and relays each admitted connection to the target display.
    /// The admit callback is asked once per connection, and left runs once an admitted client's
    /// sending side has ended.
    /// </summary>
    int Display(int target, Func<Socket, bool> admit, Action left)
    {
        for (int n = 900; n < 1000; n++)
        {
            string path = $"/tmp/.X11-unix/X{n}";
            // A number counts as taken if either its socket or its lock file exists. Another
            // process may still grab it after this check, in which case Bind throws and the next
            // number is tried.
            if (File.Exists(path) || File.Exists($"/tmp/.X{n}-lock")) continue;
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try { listener.Bind(new UnixDomainSocketEndPoint(path)); }
            catch (SocketException) { listener.Dispose(); continue; }
            // Listening starts before the number is returned, so the game can connect at once,
            // even if the accept loop has not run yet.
            listener.Listen(4);
            owned.Add(listener);
            owned.Add(new Deleting(path));
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    Socket client;
                    // Disposing the listener makes this call throw, which is how the loop ends.
                    try { client = await listener.AcceptAsync(); }
                    catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { return; }
                    if (!admit(client)) { client.Dispose(); continue; }
                    var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    await server.ConnectAsync(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{target}"));
                    // Only the client-to-server direction reports the departure; if both did, each
                    // connection would be counted out twice.
                    _ = Pipe(client, server).ContinueWith(_ => left(), TaskScheduler.Default);
                    _ = Pipe(server, client);
                }
            });
            return n;
        }
        throw new InvalidOperationException("no free display number");
    }

    static async Task Pipe(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        // Passes the end of the stream on but closes the sending side only, so replies still on
        // their way in the other direction can arrive.
        try { to.Shutdown(SocketShutdown.Send); } catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
    }

    sealed class Deleting(string path) : IDisposable
    {
        public void Dispose() => File.Delete(path);
    }

    async Task<(int code, string output, string errors, string log)> RunGame(int display)
    {
        // The test's temporary folder is handed to the game's run, and the log is then looked for
        // beneath it; a missing log reads as empty text.
        var (code, output, errors) = await GameProcess.Run(display, dir, "--frames", "2");
        string logPath = Path.Combine(dir, "SteelWarden", LogFile.FileName);
        return (code, output, errors, File.Exists(logPath) ? File.ReadAllText(logPath) : "");
    }

    [Fact]
    public async Task A_display_that_goes_away_before_the_window_opens_ends_the_game_with_a_message()
    {
        // Without Linux or an installed Xvfb the test returns here and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux() || OnPath("Xvfb") is not string xvfb) return;
        var (code, output, errors, log) = await RunGame(OneConnectionDisplay(await StartXvfb(xvfb)));
        Assert.True(code == 1, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains("error: could not open a window", errors);
        Assert.Contains("window: GLFW: Failed to initialize GLFW", log);
    }

    [Fact]
    public async Task The_display_check_does_not_leave_the_X_server_without_clients_before_the_window_opens()
    {
        if (!OperatingSystem.IsLinux() || OnPath("Xvfb") is not string xvfb) return;
        // Exit code 0 needs the game's connections to overlap: if the display check closed its own
        // before the window's was made, the count would drop to zero and the proxy would refuse
        // the window.
        var (code, output, errors, _) = await RunGame(ResettingDisplay(await StartXvfb(xvfb)));
        Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
    }
}
