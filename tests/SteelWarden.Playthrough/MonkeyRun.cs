using SteelWarden.Game;

namespace SteelWarden.Playthrough;

/// <summary>The monkey let loose on the game, set up as the desktop program sets up a run (so that its recording
/// plays back with <c>--replay</c>): a fresh run of the game from the holders' first values, a data folder of its
/// own with a save of 100 money, English, a fixed date, the ad network on the game's clock, a 1280x720 screen, and
/// frame times from 1/60 to 1/40 s. After each frame it checks that no error was logged, that the saved balance
/// changed only by an amount the game pays or charges, and that no scene has held longer than
/// <see cref="StuckSeconds"/> of real (unscaled) time.</summary>
public sealed class MonkeyRun : IDisposable
{
    /// <summary>The longest a scene may hold without a load, in seconds of frame time: the robot catches a monkey
    /// in the house, the menu and the information screen have ways out that it finds by chance.</summary>
    public const double StuckSeconds = 20 * 60;

    /// <summary>What one frame may change the balance by: the keys' 100 either way, the video's 25, the escape's
    /// 25, 50, 100 or 200, the extra life's 40 and the modes' 250 and 350; two of them may fall in one frame.</summary>
    static readonly int[] Amounts = { 100, -100, 25, 50, 200, -40, -250, -350 };

    public readonly GameHost host;
    public readonly Engine engine;
    public readonly MonkeyDevice monkey;
    public readonly InputRecording recording;
    readonly string dir, savePath;
    readonly List<(LogType type, string text)> log = new();
    readonly System.Random frameTimes;
    int balance;
    bool balanceKnown;
    double sceneSince, now;

    public long frames { get; private set; }
    /// <summary>Seconds of frame time so far.</summary>
    public double seconds { get; private set; }
    public int sceneLoads { get; private set; }
    public double longestScene { get; private set; }
    public readonly int[] framesIn = new int[3];
    public string? failure { get; private set; }

    readonly ReplayInputDevice? player;

    /// <summary>Plays a monkey's recording back the same way (a test of the replay, or a failure looked into).</summary>
    public static MonkeyRun Replay(InputRecording recording) => new(recording.seed, recording.scene, recording);

    public MonkeyRun(int seed, int startScene) : this(seed, startScene, null) { }

    MonkeyRun(int seed, int startScene, InputRecording? replay)
    {
        SceneSource.ResetForTests();
        LockSource.ResetForTests();
        HideSource.ResetForTests();
        FirstHint.ResetForTests();
        dir = Directory.CreateTempSubdirectory("steelwarden-monkey-").FullName;
        string save = savePath = Path.Join(dir, SaveToJson.FileName);
        host = new GameHost(seed);
        engine = host.engine;
        engine.Bind();
        engine.log.echo = false;
        engine.log.capture = log;
        var app = engine.Get<AppServices>();
        app.persistentDataPath = dir;
        app.systemLanguage = SystemLanguage.English;
        app.urlLauncher = _ => { };
        var date = new DateTime(2025, 3, 14, 12, 0, 0);
        app.clock = () => date;
        var ads = engine.Get<AdNetwork>();
        ads.manualClock = true;
        var world = engine.Get<RenderWorld>();
        (world.screenWidth, world.screenHeight) = (1280, 720);

        SceneSource.path = save;
        SaveToJson.Save(new Saves { money = MoneyHotBar.StartMoney });
        SceneSource.ResetForTests();
        recording = new InputRecording
        {
            gameVersion = GameBuild.version, seed = seed, scene = startScene, language = SystemLanguage.English.ToString(),
            date = date, adMode = ads.mode.ToString(), width = 1280, height = 720,
        };
        recording.files.Add((SaveToJson.FileName, File.ReadAllBytes(save)));

        monkey = new MonkeyDevice(seed * 7919 + 1, () => (world.screenWidth, world.screenHeight));
        if (replay is null)
            engine.Get<InputState>().device = new RecordingInputDevice(monkey, () => (world.screenWidth, world.screenHeight)) { memory = recording };
        else engine.Get<InputState>().device = player = new ReplayInputDevice(replay);
        frameTimes = new System.Random(seed);
        engine.scenes.LoadNow(startScene);
        engine.scenes.loaded += _ => { sceneLoads++; loadedThisFrame = true; };
    }

    /// <summary>One frame and its checks; false once a check failed (see <see cref="failure"/>).</summary>
    public bool Step()
    {
        if (failure is not null) return false;
        float dt = 1f / 60f + (float)frameTimes.NextDouble() * (1f / 40f - 1f / 60f);
        if (player is not null)
        {
            if (!player.TryNextFrame(out var f)) return false;
            dt = f.dt;
        }
        engine.Get<AdNetwork>().Advance(dt);
        log.Clear();
        try { engine.Tick(dt); }
        catch (Exception ex) { failure = $"frame {frames}: {ex.GetType().Name} out of the frame: {ex.Message}"; return false; }
        frames++;
        now += dt;
        seconds = now;

        foreach (var (type, text) in log)
            if (type == LogType.Error) { failure = $"frame {frames}: error logged: {text}"; return false; }

        int s = engine.scenes.activeScene.buildIndex;
        if ((uint)s < 3) framesIn[s]++;
        if (loadedThisFrame) { sceneSince = now - dt; loadedThisFrame = false; }
        longestScene = Math.Max(longestScene, now - sceneSince);
        if (now - sceneSince > StuckSeconds) { failure = $"frame {frames}: stuck in scene {s} for {now - sceneSince:F0} s"; return false; }

        // the save where the menu puts it, also before the menu has set its path
        var keep = SceneSource.path;
        SceneSource.path = savePath;
        var state = GetFromJson.Read(out var r);
        SceneSource.path = keep;
        if (state == SaveFileState.Record)
        {
            int m = r!.money;
            if (balanceKnown && m != balance && !Allowed(m - balance))
            {
                failure = $"frame {frames}: the balance went from {balance} to {m}, which no rule of the game pays or charges";
                return false;
            }
            balance = m;
            balanceKnown = true;
        }
        return true;
    }
    bool loadedThisFrame;

    static bool Allowed(int delta)
    {
        foreach (int a in Amounts)
        {
            if (a == delta) return true;
            foreach (int b in Amounts) if (a + b == delta) return true;
        }
        return false;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
