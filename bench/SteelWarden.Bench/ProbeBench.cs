using BenchmarkDotNet.Attributes;
using SteelWarden.Game;

namespace SteelWarden.Bench;

/// <summary>The interaction probe's scan (its whole ray fan) and its per-frame step in the house, standing in front of a door.</summary>
[MemoryDiagnoser]
public class ProbeBench
{
    actVision probe = null!;
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 3);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        host.Find("Robot1").SetActive(false);
        probe = host.Find("actPoint").GetComponent<actVision>()!;
        host.Step(10);
    }

    [Benchmark]
    public bool Scan() => probe.RayToScan();
}
