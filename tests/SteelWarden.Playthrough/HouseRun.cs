using System.Numerics;

namespace SteelWarden.Game.Playthrough;

/// <summary>A fresh visit to the real house, headless, as the menu would start it: the settings of a new run with the
/// chosen difficulty (and Impossible mode), the robot seeing, the given seed for every random choice.</summary>
public static class HouseRun
{
    public static GameHost Start(int seed, int difficulty, bool impossible = false, float dt = GameHost.FrameTime)
    {
        GameHost.ResetHolders();
        SceneSource.difficulty = difficulty;
        SceneSource.ImposibleMode = impossible;
        var host = new GameHost(seed);
        host.engine.log.echo = false;
        host.engine.Bind();
        host.engine.scenes.LoadNow(GameScenes.House);
        host.Step(1, dt);
        return host;
    }

    /// <summary>The difficulty's name in reports.</summary>
    public static string Name(int difficulty, bool impossible = false)
        => impossible ? "Impossible" : difficulty switch { 1 => "Easy", 2 => "Normal", _ => "Hard" };
}

/// <summary>How long the robot leaves a player alone who stands still where they woke up.</summary>
public static class Opening
{
    /// <summary>Seconds from the start until the robot first sees a player standing still at the start, or null when it
    /// has not within <paramref name="limit"/> seconds.</summary>
    public static float? FirstSeen(int seed, int difficulty, float limit, float dt = 1f / 30f)
    {
        var host = HouseRun.Start(seed, difficulty, dt: dt);
        var robot = host.Script<enemy_R2>("Robot1");
        float t = dt;
        while (t < limit)
        {
            host.Step(1, dt);
            t += dt;
            if (robot.isVisible) return t;
        }
        return null;
    }
}

/// <summary>Which patrol points the robot comes to while nobody disturbs it.</summary>
public static class PatrolVisits
{
    /// <summary>For each patrol point, how many times the robot arrived within 2 m of it (on the floor plan) over
    /// <paramref name="seconds"/>, the player standing still at the start.</summary>
    public static int[] Count(int seed, int difficulty, float seconds, float dt = 1f / 30f)
    {
        var host = HouseRun.Start(seed, difficulty, dt: dt);
        var robot = host.Script<enemy_R2>("Robot1");
        var points = robot.WalkPositions;
        var counts = new int[points.Length];
        var near = new bool[points.Length];
        for (float t = 0; t < seconds; t += dt)
        {
            host.Step(1, dt);
            var r = robot.transform.position;
            for (int k = 0; k < points.Length; k++)
            {
                var p = points[k].position;
                bool n = new Vector2(r.X - p.X, r.Z - p.Z).Length() < 2f;
                if (n && !near[k]) counts[k]++;
                near[k] = n;
            }
        }
        return counts;
    }
}
