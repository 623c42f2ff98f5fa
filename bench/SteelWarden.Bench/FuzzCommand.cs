using System.Diagnostics;
using SteelWarden.Playthrough;

namespace SteelWarden.Bench;

/// <summary><c>fuzz [COUNT] [SEED] [OUT]</c>: COUNT fuzzed save files (default a million) through the save reader;
/// on a failure the input goes to OUT (default fuzz-SEED.json).</summary>
public static class FuzzCommand
{
    public static int Run(string[] args)
    {
        long count = args.Length > 1 ? long.Parse(args[1]) : 1_000_000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        string output = args.Length > 3 ? args[3] : $"fuzz-{seed}.json";
        var clock = Stopwatch.StartNew();
        var o = SaveFuzz.Run(seed, count);
        Console.WriteLine($"fuzz seed {seed}: {o.inputs} inputs, {o.records} read as records, {o.notRecords} refused, " +
                          $"{clock.Elapsed.TotalSeconds:F1} s");
        if (o.failure is null) { Console.WriteLine("fuzz: no failure"); return 0; }
        File.WriteAllBytes(output, o.failingInput!);
        Console.WriteLine($"fuzz FAILED at input {o.inputs}: {o.failure}; the input is in {Path.GetFullPath(output)}");
        return 1;
    }
}
