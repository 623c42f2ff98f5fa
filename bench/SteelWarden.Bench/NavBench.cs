using System.Numerics;
using BenchmarkDotNet.Attributes;
using SteelWarden.Platform;

/// <summary>Walk-mesh bake and path queries over a house-sized floor: 25 x 20 m cut into a 5 x 4 grid of rooms by walls
/// with 1 m doorways, a table in every room, cells of 0.1 m.</summary>
[MemoryDiagnoser]
public class NavBench
{
    Engine engine = null!;
    NavMeshSystem nav = null!;
    NavGrid grid = null!;
    NavMeshAgent agent = null!;
    readonly List<Vector3> corners = new();
    int flip;

    static readonly Vector3 CornerA = new(1f, 0f, 1f), CornerB = new(24f, 0f, 19f);

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.log.echo = false;
        engine.scenes.Register(0, "house", BuildHouse);
        engine.scenes.LoadNow(0);
        nav = engine.Get<NavMeshSystem>();
        grid = nav.grid;
        agent = GameObject.Find("Robot1")!.GetComponent<NavMeshAgent>()!;
    }

    static void BuildHouse()
    {
        Box(new Vector3(-0.5f, -0.3f, -0.5f), new Vector3(25.5f, 0f, 20.5f));
        Box(new Vector3(-0.2f, 0f, -0.2f), new Vector3(25.2f, 2.8f, 0f));
        Box(new Vector3(-0.2f, 0f, 20f), new Vector3(25.2f, 2.8f, 20.2f));
        Box(new Vector3(-0.2f, 0f, 0f), new Vector3(0f, 2.8f, 20f));
        Box(new Vector3(25f, 0f, 0f), new Vector3(25.2f, 2.8f, 20f));
        for (int i = 1; i < 5; i++)
            for (int j = 0; j < 4; j++)
            {
                // a wall at x = 5i across row j, with a doorway in its middle, and the same along z
                float x = 5f * i, z0 = 5f * j, z1 = z0 + 5f;
                Box(new Vector3(x - 0.1f, 0f, z0), new Vector3(x + 0.1f, 2.8f, z0 + 2f));
                Box(new Vector3(x - 0.1f, 0f, z0 + 3f), new Vector3(x + 0.1f, 2.8f, z1));
                Box(new Vector3(x - 0.1f, 2.1f, z0 + 2f), new Vector3(x + 0.1f, 2.8f, z0 + 3f));
            }
        for (int j = 1; j < 4; j++)
            for (int i = 0; i < 5; i++)
            {
                float z = 5f * j, x0 = 5f * i, x1 = x0 + 5f;
                Box(new Vector3(x0, 0f, z - 0.1f), new Vector3(x0 + 2f, 2.8f, z + 0.1f));
                Box(new Vector3(x0 + 3f, 0f, z - 0.1f), new Vector3(x1, 2.8f, z + 0.1f));
            }
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 4; j++)
                Box(new Vector3(5f * i + 1.2f, 0f, 5f * j + 3.2f), new Vector3(5f * i + 2.4f, 0.75f, 5f * j + 4f));
        var robot = new GameObject("Robot1");
        robot.transform.position = CornerA;
        robot.AddComponent<NavMeshAgent>();
    }

    static void Box(Vector3 min, Vector3 max)
    {
        var go = new GameObject("Box");
        go.transform.position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().size = max - min;
    }

    [Benchmark(Description = "bake the house")]
    public int Bake()
    {
        engine.Bind();
        return nav.Bake().width;
    }

    [Benchmark(Description = "path corner to corner of the house")]
    public int PathAcross() => grid.FindPath(CornerA, CornerB, 0.35f, 1f, corners) == NavMeshPathStatus.PathComplete ? corners.Count : -1;

    [Benchmark(Description = "path into the next room")]
    public int PathNextRoom() => grid.FindPath(new Vector3(2.5f, 0f, 2.5f), new Vector3(7.5f, 0f, 2.5f), 0.35f, 1f, corners) == NavMeshPathStatus.PathComplete ? corners.Count : -1;

    [Benchmark(Description = "agent: new destination two rooms away")]
    public bool RetargetFar()
    {
        flip ^= 1;
        return agent.SetDestination(flip == 0 ? new Vector3(13f, 0f, 12f) : new Vector3(7f, 0f, 13f));
    }

    [Benchmark(Description = "agent: chase target moved 0.3 m")]
    public bool RetargetNear()
    {
        // a chase moves the target a little every frame
        flip ^= 1;
        return agent.SetDestination(flip == 0 ? new Vector3(13f, 0f, 12f) : new Vector3(13.2f, 0f, 12.2f));
    }

    [Benchmark(Description = "frame with one agent walking")]
    public void AgentFrame()
    {
        if (agent.remainingDistance < 0.5f)
        {
            flip ^= 1;
            agent.SetDestination(flip == 0 ? CornerB : CornerA);
        }
        engine.Step(1, 0.02f);
    }
}
