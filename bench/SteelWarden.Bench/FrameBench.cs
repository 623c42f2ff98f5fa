using BenchmarkDotNet.Attributes;
using SteelWarden.Game;
using SteelWarden.Platform;
using System.Numerics;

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
