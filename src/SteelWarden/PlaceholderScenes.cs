/*
 * Builds two small test scenes in code, out of stretched copies of one cube and two textures
 * painted pixel by pixel. Register gives the engine one builder method per scene number; a builder
 * sets the global render settings and then creates the camera, boxes and lights. Solid things go
 * through Box, which gives them all the shared unitCube and differs only in position, scale,
 * material and static flag. Sway and DebugRays are the parts that act frame by frame. In both
 * scenes the top of the floor lies at y = 0, and the other heights are reckoned from there.
 */
using System.Numerics;
using SteelWarden.Platform;
using Debug = SteelWarden.Platform.Debug;

namespace SteelWarden.Desktop;

/// <summary>Temporary rooms to develop the renderer against until the game's scenes have geometry.
/// Scene 0: coloured boxes, red on the right (+x), blue on the left, seen from a camera facing +z.
/// Scene 1: a dim room at night lit by a table lamp, a ceiling spot and moonlight through a window.</summary>
static class PlaceholderScenes
{
    /// <summary>
    /// Passes the builders as methods and calls neither itself, so when the objects are made is up
    /// to the engine.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.scenes.Register(0, "AxisCheck", BuildAxisCheck);
        engine.scenes.Register(1, "Room", BuildRoom);
    }

    /// <summary>
    /// Red and blue mirror each other at x = 2.5 and -2.5, level with the camera and 6 units ahead
    /// of it, so a renderer that swaps left and right shows red on the wrong side at once. The
    /// green box at y = 3 does the same for up and down.
    /// </summary>
    static void BuildAxisCheck()
    {
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.05f, 0.08f);
        cam.transform.position = new Vector3(0, 1.5f, 0);
        // Centred at y = -0.05 and 0.1 thick, so the top is at y = 0; along z it runs from 0 to
        // 16, starting below the camera.
        Box("Floor", new Vector3(0, -0.05f, 8), new Vector3(12, 0.1f, 16), new Material(new Color(0.4f, 0.4f, 0.4f)), true);
        Box("Right (+x)", new Vector3(2.5f, 1.5f, 6), new Vector3(1, 1, 1), new Material(Color.red), false);
        Box("Left (-x)", new Vector3(-2.5f, 1.5f, 6), new Vector3(1, 1, 1), new Material(Color.blue), false);
        Box("Up (+y)", new Vector3(0, 3f, 6), new Vector3(0.5f, 0.5f, 0.5f), new Material(Color.green), false);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional; l.intensity = 0.8f;
    }

    static void BuildRoom()
    {
        RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.07f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.02f, 0.02f, 0.03f);
        RenderSettings.fogDensity = 0.08f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(0.3f, 1.7f, -4.2f), Rotation.Euler(8, 4, 0));
        // Added after the pose is set, because Sway takes the rotation it finds in Start as the
        // middle of its swing.
        cam.AddComponent<Sway>();

        var planks = new Material(new Color(0.55f, 0.42f, 0.3f), "floor") { mainTexture = Planks(), mainTextureScale = new Vector2(0.5f, 0.5f), smoothness = 0.35f };
        var wall = new Material(new Color(0.62f, 0.6f, 0.52f), "wall") { mainTexture = Wallpaper(), mainTextureScale = new Vector2(1f, 1f), smoothness = 0.1f };
        var ceiling = new Material(new Color(0.5f, 0.5f, 0.5f), "ceiling");
        var wood = new Material(new Color(0.35f, 0.22f, 0.13f), "wood") { smoothness = 0.4f };
        var metal = new Material(new Color(0.45f, 0.47f, 0.5f), "metal") { smoothness = 0.9f };
        var shade = new Material(new Color(1f, 0.85f, 0.6f), "shade") { emission = new Color(0.9f, 0.7f, 0.4f) };
        var glass = new Material(new Color(0.6f, 0.75f, 0.9f, 0.25f), "glass") { transparent = true, smoothness = 0.95f };
        var sign = new Material(new Color(0.1f, 0.9f, 0.2f), "exit sign") { unlit = true };

        // shell: 10 x 3 x 10 room, one window in the back wall
        Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10), planks, true);
        Box("Ceiling", new Vector3(0, 3.1f, 0), new Vector3(10, 0.2f, 10), ceiling, true);
        Box("Wall W", new Vector3(-5.1f, 1.5f, 0), new Vector3(0.2f, 3, 10), wall, true);
        Box("Wall E", new Vector3(5.1f, 1.5f, 0), new Vector3(0.2f, 3, 10), wall, true);
        Box("Wall S", new Vector3(0, 1.5f, -5.1f), new Vector3(10, 3, 0.2f), wall, true);
        // The four north pieces leave a hole that the glass fills exactly: left and right end at x
        // = -1.5 and 1.5, low ends at y = 1 and high begins at y = 2.5. Moving or resizing one
        // piece means changing its neighbours and the window too, or a gap or overlap appears.
        Box("Wall N left", new Vector3(-3.25f, 1.5f, 5.1f), new Vector3(3.5f, 3, 0.2f), wall, true);
        Box("Wall N right", new Vector3(3.25f, 1.5f, 5.1f), new Vector3(3.5f, 3, 0.2f), wall, true);
        Box("Wall N low", new Vector3(0, 0.5f, 5.1f), new Vector3(3, 1, 0.2f), wall, true);
        Box("Wall N high", new Vector3(0, 2.75f, 5.1f), new Vector3(3, 0.5f, 0.2f), wall, true);
        Box("Window", new Vector3(0, 1.75f, 5.1f), new Vector3(3, 1.5f, 0.04f), glass, true);
        Box("Inner wall", new Vector3(-2.5f, 1.5f, 1.5f), new Vector3(0.2f, 3, 4), wall, true);

        // furniture
        Box("Table top", new Vector3(2.2f, 0.78f, 1.5f), new Vector3(1.6f, 0.06f, 0.9f), wood, true);
        // The parity of i picks the side in x and i < 2 the side in z, giving four different
        // corners: i = 0 stands at (1.48, 1.12) and i = 3 at (2.92, 1.88). A leg is 0.75 high,
        // which is where the underside of the table top lies (0.78 - 0.03).
        for (int i = 0; i < 4; i++)
            Box("Table leg", new Vector3(2.2f + (i % 2 == 0 ? -0.72f : 0.72f), 0.375f, 1.5f + (i < 2 ? -0.38f : 0.38f)), new Vector3(0.07f, 0.75f, 0.07f), wood, true);
        Box("Cupboard", new Vector3(-4.4f, 1.0f, -1.5f), new Vector3(1f, 2f, 1.6f), wood, true);
        Box("Boiler", new Vector3(4.3f, 0.9f, 4.2f), new Vector3(1f, 1.8f, 0.9f), metal, true);
        // Box sets no rotation, so the crate is turned through the object it returns.
        Box("Crate", new Vector3(-1.2f, 0.3f, 3.6f), new Vector3(0.6f, 0.6f, 0.6f), wood, false).transform.rotation = Rotation.Euler(0, 25, 0);
        // The wall's inner face is at z = 5 and the back of the sign at 4.99; the small gap keeps
        // the two surfaces from lying in one plane and flickering.
        Box("Exit sign", new Vector3(3.25f, 2.5f, 4.98f), new Vector3(0.6f, 0.25f, 0.02f), sign, true);

        // table lamp: warm point light in an emissive shade
        Box("Lamp shade", new Vector3(2.6f, 1.05f, 1.6f), new Vector3(0.28f, 0.22f, 0.28f), shade, true);
        var lamp = new GameObject("LampLight");
        // The shade reaches up to y = 1.16, so the light sits just above it and not inside the
        // closed box.
        lamp.transform.position = new Vector3(2.6f, 1.25f, 1.6f);
        var ll = lamp.AddComponent<Light>();
        ll.color = new Color(1f, 0.75f, 0.45f); ll.intensity = 1.6f; ll.range = 7f; ll.importance = 1;

        // ceiling spot over the crate
        var spot = new GameObject("Spot");
        // The ceiling's underside is at y = 3, so 2.95 keeps the light within the room.
        spot.transform.SetPositionAndRotation(new Vector3(-1.2f, 2.95f, 3.0f), Rotation.Euler(80, 0, 0));
        var sl = spot.AddComponent<Light>();
        sl.type = LightType.Spot; sl.color = new Color(0.9f, 0.9f, 1f); sl.intensity = 2f; sl.range = 6f; sl.spotAngle = 50f;

        // cold moonlight from outside the window
        var moon = new GameObject("Moon");
        // A directional light has a direction but no place, so only the rotation is set.
        moon.transform.rotation = Rotation.Euler(35, 200, 0);
        var ml = moon.AddComponent<Light>();
        ml.type = LightType.Directional; ml.color = new Color(0.4f, 0.5f, 0.8f); ml.intensity = 0.12f;

        // a red bulb by the boiler
        var red = new GameObject("Boiler light");
        red.transform.position = new Vector3(3.6f, 2.2f, 3.6f);
        var rl = red.AddComponent<Light>();
        rl.color = new Color(1f, 0.15f, 0.1f); rl.intensity = 1.2f; rl.range = 3.5f;

        new GameObject("Rays").AddComponent<DebugRays>();
    }

    /// <summary>
    /// Takes the centre and the full edge lengths: the mesh has edges of 1, so the scale is the
    /// size itself. A box 0.2 thick centred at y = -0.1 reaches from -0.2 to 0.
    /// </summary>
    static GameObject Box(string name, Vector3 center, Vector3 size, Material m, bool isStatic)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = unitCube;
        r.material = m;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>
    /// One mesh for all boxes of both scenes, made when the class is initialised; a change to its
    /// vertices would show in every box.
    /// </summary>
    static readonly Mesh unitCube = Cube();

    /// <summary>A unit cube whose faces wind so that Cross(b - a, c - a) points out of it.</summary>
    static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var f in normals)
        {
            // Any axis not parallel to f will do; with a parallel one the cross product would be
            // zero and the face would collapse to a point.
            var a = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var u = Vector3.Cross(a, f); var w = Vector3.Cross(f, u);
            // Index of this face's first corner. Corners are not shared between faces, since each
            // needs its own normal and texture coordinates: 24 vertices and 36 indices in all.
            int b = v.Count;
            v.Add((f - u - w) * 0.5f); v.Add((f + u - w) * 0.5f); v.Add((f + u + w) * 0.5f); v.Add((f - u + w) * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(f);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // The normal that the order 0, 1, 2 gives. For f = +x, u is -z and w is +y, the edges
            // are u and u + w, and their cross product is +x, so that order is kept.
            var c = Vector3.Cross(v[b + 1] - v[b], v[b + 2] - v[b]);
            if (Vector3.Dot(c, f) > 0) t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else t.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        return new Mesh { name = "cube", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }

    /// <summary>
    /// Four boards, each 16 texels wide, in shades of grey. The factors 17 and 23 shift the grain
    /// and the end joint from board to board, so the joints don't line up.
    /// </summary>
    static Texture2D Planks()
    {
        var tex = new Texture2D(64, 64) { name = "planks" };
        // The fixed seed repeats the same noise, so pictures from different runs can be compared.
        var rnd = new System.Random(3);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int board = x / 16;
                // Lies between 0.75 and 1: 0.85, plus or minus 0.1 from the sine, plus up to 0.05
                // of noise.
                float grain = 0.85f + 0.1f * MathF.Sin((y + board * 17) * 0.7f + MathF.Sin(x * 0.3f) * 2f) + (float)rnd.NextDouble() * 0.05f;
                // Darkens the seam at each board's left edge and one joint across it: at y = 0 on
                // board 0, at y = 41 on board 1 (41 + 23 = 64).
                if (x % 16 == 0 || (y + board * 23) % 64 == 0) grain *= 0.45f;
                tex.SetPixel(x, y, new Color(grain, grain, grain));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Upright stripes 4 texels wide with darker diagonal lines every 16 texels. Both periods (8
    /// and 16) divide 32, so the pattern meets itself when the texture repeats.
    /// </summary>
    static Texture2D Wallpaper()
    {
        var tex = new Texture2D(32, 32) { name = "wallpaper" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float k = (x / 4) % 2 == 0 ? 1f : 0.88f;
                if (((x + y) % 16) == 0) k *= 0.8f;
                tex.SetPixel(x, y, new Color(k, k, k));
            }
        tex.Apply();
        return tex;
    }
}

/// <summary>Moves the placeholder camera a little, so a run shows the picture change.</summary>
sealed class Sway : MonoBehaviour
{
    Quaternion start;
    void Start() => start = transform.rotation;
    /// <summary>
    /// Worked out from the stored rotation each time, so nothing adds up over the frames. It swings
    /// 6 degrees to either side, once in about 12.6 seconds (2 pi / 0.5).
    /// </summary>
    void Update() => transform.rotation = start * Rotation.Euler(0, MathF.Sin(Time.time * 0.5f) * 6f, 0);
}

/// <summary>A fan of debug rays (shown with F3).</summary>
sealed class DebugRays : MonoBehaviour
{
    void Update()
    {
        var o = new Vector3(3.6f, 1.2f, 3.2f);
        // Nine rays 4 units long, 8 degrees apart, from -32 to 32 degrees around the -z direction.
        for (int i = -4; i <= 4; i++)
            Debug.DrawRay(o, Vector3.Transform(new Vector3(0, 0, -4f), Rotation.Euler(0, i * 8f, 0)), Color.yellow);
    }
}
