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
    /// through <paramref name="warn"/> and gives false.</summary>
    public static bool Launch(string address, Action<string> warn, string program = Program)
    {
        try
        {
            using var p = Process.Start(StartInfo(address, program));
            return p is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            warn($"Cannot open {LogText.Outside(address)}: '{program}' could not be started ({LogText.Outside(ex.Message)}); is xdg-utils installed?");
            return false;
        }
    }
}
