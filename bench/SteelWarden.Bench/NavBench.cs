using System.Numerics;
using BenchmarkDotNet.Attributes;
using SteelWarden.Game;

/// <summary>Walk-mesh bake and path queries over a house-sized floor: 25 x 20 m cut into a 5 x 4 grid of rooms by walls
/// with 1 m doorways, a table in every room, cells of 0.1 m.</summary>
[MemoryDiagnoser, MedianColumn]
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

    [Benchmark(Description = "path corner to corner over the cells")]
    public int PathAcrossCells() => grid.FindPath(CornerA, CornerB, 0.35f, 1f, corners, overCells: true) == NavMeshPathStatus.PathComplete ? corners.Count : -1;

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

/// <summary>The real house (scene 1) loaded headless, as the robot's paths see it.</summary>
public sealed class HouseNav
{
    public readonly GameHost host;
    public readonly NavMeshSystem nav;
    public readonly NavGrid grid;
    public readonly float radius;
    public readonly Vector3 robotStart, cornerA, cornerB;
    /// <summary>Where the robot is sent for each patrol point: 1.5 m below it, on the floor.</summary>
    public readonly Vector3[] patrol;

    public HouseNav()
    {
        host = new GameHost();
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        nav = host.engine.Get<NavMeshSystem>();
        grid = nav.grid;
        var robot = GameObject.FindWithTag("Enemy")!;
        radius = robot.GetComponent<NavMeshAgent>()!.radius;
        robotStart = robot.transform.position;
        var walk = robot.GetComponent<enemy_R2>()!.WalkPositions;
        patrol = new Vector3[walk.Length];
        for (int i = 0; i < walk.Length; i++) patrol[i] = walk[i].position - new Vector3(0f, 1.5f, 0f);
        (cornerA, cornerB) = WalkableCorners();
    }

    /// <summary>The walkable cells of the robot's region farthest apart along the diagonal of the house.</summary>
    (Vector3, Vector3) WalkableCorners()
    {
        var labels = grid.Regions(radius);
        grid.CellAt(robotStart, out int fx, out int fz);
        int region = labels[fz * grid.width + fx];
        int lo = -1, hi = -1;
        float loSum = float.MaxValue, hiSum = float.MinValue;
        for (int i = 0; i < labels.Length; i++)
        {
            if (labels[i] != region) continue;
            int x = i % grid.width, z = i / grid.width;
            if (x + z < loSum) { loSum = x + z; lo = i; }
            if (x + z > hiSum) { hiSum = x + z; hi = i; }
        }
        return (grid.CellCenter(lo % grid.width, lo / grid.width), grid.CellCenter(hi % grid.width, hi / grid.width));
    }

    public int Path(Vector3 from, Vector3 to, List<Vector3> corners)
        => grid.FindPath(from, to, radius, nav.snapDistance, corners) == NavMeshPathStatus.PathComplete ? corners.Count : -1;
}

/// <summary>The real house: the robot's path from one corner of its walkable floor to the other, and the bake of the
/// house's walk mesh (with the search pieces for the robot's radius).</summary>
[MemoryDiagnoser, MedianColumn]
public class NavHouseBench
{
    HouseNav house = null!;
    readonly List<Vector3> corners = new();

    [GlobalSetup]
    public void Setup() => house = new HouseNav();

    [Benchmark(Description = "house: path corner to corner of the walkable floor")]
    public int PathAcross() => house.Path(house.cornerA, house.cornerB, corners);

    [Benchmark(Description = "house: bake the walk mesh")]
    public int Bake()
    {
        house.host.engine.Bind();
        return house.nav.Bake().width;
    }
}

/// <summary>The real house: the robot's path from where it waits to each of its patrol points.</summary>
[MemoryDiagnoser, MedianColumn]
public class NavHousePatrolBench
{
    HouseNav house = null!;
    readonly List<Vector3> corners = new();

    [Params(0, 1, 2, 3, 4, 5, 6, 7)]
    public int point;

    [GlobalSetup]
    public void Setup() => house = new HouseNav();

    [Benchmark(Description = "house: path from the robot's start to a patrol point")]
    public int PathToPatrolPoint() => house.Path(house.robotStart, house.patrol[point], corners);
}

/// <summary>One headless frame of the house with the robot chasing the player: it is told it sees them every frame, and
/// the player walks on (turning now and then); whenever the robot comes within 3 m the player is put at the patrol point
/// farthest from it, as a chase target that gets away would be, so that the chase goes on and the robot plans afresh.</summary>
[MemoryDiagnoser, MedianColumn]
public class NavChaseFrameBench
{
    ChaseDriver chase = null!;

    [GlobalSetup]
    public void Setup()
    {
        chase = new ChaseDriver();
        chase.Warm(600);
    }

    [Benchmark(Description = "house frame, the robot chasing")]
    public void HouseFrameChasing() => chase.Frame();
}

public sealed class ChaseDriver
{
    public readonly GameHost host;
    readonly enemy_R2 robot;
    readonly GameObject player;
    readonly Vector3[] points;
    int frame;
    /// <summary>How many times the player got away.</summary>
    public int escapes;

    public ChaseDriver()
    {
        host = new GameHost(seed: 7);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        host.engine.Get<InputState>().SetAxis("Vertical", 1f);
        robot = GameObject.FindWithTag("Enemy")!.GetComponent<enemy_R2>()!;
        player = GameObject.Find("Player")!;
        points = new Vector3[robot.WalkPositions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = robot.WalkPositions[i].position;
    }

    public void Warm(int frames) { for (int i = 0; i < frames; i++) Frame(); }

    public void Frame()
    {
        frame++;
        if (frame % 60 == 0) player.SendMessage("Rotation", new Vector2(370f, 0f));
        var at = robot.transform.position;
        var p = player.transform.position;
        if (Flat(at, p) < 3f)
        {
            int far = 0;
            for (int i = 1; i < points.Length; i++) if (Flat(at, points[i]) > Flat(at, points[far])) far = i;
            player.transform.position = new Vector3(points[far].X, p.Y, points[far].Z);
            escapes++;
        }
        robot.isVisible = robot.isVisible2 = true;
        host.engine.Tick(1f / 60f);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
