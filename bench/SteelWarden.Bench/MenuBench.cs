using BenchmarkDotNet.Attributes;
using SteelWarden.Game;

namespace SteelWarden.Bench;

/// <summary>One headless frame of the main menu with its canvas open: the money display and the gain notice read
/// the save file from disk every frame.</summary>
[MemoryDiagnoser]
public class MenuBench
{
    GameHost host = null!;
    string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "sw-menubench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        host = new GameHost();
        host.engine.log.echo = false;
        host.engine.Get<AppServices>().persistentDataPath = dir;
        AdNetwork.current.manualClock = true;
        host.Load(GameScenes.MainMenu);
        host.Press("PlayObject");
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Benchmark]
    public void MenuFrame() => host.engine.Tick(1f / 60f);
}
