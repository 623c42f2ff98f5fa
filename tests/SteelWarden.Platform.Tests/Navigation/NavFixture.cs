namespace SteelWarden.Platform.Tests.Navigation;

/// <summary>Small floor plans built from box colliders, as a level builder would lay them out.</summary>
internal sealed class NavFixture
{
    public readonly Engine engine = new();
    public readonly List<(Vector2 min, Vector2 max)> walls = new();
    public NavMeshAgent agent = null!;

    public NavMeshSystem nav => engine.Get<NavMeshSystem>();

    /// <summary>Loads a scene with a floor over [x0, x1] x [z0, x1], the walls and objects that <paramref name="build"/> adds,
    /// and an agent standing at <paramref name="agentAt"/> (none when null).</summary>
    public NavFixture(Action<NavFixture> build, Vector3? agentAt = null, float radius = 0.35f, float x0 = -1, float z0 = -1, float x1 = 11, float z1 = 11)
    {
        engine.scenes.Register(0, "nav", () =>
        {
            Box("Floor", new Vector3(x0, -0.2f, z0), new Vector3(x1, 0f, z1));
            build(this);
            if (agentAt is { } at)
            {
                var go = new GameObject("Robot1") { tag = "Enemy" };
                go.transform.position = at;
                agent = go.AddComponent<NavMeshAgent>();
                agent.radius = radius;
            }
        });
        engine.scenes.LoadNow(0);
    }

    public GameObject Box(string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name);
        go.transform.position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().size = max - min;
        return go;
    }

    /// <summary>A full-height wall over [x0, x1] x [z0, z1].</summary>
    public GameObject Wall(float x0, float z0, float x1, float z1)
    {
        walls.Add((new Vector2(x0, z0), new Vector2(x1, z1)));
        return Box("Wall", new Vector3(x0, 0f, z0), new Vector3(x1, 2.8f, z1));
    }

    /// <summary>Walls round [0, 10] x [0, 10].</summary>
    public void OuterWalls()
    {
        Wall(-0.2f, -0.2f, 10.2f, 0f);
        Wall(-0.2f, 10f, 10.2f, 10.2f);
        Wall(-0.2f, 0f, 0f, 10f);
        Wall(10f, 0f, 10.2f, 10f);
    }

    /// <summary>A wall across the room at z = 5 with a doorway of <paramref name="door"/> metres centred on x = <paramref name="at"/>.</summary>
    public void DividingWall(float door = 1f, float at = 5f)
    {
        Wall(0f, 4.9f, at - door / 2, 5.1f);
        Wall(at + door / 2, 4.9f, 10f, 5.1f);
    }

    /// <summary>An L-shaped corridor two metres wide: east along z in [0, 2], then north along x in [6, 8].</summary>
    public void LCorridor()
    {
        Wall(-0.2f, -0.2f, 8.2f, 0f);
        Wall(-0.2f, 2f, 6f, 2.2f);
        Wall(-0.2f, 0f, 0f, 2f);
        Wall(8f, 0f, 8.2f, 10f);
        Wall(5.8f, 2.2f, 6f, 10f);
        Wall(5.8f, 10f, 8.2f, 10.2f);
    }

    public Vector3 AgentPos => agent.transform.position;

    /// <summary>Distance from the agent's centre to the nearest wall, seen from above.</summary>
    public float WallDistance()
    {
        var p = new Vector2(AgentPos.X, AgentPos.Z);
        float best = float.MaxValue;
        foreach (var (min, max) in walls)
        {
            var q = Vector2.Clamp(p, min, max);
            best = MathF.Min(best, Vector2.Distance(p, q));
        }
        return best;
    }

    /// <summary>Steps 50 frames a second until the agent stops short of its destination or the time runs out; returns the seconds taken.</summary>
    public float WalkUntilStill(float maxSeconds = 20f, Action? eachFrame = null)
    {
        const float dt = 0.02f;
        float t = 0f;
        int still = 0;
        while (t < maxSeconds)
        {
            var before = AgentPos;
            engine.Step(1, dt);
            t += dt;
            eachFrame?.Invoke();
            still = Vector3.DistanceSquared(before, AgentPos) < 1e-10f ? still + 1 : 0;
            if (still >= 5) break;
        }
        return t;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float d = 0f;
        for (int i = 1; i < corners.Count; i++) d += Flat(corners[i - 1], corners[i]);
        return d;
    }

    /// <summary>The first point of the path, a centimetre at a time, that lies in a cell an agent of <paramref name="radius"/>
    /// doesn't fit in; null when there is none.</summary>
    public static Vector3? OffTheWalkableCells(NavGrid g, IReadOnlyList<Vector3> corners, float radius)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            int steps = (int)(Flat(corners[i - 1], corners[i]) / 0.01f) + 1;
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / (float)steps);
                if (!g.CellAt(p, out int x, out int z) || !g.IsWalkable(x, z, radius)) return p;
            }
        }
        return null;
    }
}
