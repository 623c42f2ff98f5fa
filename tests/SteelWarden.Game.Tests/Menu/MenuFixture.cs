namespace SteelWarden.Game.Tests.Menu;

/// <summary>The real main menu in a headless host, on a fresh run of the app: its own data folder, a recorded
/// browser, a chosen language and date, ads on the manual clock, and a stand-in for the house (scene 1) so that
/// a start can be seen without building it.</summary>
public sealed class MenuFixture : IDisposable
{
    public static readonly DateTime OutOfSeason = new(2025, 3, 14, 12, 0, 0);

    public readonly GameHost host;
    public readonly string dir;
    public readonly List<string> opened = new();
    public readonly List<(LogType type, string text)> logs;
    public int houseLoads;

    public Engine engine => host.engine;
    public string SavePath => Path.Combine(dir, SaveToJson.FileName);

    /// <param name="before">runs once the engine and the app services are set up, before the menu loads</param>
    /// <param name="load">false: the test loads a scene itself</param>
    public MenuFixture(SystemLanguage language = SystemLanguage.English, DateTime? today = null, Action<MenuFixture>? before = null, bool load = true, string? dataDir = null)
    {
        SceneSource.ResetForTests();
        LockSource.ResetForTests();
        HideSource.ResetForTests();
        dir = dataDir ?? Path.Combine(Path.GetTempPath(), "sw-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);

        host = new GameHost();
        engine.log.echo = false;
        logs = engine.log.capture = new();
        var app = engine.Get<AppServices>();
        app.persistentDataPath = dir;
        app.systemLanguage = language;
        app.urlLauncher = opened.Add;
        var date = today ?? OutOfSeason;
        app.clock = () => date;
        engine.scenes.Register(GameScenes.House, "house stand-in", static () => new GameObject("HouseStandIn"));
        engine.scenes.loaded += s => { if (s.buildIndex == GameScenes.House) houseLoads++; };
        before?.Invoke(this);
        if (load) host.Load(GameScenes.MainMenu);
    }

    /// <summary>Writes a save file before the menu starts (the path the menu will use).</summary>
    public void WriteSave(int money, bool darkM = false, bool impM = false)
    {
        SceneSource.path = SavePath;
        SaveToJson.Save(new Saves { money = money, darkM = darkM, impM = impM });
    }

    public int Scene => engine.scenes.activeScene.buildIndex;
    public Saves Record => GetFromJson.getObj() ?? throw new InvalidOperationException("no save record");
    public T Script<T>(string name) where T : class => host.Script<T>(name);
    public GameObject? Find(string name) => GameObject.Find(name);
    public void Step(int frames = 1) => host.Step(frames);
    public void Seconds(float s) => host.Seconds(s);

    /// <summary>Taps a widget or the play object the way a pointer would; the press takes effect in the next frame.</summary>
    public void Press(string name)
    {
        var go = host.Find(name);
        Assert.True(engine.Get<EventSystem>().Click(go), $"a pointer on '{name}' doesn't reach it");
        Step();
    }

    /// <summary>Touches the play object and lets the menu canvas start.</summary>
    public void OpenMenu()
    {
        Press("PlayObject");
        Step();
    }

    public void Key(KeyCode key)
    {
        var input = engine.Get<InputState>();
        input.SetKey(key, true);
        Step();
        input.SetKey(key, false);
    }

    public Slider Slider(string name) => Script<Slider>(name);
    public string TextOf(string name) => Script<Text>(name).text;
    public Text Text(string name) => Script<Text>(name);

    public void Dispose()
    {
        AdNetwork.current.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
