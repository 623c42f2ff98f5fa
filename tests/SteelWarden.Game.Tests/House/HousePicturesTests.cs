namespace SteelWarden.Game.Tests.House;

/// <summary>The desktop puts the house's pictures on the GPU while the menu shows, from
/// <see cref="HouseMaterials.Pictures"/>: a picture of the house's static scenery missing there is uploaded again
/// (with every other layer of the texture array) when Start loads the house.</summary>
public class HousePicturesTests
{
    [Fact]
    public void Every_picture_of_the_houses_static_scenery_is_among_them_once()
    {
        var e = new Engine();
        e.Get<AppServices>().persistentDataPath = Path.Join(Path.GetTempPath(), "sw-house-pictures-tests");
        e.log.echo = false;
        e.scenes.Register(GameScenes.House, "House", HouseScene.Build);
        e.scenes.LoadNow(GameScenes.House);
        var pictures = HouseMaterials.Shared.Pictures;
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        var used = e.Get<RenderWorld>().renderers.OfType<MeshRenderer>()
            .Where(r => r.isStatic && r.material?.mainTexture is not null).Select(r => r.material!.mainTexture!).Distinct().ToList();
        Assert.NotEmpty(used);
        Assert.All(used, t => Assert.Contains(t, pictures));
    }
}
