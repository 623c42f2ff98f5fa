namespace SteelWarden.Game;

public enum WallpaperPattern { Stripes, Damask, Flowers, Diamonds }

/// <summary>Procedural pictures for the house: floors, wallpapers, tiles, concrete, plaster, fabrics, wood, paintings.
/// Each is deterministic for its seed and tiles seamlessly (the noise lattices wrap at the edges). Sizes are powers
/// of two so the renderer can build mipmaps.</summary>
public static class TextureFactory
{
    delegate Color Shader(int x, int y, float u, float v);

    [ThreadStatic] static List<Action>? batch;

    /// <summary>Within the scope, the pictures asked for come back at once, unpainted, and are all painted side by side
    /// when it ends (a set of pictures made one after another waits on each one's slowest rows). Nothing may read the
    /// pictures' pixels before then, but <see cref="Transposed"/>, which paints what is pending first.</summary>
    public static IDisposable PaintTogether() => new Together();

    sealed class Together : IDisposable
    {
        readonly List<Action>? outer = batch;
        public Together() => batch = new List<Action>();
        public void Dispose()
        {
            Flush();
            batch = outer;
        }
    }

    static void Flush()
    {
        if (batch is not { Count: > 0 } jobs) return;
        var run = jobs.ToArray();
        jobs.Clear();
        Parallel.ForEach(run, job => job());
    }

    static Texture2D Paint(string name, int w, int h, Shader shade)
    {
        var t = new Texture2D(w, h) { name = name };
        if (batch is { } jobs)
        {
            jobs.Add(() =>
            {
                PaintCache.PaintInto(t, shade, t => PaintRows(t, 0, h, shade));
                t.Apply();
            });
            return t;
        }
        // rows are independent (every pixel is a pure function of its place), so they are painted side by side
        PaintCache.PaintInto(t, shade, t => Parallel.For(0, h, y => PaintRows(t, y, y + 1, shade)));
        t.Apply();
        return t;
    }

    static void PaintRows(Texture2D t, int from, int to, Shader shade)
    {
        int w = t.width, h = t.height;
        for (int y = from; y < to; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Clamp(shade(x, y, (x + 0.5f) / w, (y + 0.5f) / h)));
    }

    /// <summary>The picture turned a quarter (rows become columns): floorboards that run along the other axis.</summary>
    public static Texture2D Transposed(Texture2D source)
    {
        Flush(); // the source may be one of the pictures still to paint
        var t = new Texture2D(source.height, source.width) { name = source.name + " turned" };
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                t.SetPixel(x, y, source.GetPixel(y, x));
        t.Apply();
        return t;
    }

    static Color Clamp(Color c) => new(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), Mathf.Clamp01(c.a));
    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    static float Smooth(float e0, float e1, float x) { float t = Mathf.Clamp01((x - e0) / (e1 - e0)); return t * t * (3f - 2f * t); }

    /// <summary>Floorboards running along u: <paramref name="rows"/> boards across the picture, each row cut into two boards
    /// at a random joint, with per-board tone, wavy grain, dark gaps and worn patches. Made for 2 m per picture.</summary>
    public static Texture2D WoodPlanks(int seed, Color light, Color dark, int rows = 10, int size = 256)
    {
        return Paint($"planks {seed}", size, size, (x, y, u, v) =>
        {
            int row = y * rows / size;
            float rowV = (y - row * size / (float)rows) / (size / (float)rows); // 0..1 across the board
            float joint = 0.15f + 0.7f * Noise.Hash01(row, 7, seed);
            float shift = Noise.Hash01(row, 3, seed);
            float uu = u + shift; uu -= MathF.Floor(uu);
            int board = uu < joint ? 0 : 1;
            float tone = Noise.Hash01(row * 2 + board, 11, seed);
            var c = Mix(light, dark, 0.2f + 0.6f * tone);
            // grain: long stretched noise bent by a slower one
            float warp = Noise.Fbm(u, v, 4, rows, 3, seed + 5) * 3f;
            float grain = MathF.Sin((rowV * 6f + warp + board * 1.7f) * MathF.PI * 2f) * 0.5f + 0.5f;
            float fine = Noise.Fbm(u, v, 64, rows * 2, 2, seed + 9);
            c = Shade(c, 0.86f + 0.1f * grain + 0.12f * (fine - 0.5f));
            // a knot here and there
            float ku = Noise.Hash01(row, 21, seed), kv = 0.3f + 0.4f * Noise.Hash01(row, 22, seed);
            float kd = MathF.Sqrt(Sq((uu - ku) * 6f) + Sq((rowV - kv) * 1.3f));
            if (Noise.Hash01(row, 23, seed) > 0.55f && kd < 0.12f) c = Shade(c, 0.65f + kd * 2.5f);
            // gaps between boards and at the joints
            float edge = MathF.Min(rowV, 1f - rowV) * size / rows;
            if (edge < 1.2f) c = Shade(c, 0.35f + 0.3f * edge);
            float ju = MathF.Min(MathF.Abs(uu - joint), MathF.Min(uu, 1f - uu)) * size;
            if (ju < 1f) c = Shade(c, 0.4f);
            // wear and old varnish
            float wear = Noise.Fbm(u, v, 3, 3, 3, seed + 40);
            return Shade(c, 0.85f + 0.3f * wear);
        });
    }

    /// <summary>Plain long wood grain along u (furniture, frames, skirting). Made for about 1 m per picture.</summary>
    public static Texture2D WoodGrain(int seed, Color light, Color dark, int size = 128)
    {
        return Paint($"wood {seed}", size, size, (x, y, u, v) =>
        {
            float warp = Noise.Fbm(u, v, 2, 6, 3, seed) * 4f;
            float rings = MathF.Sin((v * 14f + warp) * MathF.PI * 2f) * 0.5f + 0.5f;
            float fine = Noise.Fbm(u, v, 32, 64, 2, seed + 3);
            var c = Mix(light, dark, 0.25f + 0.5f * rings * rings);
            return Shade(c, 0.9f + 0.2f * (fine - 0.5f));
        });
    }

    /// <summary>Wallpaper, made for 1 m per picture: a pattern in <paramref name="ink"/> on <paramref name="paper"/>, aged with
    /// stains, faded patches and a faint seam every 50 cm.</summary>
    public static Texture2D Wallpaper(int seed, Color paper, Color ink, WallpaperPattern pattern, int size = 256)
    {
        return Paint($"wallpaper {pattern} {seed}", size, size, (x, y, u, v) =>
        {
            float m = pattern switch
            {
                WallpaperPattern.Stripes => StripeInk(u),
                WallpaperPattern.Damask => DamaskInk(u, v),
                WallpaperPattern.Flowers => FlowerInk(u, v),
                _ => DiamondInk(u, v),
            };
            var c = Mix(paper, ink, m);
            float grain = Noise.Fbm(u, v, 64, 64, 2, seed + 1);
            float stain = Smooth(0.55f, 0.8f, Noise.Fbm(u, v, 3, 3, 4, seed + 2));
            float fade = Noise.Fbm(u, v, 2, 2, 3, seed + 3);
            c = Shade(c, 0.92f + 0.12f * grain - 0.1f * fade);
            c = Mix(c, new Color(0.45f, 0.38f, 0.22f), 0.35f * stain);
            float seam = MathF.Abs((u * 2f) - MathF.Round(u * 2f)) * size * 0.5f;
            if (seam < 0.8f) c = Shade(c, 0.85f);
            return c;
        });
    }

    static float StripeInk(float u)
    {
        float p = u * 8f; p -= MathF.Floor(p); // 8 stripe pairs per metre
        float wide = p < 0.45f ? 1f : 0f;
        float pin = MathF.Abs(p - 0.72f) < 0.03f ? 0.7f : 0f;
        return MathF.Max(wide * 0.55f, pin);
    }

    static float DamaskInk(float u, float v)
    {
        // a repeat of 25 x 33 cm on a half-drop lattice; the motif is a lobed medallion with a stem
        float cx = u * 4f, cy = v * 3f;
        int ix = (int)MathF.Floor(cx);
        if ((ix & 1) == 1) cy += 0.5f;
        float fx = cx - MathF.Floor(cx) - 0.5f, fy = cy - MathF.Floor(cy) - 0.5f;
        float r = MathF.Sqrt(fx * fx * 2.2f + fy * fy);
        float a = MathF.Atan2(fy, fx);
        float lobes = 0.28f + 0.06f * MathF.Cos(a * 6f);
        float body = r < lobes ? 1f : 0f;
        float hole = r < 0.1f ? 1f : 0f;
        float ring = MathF.Abs(r - 0.36f) < 0.012f ? 1f : 0f;
        float stem = MathF.Abs(fx) < 0.015f && MathF.Abs(fy) > 0.3f ? 1f : 0f;
        return MathF.Max(MathF.Max(body - hole * 0.8f, ring * 0.8f), stem) * 0.6f;
    }

    static float FlowerInk(float u, float v)
    {
        float cx = u * 8f, cy = v * 8f;
        int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
        if (((ix + iy) & 1) == 1) return 0f;
        float fx = cx - ix - 0.5f, fy = cy - iy - 0.5f;
        float r = MathF.Sqrt(fx * fx + fy * fy);
        float a = MathF.Atan2(fy, fx);
        float petals = 0.22f + 0.12f * MathF.Cos(a * 5f);
        if (r < 0.07f) return 0.9f;
        return r < petals ? 0.55f : 0f;
    }

    static float DiamondInk(float u, float v)
    {
        float cx = u * 6f, cy = v * 4f;
        float fx = cx - MathF.Floor(cx) - 0.5f, fy = cy - MathF.Floor(cy) - 0.5f;
        float d = MathF.Abs(fx) + MathF.Abs(fy);
        float line = MathF.Abs(d - 0.45f) < 0.025f ? 0.7f : 0f;
        float dot = d < 0.08f ? 0.8f : 0f;
        return MathF.Max(line, dot);
    }

    /// <summary>Square tiles with grout lines, <paramref name="tiles"/> across the picture; a checkerboard of the two colours
    /// when <paramref name="checker"/>, otherwise the first colour with a little variation. Slightly bevelled and dirty.</summary>
    public static Texture2D Tiles(int seed, int tiles, Color a, Color b, Color grout, bool checker, int size = 256)
    {
        float groutPx = Math.Max(1f, size / (float)tiles * 0.035f);
        return Paint($"tiles {seed}", size, size, (x, y, u, v) =>
        {
            float tu = u * tiles, tv = v * tiles;
            int ix = (int)tu, iy = (int)tv;
            float fx = tu - ix, fy = tv - iy;
            float cell = size / (float)tiles;
            float ex = MathF.Min(fx, 1f - fx) * cell, ey = MathF.Min(fy, 1f - fy) * cell;
            float e = MathF.Min(ex, ey);
            float dirt = Noise.Fbm(u, v, 4, 4, 3, seed + 1);
            if (e < groutPx) return Shade(grout, 0.7f + 0.5f * dirt);
            var c = checker ? (((ix + iy) & 1) == 0 ? a : b) : Mix(a, b, Noise.Hash01(ix, iy, seed) * 0.5f);
            c = Shade(c, 0.94f + 0.08f * Noise.Hash01(ix, iy, seed + 7));
            float bevel = Smooth(groutPx, groutPx + cell * 0.12f, e);
            c = Shade(c, 0.82f + 0.18f * bevel);
            float gloss = Noise.Fbm(u, v, 16, 16, 2, seed + 3);
            c = Shade(c, 0.95f + 0.08f * gloss - 0.12f * Smooth(0.6f, 0.85f, dirt));
            // an old crack in a few tiles
            if (Noise.Hash01(ix, iy, seed + 9) > 0.975f && MathF.Abs(fx - fy * 0.7f - 0.15f) < 0.012f) c = Shade(c, 0.55f);
            return c;
        });
    }

    /// <summary>Raw concrete: mottled grey with speckles, darker stains and a couple of hairline cracks. Made for 2 m per picture.</summary>
    public static Texture2D Concrete(int seed, Color baseColor, int size = 256)
    {
        return Paint($"concrete {seed}", size, size, (x, y, u, v) =>
        {
            float n = Noise.Fbm(u, v, 4, 4, 5, seed);
            float speck = Noise.Hash01(x, y, seed + 1);
            var c = Shade(baseColor, 0.78f + 0.4f * n);
            if (speck > 0.97f) c = Shade(c, 0.7f);
            else if (speck < 0.02f) c = Shade(c, 1.15f);
            float stain = Smooth(0.6f, 0.78f, Noise.Fbm(u, v, 2, 2, 4, seed + 2));
            c = Shade(c, 1f - 0.35f * stain);
            // a few hairline cracks, only where a slow mask allows them
            float crack = Noise.Fbm(u, v, 3, 3, 4, seed + 3);
            float mask = Noise.Fbm(u, v, 2, 2, 2, seed + 4);
            if (mask > 0.62f && MathF.Abs(crack - 0.5f) < 0.004f) c = Shade(c, 0.7f);
            return c;
        });
    }

    /// <summary>Painted plaster: nearly flat colour with soft unevenness and faint water marks (ceilings, painted walls).</summary>
    public static Texture2D Plaster(int seed, Color paint, int size = 128)
    {
        return Paint($"plaster {seed}", size, size, (x, y, u, v) =>
        {
            float n = Noise.Fbm(u, v, 4, 4, 4, seed);
            float fine = Noise.Fbm(u, v, 32, 32, 2, seed + 1);
            float mark = Smooth(0.62f, 0.72f, Noise.Fbm(u, v, 2, 2, 4, seed + 2));
            var c = Shade(paint, 0.9f + 0.12f * n + 0.06f * (fine - 0.5f));
            return Mix(c, Shade(new Color(0.55f, 0.47f, 0.32f), 0.9f), 0.25f * mark);
        });
    }

    /// <summary>Woven cloth: a twill of two thread tones with slubs. Made for 25 cm per picture.</summary>
    public static Texture2D Fabric(int seed, Color thread, int size = 128)
    {
        return Paint($"fabric {seed}", size, size, (x, y, u, v) =>
        {
            int k = (x + y / 2) & 3;
            float weave = k < 2 ? 1f : 0.82f;
            float slub = Noise.Fbm(u, v, 8, 32, 2, seed);
            float blotch = Noise.Fbm(u, v, 2, 2, 3, seed + 1);
            return Shade(thread, weave * (0.85f + 0.2f * slub) * (0.9f + 0.15f * blotch));
        });
    }

    /// <summary>A plaid of two stripe colours over a ground colour (blankets). Made for 50 cm per picture.</summary>
    public static Texture2D Plaid(int seed, Color ground, Color stripeA, Color stripeB, int size = 128)
    {
        return Paint($"plaid {seed}", size, size, (x, y, u, v) =>
        {
            static float Band(float t) { t *= 4f; t -= MathF.Floor(t); return t < 0.25f ? 1f : t > 0.6f && t < 0.68f ? 0.6f : 0f; }
            float bu = Band(u), bv = Band(v);
            var c = ground;
            c = Mix(c, stripeA, bu * 0.6f);
            c = Mix(c, stripeB, bv * 0.5f);
            if (bu > 0.9f && bv > 0.9f) c = Shade(Mix(stripeA, stripeB, 0.5f), 0.8f);
            float weave = ((x + y) & 1) == 0 ? 1f : 0.9f;
            return Shade(c, weave * (0.9f + 0.15f * Noise.Fbm(u, v, 16, 16, 2, seed)));
        });
    }

    /// <summary>A rug seen whole (texture coordinates 0..1 over the rug): border bands, a field with a medallion and fringes of wear.</summary>
    public static Texture2D Rug(int seed, Color field, Color border, Color motif, int size = 256)
    {
        return Paint($"rug {seed}", size, size / 2, (x, y, u, v) =>
        {
            float du = MathF.Min(u, 1f - u), dv = MathF.Min(v, 1f - v) * 0.5f;
            float d = MathF.Min(du, dv);
            Color c;
            if (d < 0.035f) c = border;
            else if (d < 0.045f) c = motif;
            else if (d < 0.09f) c = Mix(border, motif, (MathF.Sin((u + v) * 90f) > 0.6f) ? 0.6f : 0f);
            else if (d < 0.1f) c = motif;
            else
            {
                float px = (u - 0.5f) * 2f, py = (v - 0.5f) * 1f;
                float md = MathF.Abs(px) * 0.8f + MathF.Abs(py) * 1.6f;
                c = field;
                if (md < 0.35f) c = Mix(field, motif, md < 0.12f ? 0.9f : 0.45f);
                if (MathF.Abs(md - 0.45f) < 0.02f) c = motif;
                float lattice = MathF.Sin(u * 60f) * MathF.Sin(v * 30f);
                if (lattice > 0.85f) c = Mix(c, border, 0.5f);
            }
            float wear = Noise.Fbm(u, v, 4, 2, 4, seed);
            float knots = ((x * 3 + y) % 4 == 0) ? 0.92f : 1f;
            return Shade(c, knots * (0.72f + 0.4f * wear));
        });
    }

    /// <summary>Stacked corrugated board for cardboard boxes, with a strip of parcel tape.</summary>
    public static Texture2D Cardboard(int seed, int size = 128)
    {
        var baseColor = new Color(0.55f, 0.42f, 0.27f);
        return Paint($"cardboard {seed}", size, size, (x, y, u, v) =>
        {
            float n = Noise.Fbm(u, v, 4, 4, 4, seed);
            float flute = MathF.Sin(u * 160f) * 0.03f;
            var c = Shade(baseColor, 0.85f + 0.25f * n + flute);
            if (MathF.Abs(v - 0.5f) < 0.09f) c = Mix(c, new Color(0.7f, 0.62f, 0.45f), 0.55f);
            return c;
        });
    }

    /// <summary>Corrugated, dented sheet metal with rust streaks (the garage shutter).</summary>
    public static Texture2D CorrugatedMetal(int seed, Color paint, int size = 128)
    {
        return Paint($"corrugated {seed}", size, size, (x, y, u, v) =>
        {
            float ridge = MathF.Sin(v * MathF.PI * 2f * 12f) * 0.5f + 0.5f;
            float rust = Smooth(0.55f, 0.8f, Noise.Fbm(u, v * 0.5f, 6, 2, 4, seed));
            var c = Shade(paint, 0.65f + 0.5f * ridge);
            return Mix(c, new Color(0.42f, 0.22f, 0.1f), 0.7f * rust);
        });
    }

    /// <summary>Brushed metal with fine streaks along u.</summary>
    public static Texture2D BrushedMetal(int seed, Color tint, int size = 128)
    {
        return Paint($"metal {seed}", size, size, (x, y, u, v) =>
        {
            float streak = Noise.Fbm(u, v, 2, 64, 3, seed);
            float smudge = Noise.Fbm(u, v, 3, 3, 3, seed + 1);
            return Shade(tint, 0.8f + 0.25f * streak - 0.12f * smudge);
        });
    }

    /// <summary>Diagonal yellow and black warning stripes, worn (the generator's place on the garage floor).</summary>
    public static Texture2D HazardStripes(int seed, int size = 128)
    {
        return Paint($"hazard {seed}", size, size, (x, y, u, v) =>
        {
            float s = (u + v) * 4f; s -= MathF.Floor(s);
            var c = s < 0.5f ? new Color(0.85f, 0.68f, 0.1f) : new Color(0.08f, 0.08f, 0.07f);
            float wear = Smooth(0.5f, 0.75f, Noise.Fbm(u, v, 4, 4, 4, seed));
            return Mix(c, new Color(0.4f, 0.4f, 0.38f), wear * 0.8f);
        });
    }

    /// <summary>The framed pictures on the walls (texture coordinates 0..1, v = 0 at the bottom of the picture).
    /// 0 a moonlit landscape, 1 a dark portrait, 2 a stormy sea, 3 a still life of flowers.</summary>
    public static Texture2D Painting(int which, int size = 128)
    {
        int seed = 500 + which;
        return which switch
        {
            0 => Paint("painting landscape", size, size, (x, y, u, v) =>
            {
                float up = 1f - v; // 1 at the top of the picture
                var sky = Mix(new Color(0.05f, 0.07f, 0.16f), new Color(0.2f, 0.25f, 0.4f), 1f - up);
                float moon = MathF.Sqrt(Sq(u - 0.7f) + Sq(up - 0.78f));
                if (moon < 0.08f) sky = new Color(0.9f, 0.88f, 0.7f);
                else sky = Mix(sky, new Color(0.5f, 0.5f, 0.45f), Mathf.Clamp01(0.18f - moon) * 1.5f);
                float hill = 0.38f + 0.08f * MathF.Sin(u * 7f + 1f) + 0.05f * Noise.Fbm(u, 0.5f, 6, 1, 3, seed);
                var c = up < hill ? Mix(new Color(0.04f, 0.07f, 0.04f), new Color(0.1f, 0.14f, 0.07f), up / hill) : sky;
                if (up < hill && MathF.Abs(u - 0.3f) < 0.04f && up > hill - 0.02f - (0.04f - MathF.Abs(u - 0.3f)) * 3f) c = new Color(0.02f, 0.03f, 0.02f);
                return Brush(c, u, v, seed);
            }),
            1 => Paint("painting portrait", size, size, (x, y, u, v) =>
            {
                float up = 1f - v;
                var c = Mix(new Color(0.12f, 0.08f, 0.05f), new Color(0.25f, 0.17f, 0.1f), Noise.Fbm(u, v, 3, 3, 3, seed));
                float head = MathF.Sqrt(Sq((u - 0.5f) * 1.3f) + Sq(up - 0.62f));
                float shoulders = up < 0.42f - Sq((u - 0.5f) * 1.6f) ? 1f : 0f;
                if (head < 0.16f || shoulders > 0f) c = new Color(0.05f, 0.04f, 0.035f);
                if (head < 0.16f && MathF.Abs(up - 0.64f) < 0.012f && MathF.Abs(MathF.Abs(u - 0.5f) - 0.05f) < 0.015f) c = new Color(0.55f, 0.5f, 0.4f);
                return Brush(c, u, v, seed);
            }),
            2 => Paint("painting sea", size, size, (x, y, u, v) =>
            {
                float up = 1f - v;
                var c = up > 0.45f
                    ? Mix(new Color(0.16f, 0.17f, 0.2f), new Color(0.32f, 0.32f, 0.33f), Noise.Fbm(u, v, 3, 2, 4, seed))
                    : Mix(new Color(0.05f, 0.12f, 0.14f), new Color(0.15f, 0.25f, 0.26f), Noise.Fbm(u, v, 6, 8, 3, seed + 1));
                float wave = MathF.Sin(u * 30f + up * 40f);
                if (up < 0.45f && wave > 0.93f) c = new Color(0.55f, 0.6f, 0.6f);
                return Brush(c, u, v, seed);
            }),
            _ => Paint("painting flowers", size, size, (x, y, u, v) =>
            {
                float up = 1f - v;
                var c = Mix(new Color(0.1f, 0.1f, 0.08f), new Color(0.2f, 0.18f, 0.12f), up);
                if (up < 0.35f && MathF.Abs(u - 0.5f) < 0.14f - up * 0.1f) c = new Color(0.25f, 0.18f, 0.1f); // vase
                for (int i = 0; i < 6; i++)
                {
                    float fu = 0.3f + 0.4f * Noise.Hash01(i, 1, seed), fv = 0.5f + 0.3f * Noise.Hash01(i, 2, seed);
                    float d = MathF.Sqrt(Sq(u - fu) + Sq(up - fv));
                    if (d < 0.07f) c = Mix(new Color(0.55f, 0.1f, 0.1f), new Color(0.7f, 0.6f, 0.3f), Noise.Hash01(i, 3, seed));
                }
                return Brush(c, u, v, seed);
            }),
        };
    }

    static Color Brush(Color c, float u, float v, int seed)
    {
        float strokes = Noise.Fbm(u, v, 16, 6, 2, seed + 77);
        float crackle = Noise.Fbm(u, v, 24, 24, 2, seed + 78);
        var k = 0.85f + 0.25f * strokes;
        if (MathF.Abs(crackle - 0.5f) < 0.01f) k *= 0.7f;
        // old yellowed varnish
        return Mix(Shade(c, k), new Color(0.35f, 0.3f, 0.15f), 0.12f);
    }

    /// <summary>What the windows show at night (texture coordinates 0..1 over the pane, v = 0 at the bottom): a deep blue
    /// sky, brighter near a hidden moon, with black treetops and branches in front.</summary>
    public static Texture2D NightWindow(int seed, int size = 128)
    {
        return Paint($"night {seed}", size, size, (x, y, u, v) =>
        {
            float up = 1f - v;
            var c = Mix(new Color(0.05f, 0.07f, 0.13f), new Color(0.015f, 0.02f, 0.045f), up);
            float glow = MathF.Max(0f, 1f - MathF.Sqrt(Sq(u - 0.75f) + Sq(up - 0.85f)) * 2.2f);
            c = Mix(c, new Color(0.22f, 0.26f, 0.36f), glow * glow);
            float tree = 0.25f + 0.22f * Noise.Fbm(u, 0.3f, 5, 1, 4, seed);
            if (up < tree) c = new Color(0.006f, 0.008f, 0.012f);
            float branch = Noise.Fbm(u, v, 6, 6, 4, seed + 1);
            if (MathF.Abs(branch - 0.5f) < 0.02f && up > tree) c = new Color(0.008f, 0.01f, 0.016f);
            return c;
        });
    }

    static float Sq(float x) => x * x;
}
