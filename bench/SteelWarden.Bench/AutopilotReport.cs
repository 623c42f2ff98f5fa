using System.Globalization;
using SteelWarden.Game.Playthrough;

namespace SteelWarden.Bench;

/// <summary>`autopilot [--seeds N] [--first S] [--dt SECONDS] [--difficulty 1,2,3] [--limit SECONDS] [--trace] [--no-robot]`: the
/// autopilot plays the house over seeds S..S+N-1 on each difficulty, headless at a fixed frame time, and prints per
/// difficulty how many runs escaped, the median and worst time to escape, and the deaths and where they happened.</summary>
public static class AutopilotReport
{
    public static void Run(string[] args)
    {
        int seeds = 50, first = 1;
        float dt = 1f / 60f, limit = 20 * 60f;
        var difficulties = new List<int> { 1, 2, 3 };
        bool trace = false, robot = true;
        for (int i = 1; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--first": first = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--dt": dt = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--limit": limit = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--difficulty": difficulties = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--trace": trace = true; break;
                case "--no-robot": robot = false; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        Console.WriteLine($"autopilot: seeds {first}..{first + seeds - 1}, dt {dt:0.#####} s, at most {limit / 60:0.#} simulated minutes a run");
        var results = new List<PilotResult>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (int d in difficulties)
            for (int s = first; s < first + seeds; s++)
            {
                var r = AutopilotRuns.Run(s, d, dt, limit, trace ? line => Console.WriteLine($"  [{HouseRun.Name(d)} {s}] {line}") : null, robot);
                results.Add(r);
                if (trace) Console.WriteLine($"  [{HouseRun.Name(d)} {s}] {r.outcome} at {r.seconds:F0} s");
            }
        Console.Write(AutopilotRuns.Report(results));
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:F0} s of real time)");
    }
}
