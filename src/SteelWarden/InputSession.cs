using Random = SteelWarden.Platform.Core.Random;

namespace SteelWarden.Desktop;

/// <summary>A run that is recorded (<c>--record FILE</c>) or played back (<c>--replay FILE</c>). Recording writes
/// every frame's input as the input device reports it, with the seed, the deltas, the game's version and what else
/// the run depends on (language, date, ad network, the save file at the start). Playing back takes all of that
/// from the file: the same seed, deltas, language and date, the recorded save in a data folder of its own (the
/// player's own save is never touched), and the ad network answering on the game's clock in both, so the run is
/// the same frame for frame, headless or in the window.</summary>
public sealed class InputSession : IDisposable
{
    /// <summary>Files of the data folder that a run depends on.</summary>
    static readonly string[] DataFiles = { SteelWarden.Game.SaveToJson.FileName };

    readonly Engine engine;
    readonly InputRecordingWriter? writer;
    readonly ReplayInputDevice? player;
    readonly InputRecording recording;
    readonly string? scratch;

    public bool replaying => player is not null;
    public InputRecording header => recording;

    InputSession(Engine engine, InputRecording recording, InputRecordingWriter? writer, ReplayInputDevice? player, string? scratch)
    {
        this.engine = engine;
        this.recording = recording;
        this.writer = writer;
        this.player = player;
        this.scratch = scratch;
    }

    /// <summary>The game's version as a recording names it (see <see cref="SteelWarden.Game.GameBuild"/>).</summary>
    public static string GameVersion() => SteelWarden.Game.GameBuild.version;

    /// <summary>Starts a recording to <paramref name="path"/>: fixes the seed (a new one when none was given) and the
    /// date for the run, and takes the save file as it is now. Call before the first scene loads.</summary>
    public static InputSession StartRecording(Engine engine, Options o, string path)
    {
        var app = engine.Get<AppServices>();
        int seed = o.seed ?? Environment.TickCount;
        Random.InitState(seed);
        var date = app.clock();
        app.clock = () => date;
        var world = engine.Get<RenderWorld>();
        var rec = new InputRecording
        {
            gameVersion = GameVersion(),
            seed = seed,
            fixedDt = o.dt ?? 0f,
            scene = o.scene,
            language = app.systemLanguage.ToString(),
            date = date,
            adMode = engine.Get<AdNetwork>().mode.ToString(),
            quality = o.quality ?? 0,
            width = world.screenWidth,
            height = world.screenHeight,
        };
        foreach (var name in DataFiles)
        {
            string p = Path.Join(app.persistentDataPath, name);
            if (File.Exists(p)) rec.files.Add((name, File.ReadAllBytes(p)));
        }
        InputRecordingWriter writer;
        try { writer = new InputRecordingWriter(path, rec); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write the recording '{path}': {ex.Message}");
        }
        engine.Get<AdNetwork>().manualClock = true;
        return new InputSession(engine, rec, writer, null, null);
    }

    /// <summary>Loads <paramref name="path"/> and sets the run up as it was recorded. Throws
    /// <see cref="InputRecordingException"/> with a message for the player when it can't be played.</summary>
    public static InputSession StartReplay(Engine engine, Options o, string path)
    {
        var rec = InputRecording.Load(path, GameVersion());
        var app = engine.Get<AppServices>();
        Random.InitState(rec.seed);
        var date = rec.date;
        app.clock = () => date;
        if (Enum.TryParse<SystemLanguage>(rec.language, out var lang)) app.systemLanguage = lang;
        var ads = engine.Get<AdNetwork>();
        if (Enum.TryParse<AdNetworkMode>(rec.adMode, out var mode)) ads.mode = mode;
        ads.manualClock = true;
        o.scene = rec.scene;
        if (rec.quality is >= 1 and <= 3) engine.Get<RenderWorld>().qualityLevel = rec.quality;
        // the recorded save in a folder of the replay's own: the player's save is neither read nor written
        string scratch = Directory.CreateTempSubdirectory("steelwarden-replay-").FullName;
        foreach (var (name, content) in rec.files)
            if (Array.IndexOf(DataFiles, name) >= 0) File.WriteAllBytes(Path.Join(scratch, name), content);
        app.persistentDataPath = scratch;
        // a replay opens no browser: the address goes to the log
        app.urlLauncher = url => engine.log.Write(LogType.Log, $"replay: the browser would open {LogText.Outside(url)}");
        return new InputSession(engine, rec, null, new ReplayInputDevice(rec), scratch);
    }

    (int, int) Screen()
    {
        var w = engine.Get<RenderWorld>();
        return (w.screenWidth, w.screenHeight);
    }

    /// <summary>Puts the recorder over the input device the host installed, or the replay in its place.</summary>
    public void Install()
    {
        var input = engine.Get<InputState>();
        if (player is not null) input.device = player;
        else if (writer is not null)
        {
            var inner = input.device;
            input.device = new RecordingInputDevice(inner, Screen) { writer = writer };
        }
    }

    /// <summary>Before each frame: the delta the frame steps (the recorded one on a replay), with the ad network's
    /// clock moved on by it. False when the replay is over.</summary>
    public bool BeforeFrame(ref float dt)
    {
        if (player is not null)
        {
            if (!player.TryNextFrame(out var f)) return false;
            dt = f.dt;
            var world = engine.Get<RenderWorld>();
            world.screenWidth = Math.Max(1, f.width);
            world.screenHeight = Math.Max(1, f.height);
        }
        engine.Get<AdNetwork>().Advance(dt);
        return true;
    }

    /// <summary>A digest of where the run ended (see <see cref="SteelWarden.Game.GameBuild.Digest"/>).</summary>
    public static string Digest(Engine engine) => SteelWarden.Game.GameBuild.Digest(engine);

    public string Summary()
    {
        string digest = Digest(engine);
        return player is not null
            ? $"replay: {player.framesPlayed} frames played, scene {engine.scenes.activeScene.buildIndex}, digest {digest}"
            : $"record: {writer!.frameCount} frames to {writer.path}, scene {engine.scenes.activeScene.buildIndex}, digest {digest}";
    }

    public void Dispose()
    {
        writer?.Dispose();
        if (scratch is not null)
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }
}
