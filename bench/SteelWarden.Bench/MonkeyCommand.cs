using System.Diagnostics;
using SteelWarden.Playthrough;

namespace SteelWarden.Bench;

/// <summary><c>monkey [INPUTS] [SEED] [REPLAY]</c>: the monkey from the main menu on, until it has made INPUTS
/// input changes (default a million) or a check fails; then the figures, and on a failure the replay of the whole
/// run to REPLAY (default monkey-SEED.swr), which <c>--replay</c> plays back.</summary>
public static class MonkeyCommand
{
    public static int Run(string[] args)
    {
        long inputs = args.Length > 1 ? long.Parse(args[1]) : 1_000_000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        string replay = args.Length > 3 ? args[3] : $"monkey-{seed}.swr";
        var clock = Stopwatch.StartNew();
        using var run = new MonkeyRun(seed, startScene: 0);
        long nextReport = 100_000;
        while (run.monkey.inputs < inputs && run.Step())
        {
            if (run.monkey.inputs >= nextReport)
            {
                Console.WriteLine($"  {run.monkey.inputs} inputs, {run.frames} frames, {run.sceneLoads} scene loads, {clock.Elapsed.TotalSeconds:F0} s");
                nextReport += 100_000;
            }
        }
        Console.WriteLine($"monkey seed {seed}: {run.monkey.inputs} inputs over {run.frames} frames ({run.seconds / 60:F0} min of play), " +
                          $"{run.sceneLoads} scene loads, frames in menu/house/info {run.framesIn[0]}/{run.framesIn[1]}/{run.framesIn[2]}, " +
                          $"longest in one scene {run.longestScene:F0} s, {clock.Elapsed.TotalSeconds:F0} s of real time");
        Console.WriteLine($"monkey: digest {SteelWarden.Game.GameBuild.Digest(run.engine)}");
        if (Environment.GetEnvironmentVariable("MONKEY_SAVE") is { Length: > 0 } always) run.recording.Save(always);
        if (run.failure is null)
        {
            Console.WriteLine("monkey: no failure");
            return 0;
        }
        run.recording.Save(replay);
        Console.WriteLine($"monkey FAILED: {run.failure}");
        Console.WriteLine($"monkey: the run is in {Path.GetFullPath(replay)}; play it with --replay (headless or in the window)");
        return 1;
    }
}
