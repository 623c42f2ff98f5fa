/*
 * Plays whole visits to the house with an autopilot and sums them up as text. Run starts a host,
 * steps the pilot until it reaches an outcome or the time limit, and returns one PilotResult.
 * Report takes a list of such results and writes one line per difficulty. Each run goes through
 * HouseRun.Start, which resets the game's static holders, so it doesn't begin with values left by
 * the run before.
 */
using System.Globalization;
using System.Text;

namespace SteelWarden.Game.Playthrough;

/// <summary>One visit played by the <see cref="Autopilot"/>.</summary>
public readonly record struct PilotResult(int seed, int difficulty, Autopilot.Outcome outcome, float seconds, string? deathRoom,
    string phase, int flights);

/// <summary>Runs the autopilot over seeds and difficulties, headless at a fixed frame time, and reports per difficulty.</summary>
public static class AutopilotRuns
{
    /// <param name="robot">false takes the robot out: the way out alone, through the input</param>
    public static PilotResult Run(int seed, int difficulty, float dt = 1f / 60f, float limit = 20 * 60f, Action<string>? trace = null,
        bool robot = true)
    {
        var host = HouseRun.Start(seed, difficulty, dt: dt);
        // Find throws when no active object has the name, so this has to come after Start has
        // loaded the house.
        if (!robot) host.Find("Robot1").SetActive(false);
        var pilot = new Autopilot(host, dt, trace);
        while (pilot.outcome == Autopilot.Outcome.Playing && pilot.time < limit) pilot.Step();
        // The loop also ends at the limit with the outcome still Playing; that case becomes
        // TimedOut, which Report counts apart from deaths.
        var outcome = pilot.outcome == Autopilot.Outcome.Playing ? Autopilot.Outcome.TimedOut : pilot.outcome;
        return new PilotResult(seed, difficulty, outcome, pilot.time, pilot.deathRoom, pilot.phase, pilot.flights);
    }

    /// <summary>escapes/runs, the median and worst time to escape, deaths and where, per difficulty.</summary>
    public static string Report(IReadOnlyList<PilotResult> results)
    {
        var sb = new StringBuilder();
        foreach (var group in results.GroupBy(r => r.difficulty).OrderBy(g => g.Key))
        {
            var runs = group.ToList();
            var times = runs.Where(r => r.outcome == Autopilot.Outcome.Escaped).Select(r => r.seconds).OrderBy(t => t).ToList();
            var deaths = runs.Where(r => r.outcome == Autopilot.Outcome.Died).ToList();
            var timeouts = runs.Where(r => r.outcome == Autopilot.Outcome.TimedOut).ToList();
            // Relies on the ascending sort above; an even count takes the upper middle, so four
            // escapes give the third fastest.
            string median = times.Count == 0 ? "-" : Minutes(times[times.Count / 2]);
            string worst = times.Count == 0 ? "-" : Minutes(times[^1]);
            sb.Append(CultureInfo.InvariantCulture, $"{HouseRun.Name(group.Key),-7} escapes {times.Count}/{runs.Count}, median {median}, worst {worst}, deaths {deaths.Count}");
            if (deaths.Count > 0)
                sb.Append(" (").Append(string.Join(", ", deaths.GroupBy(d => d.deathRoom).OrderByDescending(g => g.Count())
                    .Select(g => $"{g.Key} {g.Count()}"))).Append(')');
            if (timeouts.Count > 0)
                sb.Append(CultureInfo.InvariantCulture, $", out of time {timeouts.Count} (")
                    .Append(string.Join(", ", timeouts.Select(t => $"seed {t.seed}: {t.phase}"))).Append(')');
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Both parts are cut, not rounded: 125.9 s gives 2:05.
    /// </summary>
    static string Minutes(float s) => string.Create(CultureInfo.InvariantCulture, $"{(int)(s / 60)}:{(int)(s % 60):00}");
}
