using System.Numerics;

namespace SteelWarden.Game.Playthrough;

/// <summary>Where the robot will be and which way it will look over the next seconds, read off what a watching player
/// knows of it: the way it is walking (it faces where it goes), the stand at the end of that way (it pauses at a
/// patrol point, or searches where it last saw the player, looking the way it came), and after the stand any of its
/// patrol points, since which one comes next is drawn by chance.</summary>
public sealed class RobotForecast
{
    /// <summary>Seconds between two forecast poses.</summary>
    public const float Step = 0.5f;
    public const float Horizon = 10f;
    static readonly int Count = (int)(Horizon / Step) + 1;

    /// <summary>One way things may go: the robot's feet and its flat facing at 0, Step, 2 Step, ... seconds.</summary>
    public sealed class Branch
    {
        public readonly Vector3[] pos = new Vector3[Count];
        public readonly Vector3[] fwd = new Vector3[Count];
    }

    public readonly List<Branch> branches = new();
    readonly List<Branch> pool = new();
    readonly NavMeshPath navPath = new();
    readonly List<Vector3> leg = new();
    readonly Dictionary<(int, int, int), Vector3[]> routes = new();

    /// <param name="standLeft">how long it stands at the end of its way once there (what is left of the stand when it
    /// already stands)</param>
    /// <param name="standing">it has not moved of late (a pause, a search, or held up on its way): it stands where it is,
    /// looking the way it does, until the stand is over</param>
    public void Update(enemy_R2 robot, float standLeft, bool standing)
    {
        foreach (var b in branches) pool.Add(b);
        branches.Clear();
        var agent = robot.GetComponent<NavMeshAgent>()!;
        float v = MathF.Max(0.5f, agent.speed);
        var at = Flat(robot.transform.position);
        var facing = FlatDir(robot.transform.forward, Vector3.UnitZ);

        // the way ahead: from where it stands through the corners it has still to reach
        leg.Clear();
        leg.Add(at);
        var corners = agent.pathCorners;
        if (agent.hasPath && corners.Count > 0)
        {
            var steer = agent.steeringTarget;
            int next = corners.Count - 1;
            for (int i = 0; i < corners.Count; i++)
                if (Vector3.DistanceSquared(corners[i], steer) < 1e-6f) { next = i; break; }
            for (int i = next; i < corners.Count; i++) leg.Add(Flat(corners[i]));
        }
        var main = Take();
        branches.Add(main);
        Vector3 end, endFacing;
        int k0;
        if (standing)
        {
            k0 = Math.Min(Count, (int)MathF.Ceiling(standLeft / Step));
            for (int k = 0; k < Count; k++) { main.pos[k] = at; main.fwd[k] = facing; }
            end = at;
            endFacing = facing;
            // then on along the way it has
            if (k0 < Count && leg.Count > 1)
            {
                var b = Take();
                Array.Copy(main.pos, b.pos, k0);
                Array.Copy(main.fwd, b.fwd, k0);
                Walk(b, k0, leg, v, facing, out _);
                branches.Add(b);
            }
        }
        else
        {
            float walkEnd = Walk(main, 0, leg, v, facing, out endFacing);
            end = leg[^1];
            k0 = (int)MathF.Ceiling((walkEnd + standLeft) / Step);
            for (int k = 0; k < Count; k++)
                if (k * Step >= walkEnd) { main.pos[k] = end; main.fwd[k] = endFacing; }
        }
        if (k0 >= Count) return;

        // after the stand: off to any patrol point
        var points = robot.WalkPositions;
        for (int p = 0; p < points.Length && p < 6; p++)
        {
            var route = Route(end, points[p].position with { Y = 0f });
            if (route is null) continue;
            var b = Take();
            Array.Copy(main.pos, b.pos, k0);
            Array.Copy(main.fwd, b.fwd, k0);
            leg.Clear();
            leg.AddRange(route);
            Walk(b, k0, leg, v, endFacing, out _);
            branches.Add(b);
        }
    }

    Branch Take()
    {
        if (pool.Count == 0) return new Branch();
        var b = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return b;
    }

    /// <summary>The walk from pose <paramref name="k0"/> on along the corners; the seconds (from now) when it ends.</summary>
    static float Walk(Branch b, int k0, List<Vector3> way, float v, Vector3 facing, out Vector3 lastFacing)
    {
        int seg = 0;
        float into = 0f;
        var f = facing;
        float t0 = k0 * Step, ends = t0;
        float total = 0f;
        for (int i = 1; i < way.Count; i++) total += (way[i] - way[i - 1]).Length();
        ends = t0 + total / v;
        for (int k = k0; k < Count; k++)
        {
            float walked = (k - k0) * Step * v;
            // find the point that far along
            float left = walked;
            seg = 0;
            into = 0f;
            var p = way[0];
            for (int i = 1; i < way.Count; i++)
            {
                float len = (way[i] - way[i - 1]).Length();
                if (left <= len) { seg = i; into = left; break; }
                left -= len;
                seg = i;
                into = len;
            }
            if (seg > 0)
            {
                var a = way[seg - 1];
                var c = way[seg];
                float len = (c - a).Length();
                p = len > 1e-4f ? a + (c - a) * MathF.Min(1f, into / len) : c;
                if (len > 1e-4f) f = (c - a) / len;
            }
            b.pos[k] = p;
            b.fwd[k] = f;
        }
        lastFacing = f;
        return ends;
    }

    Vector3[]? Route(Vector3 from, Vector3 to)
    {
        var key = ((int)(from.X * 2f), (int)(from.Z * 2f), (int)(to.X * 4f + to.Z * 400f));
        if (routes.TryGetValue(key, out var known)) return known;
        Vector3[]? r = null;
        if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, navPath) && navPath.status == NavMeshPathStatus.PathComplete)
        {
            r = navPath.corners;
            for (int i = 0; i < r.Length; i++) r[i] = Flat(r[i]);
        }
        if (routes.Count > 4000) routes.Clear();
        routes[key] = r!;
        return r;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    static Vector3 FlatDir(Vector3 d, Vector3 fallback)
    {
        d.Y = 0;
        return d.LengthSquared() < 1e-6f ? fallback : Vector3.Normalize(d);
    }
}
