using System.Diagnostics;
using Raylib_cs;
using SteelWarden.Desktop.Audio;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop;

/// <summary>The game in a window: one engine frame per window frame, the 3D pass and the UI drawn at the engine's
/// render step with the ad overlay over both, the sound on the audio device, the frame rate held to the engine's
/// target, F11 full screen, F3 debug drawing (the log's lines and the walk mesh).</summary>
sealed unsafe class DesktopHost
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    const int DefaultFrameRate = 60;

    readonly Engine engine;
    readonly Options options;
    readonly RenderWorld world;
    readonly FrameReport report;
    readonly LogFile? logFile;
    readonly InputSession? session;
    readonly ViewBench? bench;
    readonly FramePhases? phases;
    readonly ContactSheet? sheet;
    SceneRenderer renderer = null!;
    UiRenderer ui = null!;
    AdScreen adScreen = null!;
    AudioDevice? audio;
    DevAd? devAd;
    DesktopInput input = null!;
    readonly CursorHold cursor = new();
    DesktopSettings? settings;
    DesktopChoices kept = DesktopChoices.Defaults;
    double choicesChangedAt = -1;
    bool captureThisFrame, captured, debugDrawing, appliedFullScreen, timingFrame, layersPrepared;
    long allocatedAfterWarmUp;

    public DesktopHost(Engine engine, Options options, LogFile? logFile = null, ViewBench? bench = null, InputSession? session = null)
    {
        this.bench = bench;
        if (bench is not null && options.phases) phases = new FramePhases();
        this.engine = engine;
        this.options = options;
        this.logFile = logFile;
        this.session = session;
        world = engine.Get<RenderWorld>();
        report = new FrameReport(options.frames > 0 ? options.frames : 4096);
        debugDrawing = options.debugDraw;
        engine.log.collectLines = debugDrawing;
        if (options.contactSheet is not null) sheet = new ContactSheet(engine, options.contactSheet, Say);
    }

    public int Run()
    {
        var display = DisplayCheck.Open(out string why);
        if (display is null)
        {
            // the window library would go on without a display and crash
            Console.Error.WriteLine($"error: no display to open a window on ({why}); use ./play, xvfb-run, or --headless");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // made while the window opens
        Fonts.Prepare();
        SteelWarden.Game.AssetWarmUp.Start();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        LoadChoices();
        bool opened;
        try { opened = WindowOpening.Open(kept.width, kept.height, "Steel Warden", Say); }
        finally { display.Dispose(); } // the window's own connection holds the X server now
        if (!opened)
        {
            Console.Error.WriteLine(WindowOpening.FailedMessage);
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        LaunchTiming.Phase("window");
        Say($"GL: {GlInfo.Describe()}");
        try
        {
            renderer = new SceneRenderer(engine) { countFragments = bench is not null, phases = phases };
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            Raylib.CloseWindow();
            return 1;
        }
        LaunchTiming.Phase("shaders");
        ui = new UiRenderer(engine, renderer.textures);
        LaunchTiming.Phase("fonts");
        adScreen = new AdScreen(engine, ui);
        input = new DesktopInput(engine.Get<AdOverlay>(), Say);
        engine.Get<InputState>().device = input;
        session?.Install();
        LaunchTiming.Phase("input");
        audio = AudioDevice.Open(engine, Say);
        devAd = DevAd.FromEnvironment(engine, Say);
        LaunchTiming.Phase("audio");

        try { return Loop(); }
        finally
        {
            // the sound device's thread calls back into the game: it stops before anything else goes
            audio?.Dispose();
            audio = null;
        }
    }

    int Loop()
    {
        UpdateScreenSize();
        engine.scenes.loaded += s => { LaunchTiming.Phase($"scene {s.buildIndex} built"); timingFrame = LaunchTiming.phases; };
        engine.scenes.LoadNow(options.scene);
        engine.render = RenderFrame;

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        double loadAskedAt = -1;
        while (!Raylib.WindowShouldClose() && !ExitSignals.requested)
        {
            if (options.loadAfter is int after && frame == after) engine.scenes.RequestLoad(1); // as the Start button does
            if (engine.scenes.loadPending && loadAskedAt < 0) loadAskedAt = clock.Elapsed.TotalSeconds;
            double start = clock.Elapsed.TotalSeconds;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            float dt = options.dt ?? (frame == 0 ? 1f / DefaultFrameRate : (float)(start - last));
            last = start;

            phases?.Begin();
            WindowKeys();
            UpdateScreenSize();
            captureThisFrame = options.screenshot is not null && options.frames > 0 && frame == options.frames - 1;
            devAd?.Tick();
            if (session is not null && !session.BeforeFrame(ref dt)) break;
            if (engine.scenes.loadPending)
            {
                LaunchTiming.Phase("until the load");
                ShowLoading();
                LaunchTiming.Phase("loading ring");
            }
            engine.Tick(dt);
            UpdateCursor();
            KeepChoices(clock.Elapsed.TotalSeconds, false);
            frame++;
            if (frame == 1)
            {
                LaunchTiming.Phase("first frame");
                SteelWarden.Game.AssetWarmUp.AfterFirstFrame();
                LaunchTiming.Report(Say);
                if (LaunchTiming.phases) Say($"pictures: {SteelWarden.Game.PaintCache.Summary()}");
                Say(LaunchTiming.FirstFrameLine(engine.scenes.activeScene.buildIndex));
            }
            if (!layersPrepared && frame > 1 && SteelWarden.Game.HouseMaterials.IsMade)
            {
                // the house's pictures go into the texture array while the menu shows, not when Start loads the house
                renderer.PrepareLayers(SteelWarden.Game.HouseMaterials.Shared.Pictures);
                layersPrepared = true;
            }
            if (loadAskedAt >= 0 && !engine.scenes.loadPending)
            {
                LaunchTiming.Phase("first frame");
                LaunchTiming.Report(Say);
                if (LaunchTiming.phases) Say($"pictures: {SteelWarden.Game.PaintCache.Summary()}");
                Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"scene {engine.scenes.activeScene.buildIndex}: first frame {(clock.Elapsed.TotalSeconds - loadAskedAt) * 1000.0:F0} ms after its load was asked for"));
                loadAskedAt = -1;
            }
            report.Add((clock.Elapsed.TotalSeconds - start) * 1000.0, renderer.drawCalls);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // the screenshot's frame (reading the picture back, encoding it) is left out: it is not a frame of play
            if (frame > 10 && !captureThisFrame) allocatedAfterWarmUp += allocated;
            if (bench is not null && !captured)
            {
                // the screenshot's frame (reading the picture back, encoding the PNG) is not a frame of the view
                bench.Record((clock.Elapsed.TotalSeconds - start) * 1000.0, renderer.drawCalls, renderer.triangles,
                    renderer.fragmentsCovered, renderer.fragmentsPassed, renderer.fragmentBlocks, allocated);
            }
            if (options.frames > 0 && frame >= options.frames) break;
            if (sheet?.done == true) break;
            if (bench is null) Pace(clock, start);
        }
        if (options.screenshot is not null && !captured)
        {
            // closed before the last frame: one more frame for the picture
            captureThisFrame = true;
            engine.Tick(options.dt ?? 1f / DefaultFrameRate);
        }
        engine.render = null;
        KeepChoices(clock.Elapsed.TotalSeconds, true);

        if (options.frames > 0 || options.report is not null)
        {
            var p = RenderWorld.Profile(world.qualityLevel);
            string line = report.Line(world.qualityLevel == 0 ? 3 : world.qualityLevel, world.screenWidth, world.screenHeight);
            Say(line);
            Say($"renderer: {renderer.renderWidth}x{renderer.renderHeight} internal ({p.name}), {renderer.lightsUsed} lights, " +
                              $"{renderer.mergedStaticRenderers} static renderers in {renderer.staticBatchParts} draws, " +
                              $"{renderer.staticRebuilds} merges (last: {renderer.lastStaticGroupsMerged} groups in {renderer.lastStaticMergeMs:F1} ms), " +
                              $"{renderer.staticPictureReuses} frames put back a kept picture of them ({renderer.staticPictureCaptures} kept), " +
                              $"{(report.frames > 11 ? allocatedAfterWarmUp / (report.frames - 10 - (captured ? 1 : 0)) : 0)} bytes allocated per frame after the first 10");
            if (audio is not null) Say($"audio: {audio.sounds.voiceCount} live sources followed at the end, {audio.soundingVoices} voices sounding");
            if (bench is not null)
            {
                line = bench.Line(world.qualityLevel == 0 ? 3 : world.qualityLevel, renderer.renderWidth, renderer.renderHeight);
                // frames that put back the kept picture of the static scenery instead of drawing it (a held menu)
                Console.WriteLine(line + $" static_draws={renderer.staticDrawCalls} zones_seen={renderer.zonesSeen}" +
                    $" static_reused={renderer.staticPictureReuses}");
                if (phases is not null) Console.WriteLine(phases.Line());
            }
            if (options.report is not null) WriteFile(options.report, line + Environment.NewLine);
        }

        ui.Unload();
        renderer.Dispose();
        Raylib.CloseWindow();
        return sheet?.exitCode ?? 0;
    }

    /// <summary>Frame step 10 of the engine: the scene, then the UI, then the picture goes to the window.</summary>
    void RenderFrame()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.PollInputEvents(); // EndDrawing would have done it
            input.Sample();
            return;
        }
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        bench?.Apply(engine);
        sheet?.Apply();
        if (timingFrame) LaunchTiming.Phase("scripts");
        phases?.End(FramePhases.Step.Scripts);
        Raylib.BeginDrawing();
        try
        {
            renderer.Render(w, h);
            if (timingFrame) LaunchTiming.Phase($"3D pass (merge {renderer.lastStaticMergeMs:F0} ms)");
            if (sheet is null) ui.Draw(w, h);
            phases?.End(FramePhases.Step.Ui);
            if (timingFrame) LaunchTiming.Phase("UI");
            adScreen.Draw(w, h);
            sheet?.Grab(w, h);
            if (captureThisFrame) Capture();
        }
        finally
        {
            Raylib.EndDrawing(); // shows the frame and reads the devices
            phases?.End(FramePhases.Step.Swap);
            input.Sample();
            if (timingFrame) { LaunchTiming.Phase("swap"); timingFrame = false; }
        }
    }

    /// <summary>Before a scene is built (the house takes a moment): a ring of dots on black, so the window does not
    /// sit frozen on the old picture. Put on screen without polling input, so no press of this frame is lost.</summary>
    static void ShowLoading()
    {
        if (Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var centre = new System.Numerics.Vector2(w * 0.5f, h * 0.5f);
        float radius = Math.Max(12f, h * 0.03f), dot = Math.Max(2f, h * 0.004f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            byte shade = (byte)(60 + i * 15);
            Raylib.DrawCircleV(centre + new System.Numerics.Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius, dot, new Raylib_cs.Color(shade, shade, shade, (byte)255));
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>The window and the captions as the last run left them. A scripted run (a set number of frames, a
    /// benchmark, a recording or its replay) starts from the defaults and keeps nothing.</summary>
    void LoadChoices()
    {
        if (options.frames > 0 || bench is not null || session is not null) return;
        settings = new DesktopSettings(engine.Get<AppServices>().persistentDataPath, Say);
        kept = settings.Load();
        world.fullScreen = kept.fullScreen;
        SteelWarden.Game.CaptionLines.on = kept.captions;
    }

    /// <summary>Writes the settings file once a choice has stood for half a second (a window being dragged to a new
    /// size writes once), and at the end.</summary>
    void KeepChoices(double now, bool end)
    {
        if (settings is null) return;
        var c = new DesktopChoices(SteelWarden.Game.CaptionLines.on, world.fullScreen,
            world.fullScreen || Raylib.IsWindowMaximized() ? kept.width : Math.Clamp(world.screenWidth, DesktopSettings.MinSize, DesktopSettings.MaxSize),
            world.fullScreen || Raylib.IsWindowMaximized() ? kept.height : Math.Clamp(world.screenHeight, DesktopSettings.MinSize, DesktopSettings.MaxSize));
        if (c == kept) { choicesChangedAt = -1; return; }
        if (choicesChangedAt < 0) choicesChangedAt = now;
        if (!end && now - choicesChangedAt < 0.5) return;
        kept = c;
        choicesChangedAt = -1;
        settings.Save(c);
    }

    /// <summary>Holds the mouse in the window for looking, or lets it go (see <see cref="CursorHold"/>).</summary>
    void UpdateCursor()
    {
        if (!cursor.Update(engine.Get<EventSystem>().wantsHeldCursor, adScreen.showing, Raylib.IsWindowFocused(),
                engine.Get<InputState>().GetKeyDown(KeyCode.Mouse0))) return;
        input.cursorHeld = cursor.held;
        if (cursor.held) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    /// <summary>F11 and F3, as the last frame saw them (Raylib's own "pressed" would miss a press read while pacing).</summary>
    void WindowKeys()
    {
        var keys = engine.Get<InputState>();
        if (keys.GetKeyDown(KeyCode.F11)) world.fullScreen = !world.fullScreen;
        if (world.fullScreen != appliedFullScreen)
        {
            // borderless full screen at the monitor's own resolution: no video mode switch
            appliedFullScreen = world.fullScreen;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != world.fullScreen) Raylib.ToggleBorderlessWindowed();
        }
        if (keys.GetKeyDown(KeyCode.F3))
        {
            debugDrawing = !debugDrawing;
            engine.log.collectLines = debugDrawing;
        }
        else if (debugDrawing) engine.log.collectLines = true;
    }

    void UpdateScreenSize()
    {
        world.screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.screenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    void Capture()
    {
        captured = true;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0) { Console.Error.WriteLine("error: the screenshot could not be encoded"); return; }
            try { WriteFile(options.screenshot!, new ReadOnlySpan<byte>(png, size)); }
            finally { Raylib.MemFree(png); }
            Say($"screenshot: {options.screenshot} ({image.Width}x{image.Height})");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A start-up or exit line of the program: the console, and the log file.</summary>
    void Say(string text)
    {
        if (logFile is not null) logFile.Say(text);
        else Console.WriteLine(text);
    }

    static void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var f = File.Create(path);
            f.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: could not write {path}: {ex.Message}");
        }
    }

    static void WriteFile(string path, string text) => WriteFile(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Waits out the rest of the frame for the engine's target frame rate (-1: 60), reading the devices about
    /// every millisecond meanwhile, so a click shorter than a frame is still caught.</summary>
    void Pace(Stopwatch clock, double start)
    {
        int fps = engine.targetFrameRate > 0 ? engine.targetFrameRate : DefaultFrameRate;
        double until = start + 1.0 / fps;
        while (until - clock.Elapsed.TotalSeconds > 0.0015)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Sample();
        }
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }
}
