using System.Numerics;

namespace SteelWarden.Game.Playthrough;

/// <summary>Walks the player over the house's floor and lets an alert robot chase them from a few metres off: every
/// spot where a standing player can be must be one where the robot gets close enough to attack. Used by the game
/// tests on a sample of spots and, over every spot, by the bench's "kill-sweep" report.</summary>
public sealed class KillSweep
{
    /// <summary>How long one chase may take from its start a few metres off.</summary>
    public const float TimeLimit = 6f;
    /// <summary>The player's body radius: a spot where it fits is one the player can stand on.</summary>
    const float PlayerRadius = 0.3f;

    public readonly GameHost host;
    enemy_R2 robot;
    readonly Transform player;
    readonly AddLive panel;
    readonly NavMeshPath path = new();

    public KillSweep(int seed = 3)
    {
        host = new GameHost(seed);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        robot = host.Script<enemy_R2>("Robot1");
        player = host.Find("Player").transform;
        panel = robot.AddLive.GetComponent<AddLive>()!;
    }

    public readonly record struct Result(Vector3 spot, bool attacked, float seconds, float closest);

    /// <summary>Every spot of the house where a standing player fits and is not in a hiding place, on a square
    /// lattice of <paramref name="spacing"/> through the plan's cell centres.</summary>
    public List<Vector3> Spots(float spacing = HousePlan.CellSize)
    {
        var grid = host.engine.Get<NavMeshSystem>().grid;
        var list = new List<Vector3>();
        var first = HousePlan.CellCenter(0, 0);
        for (float pz = first.Z; pz < HousePlan.Rows * HousePlan.CellSize; pz += spacing)
            for (float px = first.X; px < HousePlan.Columns * HousePlan.CellSize; px += spacing)
            {
                var p = new Vector3(px, 0f, pz);
                if (!grid.CellAt(p, out int x, out int z) || !grid.IsWalkable(x, z, PlayerRadius)) continue;
                if (HousePlan.RoomAt(p) is null) continue; // outdoors, past the exit
                bool hidden = false;
                foreach (var w in HousePlan.Wardrobes)
                    if (Vector3.Distance(w.hidePoint, p + new Vector3(0, PlayerRig.PivotHeight, 0)) < 1.5f) hidden = true;
                if (!hidden) list.Add(p);
            }
        return list;
    }

    /// <summary>Stands the player on <paramref name="spot"/>, puts the robot a few metres off on its walk mesh, keeps
    /// it alert and steps until it attacks or the time is up. A chase that stalls (say at a door leaf that an earlier
    /// chase left open) is tried again from up to two other starts: a spot fails only when no chase ends in an attack.
    /// A robot that attacked is replaced as after a paid life.</summary>
    public Result Chase(Vector3 spot)
    {
        var at = new Vector3(spot.X, PlayerRig.PivotHeight, spot.Z);
        player.position = at;
        starts.Clear();
        Starts(at, starts);
        if (starts.Count == 0) return new Result(spot, false, 0f, float.NaN);
        float closest = float.MaxValue;
        foreach (var start in starts)
        {
            var agent = robot.GetComponent<NavMeshAgent>()!;
            agent.Warp(start);
            int frames = (int)(TimeLimit / GameHost.FrameTime);
            for (int i = 0; i < frames; i++)
            {
                player.position = at;
                robot.isVisible = robot.isVisible2 = true;
                host.Step();
                closest = MathF.Min(closest, robot.dist);
                if (!robot.i) continue;
                Renew();
                return new Result(spot, true, (i + 1) * GameHost.FrameTime, closest);
            }
        }
        return new Result(spot, false, TimeLimit, closest);
    }

    readonly List<Vector3> starts = new();

    /// <summary>Up to three points of the robot's walk mesh in the player's room (so that no shut door stands
    /// between), 2 to 3.5 m from them by a path of at most 6 m, in different directions.</summary>
    void Starts(Vector3 at, List<Vector3> into)
    {
        for (int k = 0; k < 24 && into.Count < 3; k++)
        {
            float a = (k * 7 % 24) * MathF.PI / 12f; // round the circle in big steps, so that the starts differ
            float r = 2f + 1.5f * (k % 3) / 2f;
            var probe = new Vector3(at.X + r * MathF.Sin(a), 0f, at.Z + r * MathF.Cos(a));
            if (!NavMesh.SamplePosition(probe, out var hit, 1f)) continue;
            if (Flat(hit.position, at) < 1.9f || HousePlan.RoomAt(hit.position) != HousePlan.RoomAt(at)) continue;
            if (!NavMesh.CalculatePath(hit.position, at, NavMesh.AllAreas, path)) continue;
            if (Length(path) > 6f) continue; // a partial path too: the player may stand where the robot can't go

            into.Add(hit.position);
        }
    }

    /// <summary>The robot that attacked is replaced by a fresh one, as the paid extra life does, so that no death
    /// sequence runs on.</summary>
    void Renew()
    {
        var old = robot;
        old.Restart();
        panel.DisAttak();
        host.Step();
        robot = GameObject.FindWithTag("Enemy")!.GetComponent<enemy_R2>()!;
        robot.GetComponent<NavMeshAgent>()!.enabled = true;
        robot.DeathScreen.SetActive(false);
    }

    static float Length(NavMeshPath p)
    {
        var c = p.corners;
        float s = 0f;
        for (int i = 1; i < c.Length; i++) s += Vector3.Distance(c[i - 1], c[i]);
        return s;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
