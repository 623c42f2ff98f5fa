/*
 * Starts the program, runs it either in a window or headless, and turns the outcome into an exit
 * code. Main works in a fixed order: options, engine and settings, log, seed and language, caches,
 * scenes, recording or replay, and then RunHeadless or DesktopHost. Each step leans on earlier
 * ones, as the log needs the engine's data path and the scene check needs all scenes registered.
 * The code is 2 for wrong usage, 1 for a recording that can't be used, the signal's own code after
 * an exit signal, and otherwise what the run returned.
 */
using System.Diagnostics;
using Random = SteelWarden.Platform.Core.Random;

namespace SteelWarden.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first, so that this step covers the time from the process start up to Main.
        LaunchTiming.Phase("runtime");
        Options o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException ex) { return UsageError(ex.Message); }
        // Help and the list of views return before there is an engine, so they don't empty the log
        // file of the last run.
        if (o.help) { Console.WriteLine(Options.Usage); return 0; }
        if (o.views) { Console.Write(ViewBench.List()); return 0; }
        ViewBench? bench = null;
        if (o.view is not null)
        {
            var v = ViewBench.Find(o.view)!;
            bench = new ViewBench(v);
            // The view's scene replaces the one in the options. A frame count of 0 means no limit,
            // so a view gets 240 to come to an end; a count that was given stays.
            o.scene = v.scene;
            if (o.frames == 0) o.frames = 240;
        }

        var engine = new Engine();
        engine.Bind();
        Startup.ApplySettings(engine);
        // The using variables are disposed in reverse order: the session first, then the signals,
        // and the log last, so it is open while the others close.
        using var logFile = OpenLog(engine);
        using var signals = new ExitSignals(logFile.Say, logFile.Flush);
        if (o.seed is int seed) Random.InitState(seed);
        Startup.ApplyLanguage(engine, o.lang);
        // The cache folders stay unset in a headless run, and also when no home folder is known.
        if (!o.headless && LaunchTiming.CacheDirectory() is string cache) UseCache(cache);
        RegisterScenes(engine);
        bench?.RegisterScene(engine);
        InputSession? session;
        try { session = StartSession(engine, o); }
        catch (InputRecordingException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
        catch (UsageException ex) { return UsageError(ex.Message); }
        // Null when nothing is recorded or replayed, which using accepts. With a session, Dispose
        // runs here and again at ProcessExit, so it has to bear being called twice.
        using var sessionScope = session;
        if (session is not null)
        {
            // a killed or crashed run still leaves a recording that can be played up to its end
            AppDomain.CurrentDomain.ProcessExit += (_, _) => session.Dispose();
            AppDomain.CurrentDomain.UnhandledException += (_, _) => session.Dispose();
        }
        // Must follow both registrations, or a scene that the view brings along would be refused.
        if (!engine.scenes.Has(o.scene))
            return UsageError($"there is no scene {o.scene} (the game has {engine.scenes.sceneCountInBuildSettings})");
        var world = engine.Get<RenderWorld>();
        if (o.quality is int q) world.qualityLevel = q;
        LaunchTiming.Phase("engine and log");

        int code = o.headless ? RunHeadless(engine, o, logFile, session) : new DesktopHost(engine, o, logFile, bench, session).Run();
        if (session is not null) logFile.Say(session.Summary());
        return ExitSignals.requested ? ExitSignals.exitCode : code;
    }

    /// <summary>The painted pictures and the merged house are kept in the per-user cache folder, each build's apart;
    /// what builds unused for two days left there is cleared away in the background.</summary>
    static void UseCache(string cache)
    {
        // Both directories are set before the task starts, so the sweep never delays them. Nothing
        // waits for the sweep, and it is told this build's own folder name for each cache.
        string textures = System.IO.Path.Combine(cache, "textures"), merged = System.IO.Path.Combine(cache, "merged");
        SteelWarden.Game.PaintCache.directory = System.IO.Path.Combine(textures, SteelWarden.Game.PaintCache.BuildFolder);
        SteelWarden.Desktop.Rendering.MergeCache.directory = System.IO.Path.Combine(merged, SteelWarden.Desktop.Rendering.MergeCache.BuildFolder);
        Task.Run(() =>
        {
            SteelWarden.Game.PaintCache.SweepOtherBuilds(textures, SteelWarden.Game.PaintCache.BuildFolder, TimeSpan.FromDays(2));
            SteelWarden.Game.PaintCache.SweepOtherBuilds(merged, SteelWarden.Desktop.Rendering.MergeCache.BuildFolder, TimeSpan.FromDays(2));
        });
    }

    /// <summary>The engine's log goes to log.txt in the per-user data directory; the console keeps the warnings and errors.</summary>
    static LogFile OpenLog(Engine engine)
    {
        var log = new LogFile(engine, engine.Get<AppServices>().persistentDataPath);
        if (log.path is not null) log.Say($"log: {log.path}");
        // an exit that skips the finally blocks (Environment.Exit, a crash) still leaves the file whole
        AppDomain.CurrentDomain.ProcessExit += (_, _) => log.Dispose();
        // Only flushes, so lines can still be logged after it; ProcessExit does the closing, and a
        // second Dispose of the log returns at once.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => log.Flush();
        return log;
    }

    /// <summary>
    /// A replay wins when both are asked for. What the two starters throw is caught in Main.
    /// </summary>
    static InputSession? StartSession(Engine engine, Options o)
    {
        if (o.replay is not null) return InputSession.StartReplay(engine, o, o.replay);
        if (o.record is not null) return InputSession.StartRecording(engine, o, o.record);
        return null;
    }

    /// <summary>The game's scenes.</summary>
    static void RegisterScenes(Engine engine) => SteelWarden.Game.GameScenes.Register(engine);

    /// <summary>No window and no Raylib at all: the engine steps a fixed delta (tests, CI, benchmarks).</summary>
    static int RunHeadless(Engine engine, Options o, LogFile log, InputSession? session)
    {
        var world = engine.Get<RenderWorld>();
        // There is no window to take a size from, so the window's default size stands in.
        world.screenWidth = DesktopHost.DefaultWidth;
        world.screenHeight = DesktopHost.DefaultHeight;
        engine.scenes.LoadNow(o.scene);
        float dt = o.dt ?? 1f / 60f;
        var report = new FrameReport(o.frames > 0 ? o.frames : 4096);
        var clock = Stopwatch.StartNew();
        session?.Install();
        long allocatedAfterWarmUp = 0;
        int measured = 0;
        // With 0 frames it runs until an exit signal or until the session ends it.
        for (int i = 0; (o.frames == 0 || i < o.frames) && !ExitSignals.requested; i++)
        {
            long t0 = clock.ElapsedTicks;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float frameDt = dt;
            // The session may change this frame's delta through the ref, hence the fresh copy of
            // dt each time round; false ends the run.
            if (session is not null && !session.BeforeFrame(ref frameDt)) break;
            engine.Tick(frameDt);
            report.Add((clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency, 0);
            // as the window counts it: the frames after the first 10
            if (i >= 10) { allocatedAfterWarmUp += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore; measured++; }
        }
        string line = report.Line(world.qualityLevel == 0 ? 3 : world.qualityLevel, world.screenWidth, world.screenHeight);
        // A run of 240 frames is averaged over 230; one of 10 or fewer has nothing measured and
        // says 0 instead of dividing by zero.
        log.Say($"{(measured > 0 ? allocatedAfterWarmUp / measured : 0)} bytes allocated per frame after the first 10");
        log.Say(line);
        if (o.report is not null) File.WriteAllText(o.report, line + Environment.NewLine);
        return 0;
    }

    static int UsageError(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        Console.Error.WriteLine("run with --help for the options");
        return 2;
    }
}
