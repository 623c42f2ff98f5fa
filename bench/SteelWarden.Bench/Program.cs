using BenchmarkDotNet.Running;

public static class Program
{
    public static void Main(string[] args)
    {
        // Steady walking allocation: bytes per frame over 10,000 frames, measured on this thread, with the debug
        // lines going to a log file as in the desktop program (its buffer goes out several times in the run).
        if (args.Length > 0 && args[0] == "walk-alloc")
        {
            var w = new SteelWarden.Bench.Walker();
            string logDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "steelwarden-walk-" + System.Guid.NewGuid().ToString("N"));
            using var log = new SteelWarden.Desktop.LogFile(w.host.engine, logDir, System.IO.TextWriter.Null, System.IO.TextWriter.Null);
            w.Warm(600);
            foreach (var name in (System.Environment.GetEnvironmentVariable("SW_OFF") ?? "").Split(',', System.StringSplitOptions.RemoveEmptyEntries))
                foreach (var b in SteelWarden.Platform.Core.Object.FindObjectsOfType<SteelWarden.Platform.Core.MonoBehaviour>())
                    if (b.GetType().Name == name) b.enabled = false;
            const int frames = 10_000;
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) w.Frame();
            long bytes = System.GC.GetAllocatedBytesForCurrentThread() - before;
            System.Console.WriteLine($"walking: {bytes} bytes over {frames} frames = {bytes / (double)frames:F1} bytes per frame");
            return;
        }
        if (args.Length > 0 && args[0] == "autopilot") { SteelWarden.Bench.AutopilotReport.Run(args); return; }
        // monkey, fuzz, kill-test, soak: the long hostile runs
        if (SteelWarden.Bench.HostileCommands.TryRun(args, out int hostile)) System.Environment.Exit(hostile);
        if (args.Length > 0 && args[0] == "opening") { SteelWarden.Bench.OpeningReport.Run(args); return; }
        // Every spot of the house where a standing player fits: does a chasing robot attack within the time limit?
        if (args.Length > 0 && args[0] == "kill-sweep")
        {
            SteelWarden.Bench.KillSweepReport.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
