namespace SteelWarden.Game;

/// <summary>Runs the game with no window for the game tests, the benchmarks and the playthroughs (the desktop
/// program's --headless mode has a loop of its own). Loads scenes, steps frames, presses UI elements by name, holds
/// keys, sets axes, finds objects and scripts.</summary>
public sealed class GameHost
{
    public readonly Engine engine;
    public const float FrameTime = 1f / 60f;

    /// <summary>The game's static holders (scene settings, locks, hiding, the first-start hint) back to how a fresh
    /// start of the game finds them; every fixture of a new visit calls this before it builds its host.</summary>
    public static void ResetHolders()
    {
        SceneSource.ResetForTests();
        LockSource.RestartValues();
        HideSource.ResetForTests();
        FirstHint.ResetForTests();
    }

    public GameHost(int? seed = null)
    {
        engine = new Engine();
        Settings.Apply(engine);
        // a data folder of its own, empty, so that no run reads or writes the player's real save or hint file
        engine.Get<AppServices>().persistentDataPath = NewDataFolder();
        // simulated time: loads are answered when the test or benchmark moves the network's clock, never by a timer
        engine.Get<AdNetwork>().manualClock = true;
        if (seed is int s) Random.InitState(s);
        GameScenes.Register(engine);
    }

    static readonly string dataRoot = Path.Combine(Path.GetTempPath(), $"sw-host-{Environment.ProcessId}");
    static int dataFolders;

    static GameHost() => AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
    {
        try { Directory.Delete(dataRoot, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    };

    /// <summary>A new folder's path under this process's own root in the temp folder (made when first used).</summary>
    static string NewDataFolder() => Path.Combine(dataRoot, Interlocked.Increment(ref dataFolders).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public GameHost Load(int scene)
    {
        engine.Bind();
        engine.scenes.LoadNow(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1, float dt = FrameTime)
    {
        engine.Bind();
        for (int i = 0; i < frames; i++) engine.Tick(dt);
    }

    /// <summary>Steps whole seconds of frames.</summary>
    public void Seconds(float seconds, float dt = FrameTime) => Step((int)MathF.Ceiling(seconds / dt), dt);

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");
    public T Script<T>(string objectName) where T : class
        => Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");

    InputState Input => engine.Get<InputState>();
    EventSystem Events => engine.Get<EventSystem>();

    /// <summary>Presses a UI element by name as a pointer would (down, up, click).</summary>
    public void Press(string name) => Events.Click(Find(name));

    public void Hold(KeyCode key, bool held) => Input.SetKey(key, held);
    public void SetAxis(string axis, float value) => Input.SetAxis(axis, value);
    public void ClearAxes() => Input.ClearAxisOverrides();
}
