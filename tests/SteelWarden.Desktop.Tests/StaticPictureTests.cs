using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SteelWarden.Desktop.Rendering;
using SteelWarden.Game;
using PColor = SteelWarden.Platform.Core.Color;
using PMaterial = SteelWarden.Platform.Rendering.Material;

namespace SteelWarden.Desktop.Tests;

/// <summary>A real window on an X server of the tests' own, and one thread that owns its GL context: every GL call
/// of the tests runs there (<see cref="Run"/>).</summary>
public sealed class GlWindowFixture : IDisposable
{
    public const int Width = 320, Height = 180;
    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    Process? xvfb;
    /// <summary>Why there is no window (no X server to be had), or null.</summary>
    public readonly string? missing;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    public GlWindowFixture()
    {
        thread = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }) { IsBackground = true };
        thread.Start();
        if (!OperatingSystem.IsLinux() || OnPath("Xvfb") is not string server) { missing = "no Xvfb"; return; }
        var psi = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        // the window library reads the display from the process's own environment, not .NET's copy of it
        SetNativeEnvironment("DISPLAY", $":{number}", 1);
        Run(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "static picture test");
        });
    }

    static string? OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var d in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(d, program))) return Path.Combine(d, program);
        return null;
    }

    /// <summary>Runs <paramref name="a"/> on the window's thread and waits for it (its exception comes back here).</summary>
    public void Run(Action a)
    {
        ExceptionDispatchInfo? failed = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { a(); }
            catch (Exception ex) { failed = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        done.Wait();
        failed?.Throw();
    }

    public void Dispose()
    {
        if (xvfb is not null) Run(Raylib.CloseWindow);
        work.CompleteAdding();
        thread.Join(5_000);
        if (xvfb is { HasExited: false }) xvfb.Kill();
        xvfb?.WaitForExit(5_000);
        xvfb?.Dispose();
    }
}

/// <summary>A camera that keeps the static scenery's picture while it holds still: the frame it puts the picture back
/// in is the frame it would have drawn, and anything that changes the scenery's picture shows in the very next
/// frame.</summary>
public sealed unsafe class StaticPictureTests(GlWindowFixture gl) : IClassFixture<GlWindowFixture>
{
    /// <summary>A small lit room: a floor, a back wall and a crate that are static, a lamp and a spot that light them
    /// per pixel, and a loose box half behind the crate (what moves is drawn over the kept picture's depth).</summary>
    sealed class Room : IDisposable
    {
        public readonly Engine engine = new();
        public readonly RenderWorld world;
        public readonly SceneRenderer renderer;
        public readonly Camera camera;
        public readonly Light lamp, spot;
        public readonly GameObject crate, loose;

        public Room(int quality)
        {
            world = engine.Get<RenderWorld>();
            world.qualityLevel = quality;
            world.ambientLight = new PColor(0.05f, 0.05f, 0.06f);
            Static("floor", new Vector3(-4, -0.1f, -4), new Vector3(4, 0, 4), new PColor(0.6f, 0.45f, 0.3f));
            Static("wall", new Vector3(-4, 0, 3), new Vector3(4, 3, 3.2f), new PColor(0.4f, 0.5f, 0.4f));
            crate = Static("crate", new Vector3(-0.4f, 0, 0.6f), new Vector3(0.4f, 0.8f, 1.4f),
                new PColor(0.7f, 0.6f, 0.2f));
            loose = Box("loose", new Vector3(0.2f, 0.2f, 1.1f), new Vector3(0.9f, 1.1f, 1.8f),
                new PColor(0.2f, 0.3f, 0.8f), false);
            lamp = Lamp("lamp", LightType.Point, new Vector3(-1f, 2.2f, 0.5f), new PColor(1f, 0.85f, 0.6f), 1.6f);
            spot = Lamp("spot", LightType.Spot, new Vector3(1.5f, 2.6f, 1f), new PColor(0.7f, 0.8f, 1f), 2f);
            spot.transform.rotation = Rotation.Euler(80f, 0f, 0f);
            spot.spotAngle = 70f;
            var eye = new GameObject("eye");
            eye.transform.SetPositionAndRotation(new Vector3(0.3f, 1.4f, -2.2f), Rotation.Euler(18f, 0f, 0f));
            camera = eye.AddComponent<Camera>();
            camera.reuseStaticPicture = true;
            renderer = new SceneRenderer(engine);
        }

        GameObject Static(string name, Vector3 min, Vector3 max, PColor color) => Box(name, min, max, color, true);

        static GameObject Box(string name, Vector3 min, Vector3 max, PColor color, bool isStatic)
        {
            var mb = new MeshBuilder();
            mb.Box(min, max);
            var go = new GameObject(name);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mb.ToMesh(name);
            r.material = new PMaterial(color, name) { smoothness = 0.3f };
            r.isStatic = isStatic;
            return go;
        }

        static Light Lamp(string name, LightType type, Vector3 at, PColor color, float intensity)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var l = go.AddComponent<Light>();
            l.type = type; l.color = color; l.intensity = intensity; l.range = 7f;
            return l;
        }

        /// <summary>One frame in the window; its picture, as the window shows it.</summary>
        public byte[] Frame()
        {
            engine.Tick(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(GlWindowFixture.Width, GlWindowFixture.Height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            return pixels;
        }

        /// <summary>The same moment drawn without the kept picture.</summary>
        public byte[] DrawnDirectly()
        {
            camera.reuseStaticPicture = false;
            var p = Frame();
            camera.reuseStaticPicture = true;
            return p;
        }

        public void Dispose() => renderer.Dispose();
    }

    /// <summary>The largest difference of any channel of any pixel, and how many pixels differ at all.</summary>
    static (int max, int pixels) Difference(byte[] a, byte[] b)
    {
        int max = 0, pixels = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            max = Math.Max(max, d);
            if (d > 0) pixels++;
        }
        return (max, pixels);
    }

    static void SamePicture(byte[] expected, byte[] actual, string what)
    {
        var (max, pixels) = Difference(expected, actual);
        Assert.True(max <= 1, $"{what}: {pixels} pixels differ, by up to {max}");
    }

    /// <summary>Frames until the kept picture is put back (the first still frame draws, the second keeps it).</summary>
    static byte[] Held(Room room)
    {
        byte[] p = room.Frame();
        for (int i = 0; i < 3 && !room.renderer.staticPictureReused; i++) p = room.Frame();
        Assert.True(room.renderer.staticPictureReused, "the held view never put its kept picture back");
        return p;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_held_view_puts_back_the_picture_it_would_have_drawn(int quality)
    {
        if (gl.missing is not null) return;
        gl.Run(() =>
        {
            using var room = new Room(quality);
            var drawn = room.Frame();
            var keeping = room.Frame();
            SamePicture(drawn, keeping, "the frame that keeps the picture");
            var reused = room.Frame();
            Assert.True(room.renderer.staticPictureReused, "the held view did not put its kept picture back");
            SamePicture(drawn, reused, "the kept picture");
            // what moves goes over the kept picture, in front of and behind the crate by the kept depth
            room.loose.transform.position = new Vector3(-0.35f, 0f, 0.1f);
            var moved = room.Frame();
            Assert.True(room.renderer.staticPictureReused, "the loose box's move stopped the kept picture");
            SamePicture(room.DrawnDirectly(), moved, "the kept picture under the moved box");
            Assert.True(Difference(drawn, moved).pixels > 100, "the box's move does not show");
            var (_, lit) = Difference(drawn, new byte[drawn.Length]);
            Assert.True(lit > drawn.Length / 8, "the room is not in the picture");
        });
    }

    public static TheoryData<string> Changes => new()
    {
        "lamp moved", "lamp dimmed", "lamp switched off", "spot turned", "spot's cone narrowed", "camera moved",
        "camera's view widened", "ambient light", "fog", "crate moved", "quality",
    };

    static void Change(Room room, string change)
    {
        switch (change)
        {
            case "lamp moved": room.lamp.transform.position += new Vector3(0.6f, 0f, 0f); break;
            case "lamp dimmed": room.lamp.intensity *= 0.5f; break;
            case "lamp switched off": room.lamp.enabled = false; break;
            case "spot turned": room.spot.transform.rotation = Rotation.Euler(70f, 25f, 0f); break;
            case "spot's cone narrowed": room.spot.spotAngle = 40f; break;
            case "camera moved": room.camera.transform.position += new Vector3(0.05f, 0f, 0f); break;
            case "camera's view widened": room.camera.fieldOfView += 4f; break;
            case "ambient light": room.world.ambientLight = new PColor(0.2f, 0.1f, 0.1f); break;
            case "fog": room.world.fog = true; room.world.fogDensity = 0.3f; break;
            case "crate moved": room.crate.transform.position += new Vector3(0.3f, 0f, 0f); break;
            case "quality": room.world.qualityLevel = 2; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_shows_the_scenery_shows_in_the_next_frame(string change)
    {
        if (gl.missing is not null) return;
        gl.Run(() =>
        {
            using var room = new Room(3);
            var before = Held(room);
            Change(room, change);
            var next = room.Frame();
            Assert.True(Difference(before, next).pixels > 20, $"{change}: the next frame shows no change");
            SamePicture(room.DrawnDirectly(), next, $"{change}: the next frame");
            // and once still again, the picture kept anew is the changed one
            var held = Held(room);
            SamePicture(room.DrawnDirectly(), held, $"{change}: held again");
        });
    }
}
