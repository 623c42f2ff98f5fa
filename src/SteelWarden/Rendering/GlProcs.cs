using System.Runtime.InteropServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>GL entry points that Raylib doesn't wrap, looked up through the system's GL library.</summary>
static unsafe class GlProcs
{
    /// <summary>A function that looks up a GL entry point by name (0 when the GL has none), or null when there is no
    /// system GL to ask.</summary>
    public static Func<string, nint>? Lookup()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gpa)) return null;
        var get = (delegate* unmanaged<byte*, nint>)gpa;
        return name =>
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return get(b);
        };
    }
}
