namespace SteelWarden.Game.Tests.Assets;

/// <summary>The desktop program starts the warm-up before the window opens, so it runs beside the menu's and the
/// house's builds: it must need no scene or engine, end without a fault, and leave the scenes the very assets it made.</summary>
public class AssetWarmUpTests
{
    [Fact]
    public async Task It_runs_beside_a_house_being_built_and_the_house_uses_what_it_made()
    {
        var warm = Task.WhenAll(AssetWarmUp.Start(), AssetWarmUp.AfterFirstFrame());
        var log = new List<(LogType type, string text)>();
        var e = new Engine();
        e.Get<AppServices>().persistentDataPath = Path.Join(Path.GetTempPath(), "sw-warm-up-tests");
        e.log.capture = log;
        e.log.echo = false;
        e.scenes.Register(GameScenes.House, "House", HouseScene.Build);
        e.scenes.LoadNow(GameScenes.House);
        e.Step(2);
        // (read here: the engine is this thread's)
        var pictures = GameObject.Find("House")!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.material!.mainTexture).Where(t => t is not null).ToHashSet();
        var clips = Object.FindObjectsOfType<AudioSource>().Select(s => s.clip).ToHashSet();

        await warm.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(warm.IsCompletedSuccessfully);
        Assert.DoesNotContain(log, l => l.type == LogType.Error);
        Assert.Same(AssetWarmUp.Start(), AssetWarmUp.Start()); // once per process
        Assert.Same(AssetWarmUp.AfterFirstFrame(), AssetWarmUp.AfterFirstFrame());
        // one of each, shared: the floors' pictures are the house materials', the sounds those the warm-up made
        Assert.Contains(HouseMaterials.Shared.Surface("wood-dark")!.mainTexture, pictures);
        Assert.Contains(Sounds.BackgroundMusic, clips);
    }
}
