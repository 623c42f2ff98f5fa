/*
 * Sends a robot after a player at each spot a KillSweep lists and sorts every chase into attacked,
 * not attacked or no start. Only the last two print a line of their own as they occur; the closing
 * line totals all three.
 */
using System.Diagnostics;
using SteelWarden.Game;
using SteelWarden.Game.Playthrough;

namespace SteelWarden.Bench;

/// <summary>The full kill sweep: one chase per spot of the house, the spots without an attack listed.</summary>
public static class KillSweepReport
{
    public static void Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var sweep = new KillSweep();
        // args[0] is the command word, so the optional spacing is args[1], parsed with a dot as
        // decimal separator in any locale.
        float spacing = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : HousePlan.CellSize;
        var spots = sweep.Spots(spacing);
        int attacked = 0, skipped = 0;
        float slowest = 0f;
        foreach (var spot in spots)
        {
            var r = sweep.Chase(spot);
            // NaN in closest marks a chase that had no start for the robot; test it first, or the
            // spot would be reported as a missed attack.
            if (float.IsNaN(r.closest))
            {
                skipped++;
                System.Console.WriteLine($"no start: ({spot.X:F2}, {spot.Z:F2}) ({HousePlan.RoomAt(spot)?.name})");
                continue;
            }
            if (r.attacked) { attacked++; slowest = MathF.Max(slowest, r.seconds); continue; }
            var cell = HousePlan.CellOf(spot);
            System.Console.WriteLine($"no attack: ({spot.X:F2}, {spot.Z:F2}), cell {cell.col} {cell.row} ({HousePlan.RoomAt(spot)?.name}), " +
                $"closest {r.closest:F2}");
        }
        // The misses are what remains: 200 spots with 190 attacked and 4 skipped give 6. Slowest
        // covers attacked spots only and stays 0 without any.
        System.Console.WriteLine($"kill sweep: {spots.Count} spots, {attacked} attacked (slowest {slowest:F2} s), " +
            $"{spots.Count - attacked - skipped} not, {skipped} with no start for the robot; {clock.Elapsed.TotalSeconds:F0} s");
    }
}
