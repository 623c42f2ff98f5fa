using System.Diagnostics;
using SteelWarden.Game;
using SteelWarden.Playthrough;

namespace SteelWarden.Bench;

/// <summary><c>soak [MINUTES] [LOADS]</c>: the monkey plays MINUTES simulated minutes (default 30) across the scenes,
/// then the scenes are loaded LOADS times (default 200) in turn; every simulated minute and every 20 loads it reports
/// the managed heap after a full collection, the live game objects, and how many objects of scenes already left are
/// still in memory.</summary>
public static class SoakCommand
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
        int loads = args.Length > 2 ? int.Parse(args[2]) : 200;
        var clock = Stopwatch.StartNew();
        using var run = new MonkeyRun(4, GameScenes.MainMenu);
        var left = new List<WeakReference>();
        int lastScene = -1;
        Console.WriteLine("  time      heap MB  objects  left-behind  scene loads");
        Report("start");
        double nextReport = 60;
        while (run.seconds < minutes * 60)
        {
            if (!run.Step()) { Console.WriteLine($"soak: the monkey failed: {run.failure}"); return 1; }
            int s = run.engine.scenes.activeScene.buildIndex;
            if (s != lastScene) { Remember(); lastScene = s; }
            if (run.seconds >= nextReport) { Report($"{run.seconds / 60:F0} min"); nextReport += 60; }
        }
        int[] order = { GameScenes.House, GameScenes.MainMenu, GameScenes.Information };
        for (int i = 0; i < loads; i++)
        {
            Remember();
            run.engine.scenes.LoadNow(order[i % order.Length]);
            for (int f = 0; f < 5; f++) run.Step();
            if ((i + 1) % 20 == 0) Report($"load {i + 1}");
        }
        Console.WriteLine($"soak: {minutes} simulated minutes and {loads} scene loads in {clock.Elapsed.TotalSeconds:F0} s");
        return 0;

        void Remember()
        {
            // the objects of the scene in play: once it is left they should all be gone
            foreach (var o in run.engine.AllObjects) left.Add(new WeakReference(o));
        }

        void Report(string when)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            var live = new HashSet<object>(run.engine.AllObjects);
            int behind = 0;
            foreach (var w in left) if (w.Target is { } o && !live.Contains(o)) behind++;
            left.RemoveAll(w => !w.IsAlive);
            Console.WriteLine($"  {when,-9} {heap / 1048576.0,8:F1} {run.engine.AllObjects.Count,8} {behind,12} {run.sceneLoads,12}");
        }
    }
}
