namespace SteelWarden.Desktop.Tests;

/// <summary>The game's holders are static, and every run of the program writes its language there: tests that read
/// them run alone.</summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection { }

[Collection("Game statics")]
public class LanguageTests
{
    [Theory]
    [InlineData("uk", "en_US.UTF-8", 1)]
    [InlineData("ru", null, 2)]
    [InlineData(null, "uk_UA.UTF-8", 1)]   // no --lang: the desktop's own
    public void The_language_holds_from_the_first_scene_whichever_it_is(string? code, string? lang, int page)
    {
        var engine = new Engine();
        engine.log.echo = false;
        engine.Bind();
        engine.Get<AppServices>().environment = name => name == "LANG" ? lang : null;
        try
        {
            Startup.ApplyLanguage(engine, code);
            SteelWarden.Game.GameScenes.Register(engine);
            engine.scenes.LoadNow(SteelWarden.Game.GameScenes.Information); // straight in, without the menu
            engine.Tick(1f / 60f);
            var viewer = SteelWarden.Platform.Core.Object.FindObjectOfType<SteelWarden.Game.Img>()!;
            var wording = page == 1 ? viewer.textUa : viewer.textRu;
            Assert.Equal(wording[0], viewer.txt.text);
        }
        finally { SteelWarden.Game.SceneSource.language = SystemLanguage.English; }
    }
}
