using System;
using System.ComponentModel;
using System.Diagnostics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.App;

/// <summary>Hands a web address to the desktop's opener, xdg-open, as a single argument of a direct
/// process start: no shell sees the address, so nothing in it is ever run as a command.</summary>
public static class XdgOpen
{
    public const string Program = "xdg-open";

    public static ProcessStartInfo StartInfo(string address, string program = Program)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>Starts the opener and does not wait for it. When it cannot be started (not installed), says so
    /// through <paramref name="warn"/> and gives false. <paramref name="exited"/>, if given, hears the opener's exit
    /// code when it ends (on a worker thread): xdg-open ends with a code other than 0 when no browser would start.</summary>
    public static bool Launch(string address, Action<string> warn, string program = Program, Action<int>? exited = null)
    {
        try
        {
            var p = new Process { StartInfo = StartInfo(address, program) };
            if (exited is not null)
            {
                p.EnableRaisingEvents = true;
                p.Exited += (_, _) =>
                {
                    int code;
                    try { code = p.ExitCode; } catch (InvalidOperationException) { code = -1; }
                    p.Dispose();
                    exited(code);
                };
            }
            if (p.Start())
            {
                if (exited is null) p.Dispose();
                return true;
            }
            p.Dispose();
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            warn($"Cannot open {LogText.Outside(address)}: '{program}' could not be started ({LogText.Outside(ex.Message)}); is xdg-utils installed?");
            return false;
        }
    }
}
