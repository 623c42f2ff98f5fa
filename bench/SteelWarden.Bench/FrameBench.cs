using System.Numerics;
using BenchmarkDotNet.Attributes;
using SteelWarden.Game;

namespace SteelWarden.Bench;

/// <summary>One headless frame of the house with the player walking (and turning now and then so that they keep
/// walking rather than pressing into a wall).</summary>
[MemoryDiagnoser]
public class FrameBench
{
    Walker walker = null!;

    [GlobalSetup]
    public void Setup()
    {
        walker = new Walker();
        walker.Warm(600);
    }

    [Benchmark]
    public void HouseFrameWalking() => walker.Frame();
}

/// <summary>One headless frame of the house with the robot chasing the player round the living room.</summary>
[MemoryDiagnoser]
public class ChaseBench
{
    GameHost host = null!;
    enemy_R2 robot = null!;
    Transform player = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 7);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        robot = host.Script<enemy_R2>("Robot1");
        player = host.Find("Player").transform;
        player.position = HousePlan.FallResetPoint;
        for (int i = 0; i < 120; i++) Frame();
    }

    /// <summary>Whenever the robot gets close, it is put back a few metres off, so it keeps chasing and never catches the player.</summary>
    void Frame()
    {
        frame++;
        if (robot.dist < 2.5f)
        {
            var p = player.position;
            foreach (var off in Offsets)
            {
                var at = new Vector3(p.X + off.X, 0, p.Z + off.Z);
                if (!HousePlan.IsOpenFloor(at, 0.4f)) continue;
                robot.GetComponent<NavMeshAgent>()!.Warp(at);
                break;
            }
        }
        robot.isVisible = robot.isVisible2 = true;
        host.engine.Tick(1f / 60f);
    }

    static readonly Vector3[] Offsets = { new(4, 0, 0), new(-4, 0, 0), new(0, 0, 4), new(0, 0, -4), new(3, 0, 3), new(-3, 0, -3) };

    [Benchmark]
    public void HouseFrameChasing() => Frame();
}

/// <summary>Drives the real house: forward on the stick, a look turn every second; the robot patrols unseeing.</summary>
public sealed class Walker
{
    public readonly GameHost host;
    readonly InputState input;
    int frame;

    public Walker()
    {
        host = new GameHost(seed: 7);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        input = host.engine.Get<InputState>();
        input.SetAxis("Vertical", 1f);
        // The robot patrols as usual but doesn't see the player, so the walk isn't ended by a kill.
        var vision = GameObject.FindWithTag("Enemy")?.GetComponentInChildren<EnemyVision>();
        if (vision is not null) vision.rays = 0;
    }

    public void Warm(int frames) { for (int i = 0; i < frames; i++) Frame(); }

    public void Frame()
    {
        frame++;
        if (frame % 60 == 0) GameObject.Find("Player")!.SendMessage("Rotation", new Vector2(370f, 0f));
        host.engine.Tick(1f / 60f);
    }
}
