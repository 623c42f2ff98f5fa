namespace SteelWarden.Desktop;

/// <summary>Where the desktop program meets the pieces written beside it: the UI renderer, the input device and the
/// application services. Until one of them is in the tree (the project file looks for its file and defines
/// HAVE_UI_RENDERER / HAVE_DESKTOP_INPUT), a stand-in below keeps the program building and running.</summary>
static class Integration
{
    /// <summary>The language asked for with --lang replaces the desktop's, and the game speaks it from its first scene on,
    /// whichever scene that is (the main menu takes it again when it wakes).</summary>
    public static void ApplyLanguage(Engine engine, string? code)
    {
        var app = engine.Get<AppServices>();
        if (code is not null) app.OverrideLanguage(code);
        SteelWarden.Game.SceneSource.language = app.systemLanguage;
    }

    public static UiRenderer CreateUi(Engine engine) => new(engine);

    /// <summary>The desktop's keyboard, mouse and gamepad as the engine's input device.</summary>
    public static DesktopInput InstallInput(Engine engine, Action<string> say)
    {
        var device = new DesktopInput(engine.Get<AdOverlay>(), say);
        engine.Get<SteelWarden.Platform.Input.InputState>().device = device;
        return device;
    }
}

#if !HAVE_UI_RENDERER
/// <summary>Stand-in until the real UI renderer lands: draws nothing.</summary>
sealed class UiRenderer
{
    public UiRenderer(Engine engine) { }
    public void Draw(int screenWidth, int screenHeight) { }
    public void Unload() { }
}
#endif
