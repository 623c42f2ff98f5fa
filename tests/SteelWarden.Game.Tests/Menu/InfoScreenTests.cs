/*
 * Checks the information screen's four pages in several languages, the pictures drawn for them,
 * and the date on which the menu's robot gets its hat. The page test loads the information scene
 * directly, presses its button through the pages and ends in the menu. Expected texts come from
 * the InfoPages arrays, or from the scene itself for a language without an array.
 */
namespace SteelWarden.Game.Tests.Menu;

public class InfoScreenTests
{
    /// <summary>
    /// Null means the language has no pages of its own; German takes this path and is then expected
    /// to keep the scene's text.
    /// </summary>
    static string[]? Pages(SystemLanguage language) => language switch
    {
        SystemLanguage.English => InfoPages.English,
        SystemLanguage.Ukrainian => InfoPages.Ukrainian,
        SystemLanguage.Russian => InfoPages.Russian,
        _ => null,
    };

    [Theory]
    [InlineData(SystemLanguage.English, "Next")]
    [InlineData(SystemLanguage.Ukrainian, "Далі")]
    [InlineData(SystemLanguage.Russian, "Далее")]
    [InlineData(SystemLanguage.German, "Next")]
    public void The_pages_turn_to_Exit_on_the_third_press_and_the_fourth_returns_to_the_menu(SystemLanguage language, string next)
    {
        using var f = new MenuFixture(language, load: false);
        // Must come after the fixture is built, because its constructor resets SceneSource, and
        // before the load, since no menu has run here to set the language.
        SceneSource.language = language; // as the menu would have left it
        f.host.Load(GameScenes.Information);
        var pictures = MenuArt.TutorialPictures;
        var pages = Pages(language);
        var image = f.Script<Image>("Picture");
        // Read before the first press, so for German this one text is expected on all four pages.
        string sceneText = f.TextOf("PageText");

        for (int page = 0; page < 4; page++)
        {
            if (page > 0) f.Press("NextButton");
            Assert.Same(pictures[page], image.sprite);
            Assert.Equal(pages?[page] ?? sceneText, f.TextOf("PageText"));
            Assert.Equal(page == 3 ? "Exit" : next, f.TextOf("ButtonText"));
        }
        Assert.Equal(GameScenes.Information, f.Scene);
        f.Press("NextButton");
        Assert.Null(f.Find("Picture"));
        f.Step();
        Assert.Equal(GameScenes.MainMenu, f.Scene);
    }

    [Fact]
    public void The_four_pictures_are_drawn_and_not_blank()
    {
        var pictures = MenuArt.TutorialPictures;
        Assert.Equal(4, pictures.Length);
        foreach (var p in pictures)
        {
            var t = p.texture;
            Assert.Equal((MenuArt.PictureWidth, MenuArt.PictureHeight), (t.width, t.height));
            // a picture, not a flat fill: many different shades
            var shades = new HashSet<int>();
            // Looks at one pixel in 97. The step is a multiple of 4, so i stays on a pixel's first
            // value, and the three values are packed into one number: 1, 2, 3 becomes 65536 + 512
            // + 3 = 66051.
            for (int i = 0; i < t.pixels.Length; i += 4 * 97) shades.Add(t.pixels[i] << 16 | t.pixels[i + 1] << 8 | t.pixels[i + 2]);
            Assert.True(shades.Count > 500, $"{p.name}: {shades.Count} shades");
        }
        Assert.Equal(4, InfoPages.English.Length);
        Assert.Equal(4, InfoPages.Ukrainian.Length);
        Assert.Equal(4, InfoPages.Russian.Length);
    }

    /// <summary>
    /// The rows sit on both sides of the change from day 350 to day 351, so the same calendar day
    /// gives different answers in a common and a leap year.
    /// </summary>
    [Theory]
    [InlineData(2025, 12, 16, false)] // day 350 of a common year
    [InlineData(2025, 12, 17, true)]
    [InlineData(2024, 12, 16, true)]  // day 351 of a leap year
    [InlineData(2024, 12, 17, true)]
    [InlineData(2025, 12, 31, true)]
    [InlineData(2025, 1, 1, false)]
    [InlineData(2024, 1, 1, false)]
    public void The_robot_wears_its_Santa_hat_only_at_the_end_of_the_year(int year, int month, int day, bool worn)
    {
        using var f = new MenuFixture(today: new DateTime(year, month, day, 20, 0, 0));
        var hat = GameObject.Find("SantaHat");
        Assert.Equal(worn, hat is not null);
        if (hat is not null) Assert.Equal("HatPoint", hat.transform.parent!.name);
    }
}
