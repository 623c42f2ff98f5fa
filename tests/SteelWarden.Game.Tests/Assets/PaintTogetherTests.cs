namespace SteelWarden.Game.Tests.Assets;

/// <summary>Pictures asked for together are painted side by side at the end of the scope: they must come out as the
/// same pictures painted one at a time, also a picture turned from one still waiting to be painted.</summary>
public class PaintTogetherTests
{
    static (Texture2D planks, Texture2D turned, Texture2D tiles, Texture2D plaster) Make()
    {
        var planks = TextureFactory.WoodPlanks(11, Palette.OakLight, Palette.OakDark, size: 32);
        var turned = TextureFactory.Transposed(planks);
        var tiles = TextureFactory.Tiles(21, 4, Color.white, Color.black, new Color(0.5f, 0.5f, 0.5f), true, size: 32);
        var plaster = TextureFactory.Plaster(52, new Color(0.78f, 0.76f, 0.72f), size: 16);
        return (planks, turned, tiles, plaster);
    }

    [Fact]
    public void Pictures_painted_together_are_the_pictures_painted_one_at_a_time()
    {
        var alone = Make();
        (Texture2D planks, Texture2D turned, Texture2D tiles, Texture2D plaster) together;
        using (TextureFactory.PaintTogether())
        {
            together = Make();
            Assert.All(together.tiles.pixels, b => Assert.Equal(0, b)); // not painted yet: at the end of the scope
        }
        Assert.Equal(alone.planks.pixels, together.planks.pixels);
        Assert.Equal(alone.turned.pixels, together.turned.pixels);
        Assert.Equal(alone.tiles.pixels, together.tiles.pixels);
        Assert.Equal(alone.plaster.pixels, together.plaster.pixels);
        Assert.Contains(together.turned.pixels, b => b != 0);
        // and outside the scope a picture is painted at once again
        Assert.Contains(TextureFactory.Plaster(53, Color.white, size: 16).pixels, b => b != 0);
    }
}
