/*
 * Asks the system's OpenGL library for the driver's strings through glGetString, which needs a
 * current GL context on the calling thread, and otherwise settles for the version Raylib reports.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SteelWarden.Desktop;

/// <summary>Names the OpenGL driver the window got, for the start-up log line.</summary>
static unsafe class GlInfo
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;

    public static string Describe()
    {
        string fallback = $"OpenGL {Rlgl.GetVersion()}";
        try
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            // A missing library or export gives the fallback instead of an exception.
            if (!NativeLibrary.TryLoad(lib, out var h) || !NativeLibrary.TryGetExport(h, "glGetString", out var fn)) return fallback;
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            string? renderer = Marshal.PtrToStringUTF8((nint)getString(GL_RENDERER));
            string? version = Marshal.PtrToStringUTF8((nint)getString(GL_VERSION));
            string? vendor = Marshal.PtrToStringUTF8((nint)getString(GL_VENDOR));
            // Only renderer and version are required; a null vendor just leaves the parentheses
            // empty.
            if (renderer is null || version is null) return fallback;
            return $"{renderer} ({vendor}), OpenGL {version}";
        }
        catch (Exception) { return fallback; }
    }
}
