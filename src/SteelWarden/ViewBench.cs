using System.Globalization;
using System.Numerics;
using SteelWarden.Game;

namespace SteelWarden.Desktop;

/// <summary>The named views of the frame-time benchmark (<c>--view NAME</c>): the camera held at a fixed place in the
/// house (or the menu as it opens), the game's clock stopped so nothing walks into the picture, and at the end one
/// line with the median frame time, draw calls, triangles and the fragments of the 3D pass.</summary>
sealed class ViewBench
{
    /// <summary>A view: the scene, and (in the house) where the eye stands and what it looks at, in plan cells
    /// (see house.txt); <c>from</c> null keeps the camera where the scene puts it. A view with a <c>build</c> of its own
    /// is a check of the fragment count: a scene of a few quads whose count is known.</summary>
    public sealed record View(string name, int scene, Vector2? from, Vector2 to, string about, Action? build = null);

    /// <summary>The scene index a check view's scene is registered under.</summary>
    public const int CheckScene = 90;

    /// <summary>Eye height of a standing player (the body's pivot plus the eye above it).</summary>
    const float EyeHeight = HousePlan.PlayerPivotHeight + PlayerRig.EyeAbovePivot;

    public static readonly View[] Views =
    {
        new("start", 1, null, default, "the player's own view at the start"),
        new("corridor", 1, new(13, 1), new(13, 38), "down the long corridor from its north end"),
        new("living", 1, new(17, 12), new(31, 24), "across the living room from its north-west corner"),
        new("bedroom", 1, new(10, 3), new(1, 13), "the bedroom diagonally, from the corner by the wardrobe"),
        new("hall", 1, new(35, 28), new(47, 37), "over the hall to the exit"),
        new("garage", 1, new(35, 2), new(47, 19), "over the garage to the generator"),
        new("kitchen", 1, new(17, 2), new(31, 8), "along the kitchen counters"),
        new("menu", 0, null, default, "the main menu as it opens"),
        new("check1", CheckScene, null, default, "check of the count: one quad over the whole picture (overdraw 1)",
            () => Quads(1, 1)),
        new("check2", CheckScene, null, default, "check of the count: two quads over the whole picture (overdraw 2)",
            () => Quads(2, 1)),
        new("check-strips", CheckScene, null, default,
            "check of the count: one quad over the picture in 97 thin strips (overdraw 1)", () => Quads(1, 97)),
    };

    /// <summary>The camera at the origin looking down +z at <paramref name="layers"/> unlit quads one behind the other,
    /// each far larger than the picture, each cut into <paramref name="strips"/> upright strips.</summary>
    static void Quads(int layers, int strips)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var material = new Material(Color.white, "check") { unlit = true };
        for (int k = 0; k < layers; k++)
        {
            float z = 1f + k, half = 4f * z;
            var b = new MeshBuilder();
            for (int i = 0; i < strips; i++)
            {
                float x0 = -half + 2f * half * i / strips, x1 = -half + 2f * half * (i + 1) / strips;
                b.Quad(new(x0, -half, z), new(x0, half, z), new(x1, half, z), new(x1, -half, z), -Vector3.UnitZ);
            }
            var go = new GameObject($"quad {k}");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = b.ToMesh(go.name);
            r.material = material;
        }
    }

    /// <summary>Registers a check view's own scene.</summary>
    public void RegisterScene(Engine engine)
    {
        if (view.build is { } build) engine.scenes.Register(view.scene, view.name, build);
    }

    /// <summary>Frames left out of the figures at the start (uploads, the first merge, the JIT).</summary>
    public const int WarmUpFrames = 30;

    public readonly View view;
    readonly List<double> ms = new(1024);
    readonly List<int> calls = new(1024), triangles = new(1024);
    readonly List<double> covered = new(1024), passed = new(1024), blocks = new(1024);
    int seen;
    long allocated;
    TimeSpan cpuAtStart;

    public ViewBench(View view) => this.view = view;

    public static View? Find(string name)
    {
        foreach (var v in Views) if (string.Equals(v.name, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    public static string List()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var v in Views) sb.Append(CultureInfo.InvariantCulture, $"{v.name,-10} scene {v.scene}: {v.about}\n");
        return sb.ToString();
    }

    /// <summary>Before the frame is drawn: the clock stays stopped and the camera stands at the view.</summary>
    public void Apply(Engine engine)
    {
        engine.time.timeScale = 0f;
        if (view.from is not Vector2 from) return;
        var cam = engine.Get<RenderWorld>().MainCamera;
        if (cam is null) return;
        var eye = HousePlan.PointAt(from.X, from.Y, EyeHeight);
        var at = HousePlan.PointAt(view.to.X, view.to.Y, EyeHeight - 0.35f);
        cam.transform.SetPositionAndRotation(eye, Rotation.LookRotation(at - eye, Vector3.UnitY));
    }

    /// <summary>A frame's figures; the fragment counts (see FragmentCounter) are -1 where unknown.</summary>
    public void Record(double frameMs, int drawCalls, int tris, long fragsCovered, long fragsPassed, long fragBlocks,
        long allocatedBytes)
    {
        if (++seen <= WarmUpFrames)
        {
            if (seen == WarmUpFrames) cpuAtStart = Environment.CpuUsage.TotalTime;
            return;
        }
        allocated += allocatedBytes;
        ms.Add(frameMs); calls.Add(drawCalls); triangles.Add(tris);
        if (fragsCovered >= 0) covered.Add(fragsCovered);
        if (fragsPassed >= 0) passed.Add(fragsPassed);
        if (fragBlocks >= 0) blocks.Add(fragBlocks);
    }

    /// <summary><c>view=NAME quality=Q frames=N median_ms=X p90_ms=Y cpu_ms=C draw_calls=N triangles=T fragments=F
    /// overdraw=O passed=P blocks=B render=WxH alloc_per_frame=A</c>: fragments = the pixels every draw of the 3D pass
    /// covers, before the depth test (exact); overdraw = that over the picture's pixels; passed = the fragments that
    /// passed the depth test over the pixels; blocks = the GL's own count of fragment shader invocations over the
    /// pixels (a software GL counts whole 4x4 blocks at triangle edges); NaN where unknown.</summary>
    public string Line(int quality, int renderW, int renderH)
    {
        long bytesPerFrame = ms.Count == 0 ? 0 : allocated / ms.Count;
        double median = Median(ms), p90 = Percentile(ms, 0.9);
        // every thread of the process, the GL's rasteriser threads too: on a busy machine the work of a frame shows
        // here far steadier than in the time it took
        double cpu = ms.Count == 0 ? 0 : (Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds / ms.Count;
        long frags = covered.Count == 0 ? -1 : (long)Median(covered);
        double pixels = Math.Max(1, renderW * renderH);
        double PerPixel(List<double> v) => v.Count == 0 ? double.NaN : Median(v) / pixels;
        return string.Create(CultureInfo.InvariantCulture,
            $"view={view.name} quality={quality} frames={ms.Count} median_ms={median:F2} p90_ms={p90:F2} cpu_ms={cpu:F2} " +
            $"draw_calls={(int)Median(calls.ConvertAll(c => (double)c))} triangles={(int)Median(triangles.ConvertAll(t => (double)t))} " +
            $"fragments={frags} overdraw={PerPixel(covered):F3} passed={PerPixel(passed):F3} blocks={PerPixel(blocks):F3} " +
            $"render={renderW}x{renderH} alloc_per_frame={bytesPerFrame}");
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var copy = v.ToArray();
        Array.Sort(copy);
        return copy[Math.Clamp((int)(p * (copy.Length - 1) + 0.5), 0, copy.Length - 1)];
    }
}
