namespace SteelWarden.Desktop;

/// <summary>How the desktop program sets the engine up for the game before the first scene.</summary>
static class Startup
{
    /// <summary>The game's settings that the platform takes as parameters: its data folder.</summary>
    public static void ApplySettings(Engine engine) => SteelWarden.Game.Settings.Apply(engine);

    /// <summary>The language asked for with --lang replaces the desktop's, and the game speaks it from its first scene on,
    /// whichever scene that is (the main menu takes it again when it wakes).</summary>
    public static void ApplyLanguage(Engine engine, string? code)
    {
        var app = engine.Get<AppServices>();
        if (code is not null) app.OverrideLanguage(code);
        SteelWarden.Game.SceneSource.language = app.systemLanguage;
    }
}
