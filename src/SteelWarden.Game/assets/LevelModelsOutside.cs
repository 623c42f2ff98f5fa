namespace SteelWarden.Game;

public static partial class LevelModels
{
    delegate Color PixelShader(float u, float up);

    /// <summary>A picture painted pixel by pixel; <c>up</c> is 1 at the top row and 0 at the bottom row.</summary>
    static Texture2D Paint(string name, int w, int h, PixelShader shade)
    {
        var t = new Texture2D(w, h) { name = name };
        PaintCache.PaintInto(t, shade, t => Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var c = shade((x + 0.5f) / w, 1f - (y + 0.5f) / h);
                t.SetPixel(x, y, new Color(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), 1f));
            }
        }));
        t.Apply();
        return t;
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
    static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);
    static float Smooth(float e0, float e1, float x) { float t = Mathf.Clamp01((x - e0) / (e1 - e0)); return t * t * (3f - 2f * t); }

    /// <summary>Short dark grass in the night, tufts and bare patches (tiles).</summary>
    static Texture2D GrassTexture(int seed) => Paint("night grass", 128, 128, (u, up) =>
    {
        float patch = Noise.Fbm(u, up, 4, 4, 4, seed);
        float blades = Noise.Fbm(u, up, 48, 48, 2, seed + 1);
        var grass = Mix(new Color(0.1f, 0.16f, 0.08f), new Color(0.18f, 0.24f, 0.12f), blades);
        var soil = new Color(0.16f, 0.13f, 0.1f);
        return Scale(Mix(grass, soil, Smooth(0.62f, 0.75f, patch)), 0.85f + 0.3f * blades);
    });

    /// <summary>The sky behind the garden: deep blue, lighter at the horizon, stars, a glow where the moon hides, and a
    /// black tree line along the bottom (texture coordinates 0..1, v = 0 at the bottom).</summary>
    static Texture2D SkyTexture(int seed) => Paint("night sky", 512, 256, (u, up) =>
    {
        var c = Mix(new Color(0.07f, 0.09f, 0.17f), new Color(0.012f, 0.016f, 0.04f), Smooth(0.2f, 1f, up));
        c = Stars(c, u, up, 512, 256, seed);
        float glow = MathF.Max(0f, 1f - MathF.Sqrt(Sq((u - 0.62f) * 2f) + Sq(up - 0.72f)) * 2.5f);
        c = Mix(c, new Color(0.28f, 0.32f, 0.45f), glow * glow);
        float trees = 0.2f + 0.1f * Noise.Fbm(u, 0.5f, 24, 1, 4, seed + 3) + 0.05f * MathF.Abs(MathF.Sin(u * 140f));
        if (up < trees) c = new Color(0.004f, 0.006f, 0.01f);
        return c;
    });

    static float Sq(float x) => x * x;

    /// <summary>Scattered stars, one pixel each, of different brightness.</summary>
    static Color Stars(Color c, float u, float up, int w, int h, int seed)
    {
        int sx = (int)(u * w), sy = (int)(up * h);
        float star = Noise.Hash01(sx, sy, seed);
        if (star > 0.9965f && up > 0.3f)
        {
            float k = (star - 0.9965f) / 0.0035f;
            c = Mix(c, new Color(0.82f, 0.84f, 0.92f), 0.35f + 0.65f * k);
        }
        return c;
    }

    /// <summary>The ending picture (rows from the top): the night sky with stars and the moon, the road running away
    /// into the hills, and on the left the house left behind, its door open and lit, with two small red eyes in one
    /// dark window.</summary>
    public static Texture2D EndingPicture() => endingPicture.Value;

    static readonly Lazy<Texture2D> endingPicture = new(() => Paint("ending", 1024, 512, (u, up) =>
    {
        const int seed = 321;
        const float horizon = 0.4f;
        Color c;
        if (up > horizon)
        {
            float s = (up - horizon) / (1f - horizon);
            c = Mix(new Color(0.16f, 0.18f, 0.3f), new Color(0.015f, 0.02f, 0.06f), Smooth(0f, 0.9f, s));
            c = Stars(c, u, up, 1024, 512, seed);
            float moon = MathF.Sqrt(Sq((u - 0.8f) * 2f) + Sq(up - 0.8f));
            if (moon < 0.05f) c = Mix(new Color(0.95f, 0.93f, 0.8f), new Color(0.78f, 0.76f, 0.66f), Noise.Fbm(u, up, 12, 12, 2, seed) * 0.8f);
            else c = Mix(c, new Color(0.4f, 0.42f, 0.5f), MathF.Max(0f, 0.2f - moon) * 2f);
            // far hills and a wood on them
            float hills = horizon + 0.05f + 0.04f * MathF.Sin(u * 9f + 0.5f) + 0.03f * Noise.Fbm(u, 0.3f, 10, 1, 3, seed);
            float wood = hills + 0.02f * Noise.Fbm(u, 0.7f, 60, 1, 2, seed + 1);
            if (up < hills) c = new Color(0.05f, 0.06f, 0.09f);
            else if (up < wood) c = new Color(0.03f, 0.04f, 0.06f);
        }
        else
        {
            // fields, darker towards the viewer
            float near = 1f - up / horizon;
            c = Mix(new Color(0.08f, 0.1f, 0.09f), new Color(0.03f, 0.05f, 0.035f), near);
            c = Scale(c, 0.8f + 0.4f * Noise.Fbm(u * 4f, up * (1f + near * 8f), 8, 8, 3, seed + 2));
            // the road: from the bottom to a point on the horizon
            float vanish = 0.62f, half = 0.004f + 0.2f * near * near + 0.05f * near;
            float centre = vanish + (0.5f - vanish) * near;
            float across = (u - centre) / half;
            if (MathF.Abs(across) < 1f)
            {
                c = Mix(new Color(0.16f, 0.16f, 0.18f), new Color(0.1f, 0.1f, 0.11f), Noise.Fbm(u * 8f, up * 8f, 16, 16, 2, seed + 3));
                c = Mix(c, new Color(0.3f, 0.32f, 0.4f), MathF.Max(0f, 0.4f - MathF.Abs(across)) * 0.3f); // moonlight on it
                float depth = 1f / (up / horizon * 0.95f + 0.05f);
                if (MathF.Abs(across) < 0.05f && MathF.Sin(depth * 2.2f) > 0.2f) c = new Color(0.75f, 0.68f, 0.4f);
            }
            else if (MathF.Abs(across) < 1.12f) c = new Color(0.12f, 0.11f, 0.09f);
        }
        // the house behind on the left: walls, a roof, a chimney, a lit door and windows
        float hx0 = 0.06f, hx1 = 0.3f, wall0 = horizon - 0.06f, wall1 = horizon + 0.14f, ridge = horizon + 0.27f;
        if (u > hx0 && u < hx1)
        {
            float roof = wall1 + (ridge - wall1) * (1f - MathF.Abs(u - (hx0 + hx1) * 0.5f) / ((hx1 - hx0) * 0.5f + 0.02f));
            bool chimney = u > 0.22f && u < 0.245f && up < ridge + 0.02f && up > wall1;
            if ((up > wall0 && up < roof) || chimney) c = up > wall1 ? new Color(0.025f, 0.022f, 0.03f) : new Color(0.045f, 0.04f, 0.05f);
            if (up > wall0 && up < wall0 + 0.12f && u > 0.165f && u < 0.195f) c = Mix(new Color(1f, 0.72f, 0.35f), new Color(0.8f, 0.45f, 0.15f), (up - wall0) / 0.12f);
            if (up > wall0 + 0.06f && up < wall0 + 0.12f && u > 0.09f && u < 0.125f) c = new Color(0.55f, 0.4f, 0.18f);
            if (up > wall0 + 0.06f && up < wall0 + 0.12f && u > 0.235f && u < 0.27f)
            {
                c = new Color(0.01f, 0.01f, 0.015f);
                float eye = MathF.Min(MathF.Sqrt(Sq((u - 0.247f) * 4f) + Sq(up - wall0 - 0.09f)), MathF.Sqrt(Sq((u - 0.259f) * 4f) + Sq(up - wall0 - 0.09f)));
                if (eye < 0.008f) c = new Color(0.95f, 0.08f, 0.05f);
            }
        }
        // light from the open door on the ground in front of it
        float pool = MathF.Sqrt(Sq((u - 0.18f) * 1.6f) + Sq((up - (wall0 - 0.02f)) * 4f));
        if (up < wall0 && pool < 0.12f) c = Mix(c, new Color(0.5f, 0.32f, 0.12f), (0.12f - pool) / 0.12f * 0.6f);
        // a soft dark edge
        float edge = MathF.Min(MathF.Min(u, 1f - u) * 4f, MathF.Min(up, 1f - up) * 6f);
        return Scale(c, 0.55f + 0.45f * Mathf.Clamp01(edge));
    }));

    /// <summary>What lies beyond the exit, in the door's coordinates: the origin on the ground in the middle of the doorway's
    /// outer face, +x away from the house, the wall along z. A lawn, a gravel path from the door to a gate in a low fence,
    /// the road beyond it, pines, and the sky with its tree line far away.</summary>
    public static MeshSet Outside()
    {
        const float wallX = 0f, doorZ = 0f;
        var M = Mat;
        var mb = new ModelBuilder();
        float x0 = wallX, x1 = wallX + 22f, z0 = doorZ - 14f, z1 = doorZ + 14f;
        mb[M.Grass].Quad(new(x0, -0.01f, z0), new(x1, -0.01f, z0), new(x1, -0.01f, z1), new(x0, -0.01f, z1), Vector3.UnitY);
        // the path to the gate, and the road
        float gate = wallX + 10f;
        mb[M.Gravel].Quad(new(x0, 0.002f, doorZ - 0.6f), new(gate, 0.002f, doorZ - 0.6f), new(gate, 0.002f, doorZ + 0.6f), new(x0, 0.002f, doorZ + 0.6f), Vector3.UnitY);
        var road = mb[M.Gravel];
        road.color = new Color(0.45f, 0.45f, 0.5f);
        road.Quad(new(gate + 3f, 0.002f, z0), new(gate + 7f, 0.002f, z0), new(gate + 7f, 0.002f, z1), new(gate + 3f, 0.002f, z1), Vector3.UnitY);
        road.color = new Color(1f, 0.95f, 0.7f);
        for (float z = z0 + 0.5f; z < z1 - 1f; z += 3f) road.Box(new(gate + 4.94f, 0.002f, z), new(gate + 5.06f, 0.006f, z + 1.5f));
        road.color = Color.white;
        // a low picket fence with a gap for the gate
        var fence = mb[M.Board];
        fence.color = new Color(0.55f, 0.55f, 0.6f);
        foreach (var (a, b) in new[] { (z0, doorZ - 0.8f), (doorZ + 0.8f, z1) })
        {
            fence.Box(new(gate - 0.03f, 0.35f, a), new(gate + 0.03f, 0.43f, b));
            fence.Box(new(gate - 0.03f, 0.75f, a), new(gate + 0.03f, 0.83f, b));
            for (float z = a + 0.05f; z < b; z += 0.16f) fence.Box(new(gate - 0.015f, 0f, z), new(gate + 0.015f, 1.05f, z + 0.09f));
        }
        fence.color = Color.white;
        // pines on both sides of the path and beyond the road
        int k = 0;
        foreach (var (x, z, s) in new[] { (4f, -5.5f, 1f), (6.5f, 4.5f, 1.3f), (3f, 7f, 0.9f), (8f, -8f, 1.4f), (15.5f, -3f, 1.6f), (17f, 3.5f, 1.2f),
                     (19f, -9f, 1.5f), (19.5f, 8f, 1.7f), (14.5f, 10f, 1.1f), (2f, -10f, 1.2f) })
        {
            var at = new Vector3(wallX + x, 0, doorZ + z);
            mb[M.Bark].Cylinder(at, 0.13f * s, 1.4f * s, 8, false, false);
            for (int layer = 0; layer < 3; layer++)
            {
                float y = (0.9f + layer * 1.05f) * s, r = (1.3f - layer * 0.32f) * s * (0.9f + 0.2f * Noise.Hash01(k, layer, 5));
                mb[M.Needles].Cylinder(at + new Vector3(0, y, 0), r, 1.6f * s, 9, false, true, 0f);
            }
            k++;
        }
        // the sky far away
        // (seen from the door, +z is to the left)
        mb[M.Sky].Quad(new(x1, -1f, z1 + 8f), new(x1, -1f, z0 - 8f), new(x1, 13f, z0 - 8f), new(x1, 13f, z1 + 8f), -Vector3.UnitX,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return MeshSet.From(mb, "outside");
    }
}
