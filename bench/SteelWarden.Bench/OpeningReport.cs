using SteelWarden.Game.Playthrough;

namespace SteelWarden.Bench;

/// <summary>`opening [seeds] [limit]`: when the robot first sees a player who stands still in the start room, per
/// difficulty over seeds 1..N (never = not within the limit).</summary>
public static class OpeningReport
{
    public static void Run(string[] args)
    {
        int seeds = args.Length > 1 ? int.Parse(args[1]) : 10;
        float limit = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        for (int d = 1; d <= 3; d++)
        {
            var times = new List<string>();
            int early = 0;
            for (int s = 1; s <= seeds; s++)
            {
                float? t = Opening.FirstSeen(s, d, limit);
                if (t < 60f) early++;
                times.Add(t is float v ? v.ToString("F0") : "never");
            }
            var visits = PatrolVisits.Count(1, d, 20 * 60f);
            System.Console.WriteLine($"{HouseRun.Name(d),-7} arrivals at patrol points 0..{visits.Length - 1} in 20 min (seed 1): {string.Join(" ", visits)}");
            System.Console.WriteLine($"{HouseRun.Name(d),-7} first seen before 60 s in {early}/{seeds}; first seen at (s): {string.Join(" ", times)}");
        }
    }
}
