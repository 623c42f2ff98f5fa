using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop;

/// <summary>What each step of a window frame costs (<c>--view NAME --phases</c>): the scripts, the 3D pass, putting the
/// offscreen picture on the window, the UI, and the swap. At the end of each step the GL is made to finish its work,
/// so a step's time is its own and not the wait for an earlier one; the frame as a whole gets a little slower for
/// it. Each step is timed on the clock and in CPU time over every thread of the process (the GL's rasteriser threads
/// do nearly all of the drawing). The line at the end gives the medians after the warm-up.</summary>
sealed unsafe class FramePhases
{
    public enum Step { Scripts, Scene3D, Present, Ui, Swap }

    static readonly string[] names = { "scripts", "3d", "present", "ui", "swap" };
    readonly List<double>[] wall = new List<double>[names.Length], cpu = new List<double>[names.Length];
    readonly bool[] seen = new bool[names.Length];
    delegate* unmanaged<void> finish;
    long lastTicks, lastCpuNs;
    int frame;

    public FramePhases()
    {
        for (int i = 0; i < names.Length; i++) { wall[i] = new List<double>(1024); cpu[i] = new List<double>(1024); }
    }

    /// <summary>A frame begins (before the scripts run).</summary>
    public void Begin()
    {
        if (finish == null && GlProcs.Lookup() is { } F) finish = (delegate* unmanaged<void>)F("glFinish");
        frame++;
        lastTicks = Stopwatch.GetTimestamp();
        lastCpuNs = CpuNs();
    }

    /// <summary>The step <paramref name="step"/> has ended: its GL work is finished and it is timed.</summary>
    public void End(Step step)
    {
        if (frame == 0) return;
        if (step != Step.Scripts)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (finish != null) finish();
        }
        long ticks = Stopwatch.GetTimestamp(), cpuNs = CpuNs();
        int i = (int)step;
        seen[i] = true;
        if (frame > ViewBench.WarmUpFrames)
        {
            wall[i].Add((ticks - lastTicks) * 1000.0 / Stopwatch.Frequency);
            cpu[i].Add((cpuNs - lastCpuNs) / 1e6);
        }
        lastTicks = ticks;
        lastCpuNs = cpuNs;
    }

    /// <summary><c>phases: scripts=W/C 3d=W/C present=W/C ui=W/C swap=W/C</c> (median ms on the clock / of CPU);
    /// a step the frames never had (the present at High) is left out.</summary>
    public string Line()
    {
        var sb = new System.Text.StringBuilder("phases:");
        for (int i = 0; i < names.Length; i++)
        {
            if (!seen[i] || wall[i].Count == 0) continue;
            sb.Append(CultureInfo.InvariantCulture, $" {names[i]}={Median(wall[i]):F2}/{Median(cpu[i]):F2}");
        }
        sb.Append(" (ms on the clock/CPU ms, medians)");
        return sb.ToString();
    }

    internal static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) * 0.5;
    }

    const int CLOCK_PROCESS_CPUTIME_ID = 2;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, long* timespec);

    /// <summary>CPU time of the whole process, every thread, in nanoseconds (to the nanosecond, unlike the tick-counted
    /// process times).</summary>
    static long CpuNs()
    {
        if (!OperatingSystem.IsLinux()) return Environment.CpuUsage.TotalTime.Ticks * 100;
        long* t = stackalloc long[2];
        return ClockGetTime(CLOCK_PROCESS_CPUTIME_ID, t) == 0 ? t[0] * 1_000_000_000L + t[1] : 0;
    }
}
