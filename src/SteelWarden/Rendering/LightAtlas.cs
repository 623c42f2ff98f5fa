using System.Numerics;
using System.Runtime.CompilerServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The fixed lamps' light on the faces of one merged draw whose light their corners can't carry, as a picture:
/// every such face gets a rectangle of its own (a chart), laid flat on its plane at <see cref="TexelsPerMetre"/> or
/// finer (a small face keeps a few texels across), whose texels hold the light
/// at their place on that plane (the lighting shader's own diffuse term, see <see cref="LightBaker"/>). The shader
/// reads it filtered, so a lamp's pool of light on a long wall or a wide floor keeps its shape without cutting the face
/// into more triangles. Texels around a chart's face lie on the same plane, so filtering at its edges reads the light
/// of that plane too, never a neighbour's. The corner square at 0,0 stays black: faces without a chart point there.</summary>
public sealed class LightAtlas
{
    /// <summary>Width of the picture in texels; charts go in rows (shelves) across it.</summary>
    public const int Width = 512;
    /// <summary>How fine the light is kept: texels per metre on the big charts; small faces get
    /// <see cref="TexelsAcross"/> along their longest edge, up to <see cref="MaxTexelsPerMetre"/>.</summary>
    public const float TexelsPerMetre = 8f, MaxTexelsPerMetre = 48f, TexelsAcross = 6f;
    /// <summary>Texels kept around each face on its plane, so the filtered read at its edge stays on it.</summary>
    public const int Pad = 1;
    /// <summary>The tallest picture made; a face that would not fit keeps its light per vertex.</summary>
    public const int MaxHeight = 4096;
    /// <summary>Where faces without a chart read from: the middle of the black corner square.</summary>
    public static readonly Vector2 BlackTexel = new(1f, 1f);

    struct Chart
    {
        public int x, y, w, h;
        // the plane: texel (i, j) lies at origin + u * ((i + 0.5 - Pad) / d + xmin) + v * ((j + 0.5 - Pad) / d), d texels a metre
        public Vector3 origin, u, v;
        public float xmin, d;
        // the corners in chart coordinates (metres) and their normals: normals are spread over the face as the GPU does
        public Vector2 pa, pb, pc;
        public Vector3 na, nb, nc;
    }

    readonly List<Chart> charts = new();
    int shelfX = 2, shelfY, shelfH = 2;

    public int height { get; private set; }
    public int chartCount => charts.Count;
    /// <summary>RGB light per texel, row by row from the top (row 0 is v = 0); filled by <see cref="Bake"/>.</summary>
    public float[] texels = Array.Empty<float>();

    /// <summary>Gives the face a-b-c (normals na, nb, nc) a chart and its corners' places on it in texels;
    /// false when it is too thin to lay flat or the picture is full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Add(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, out Vector2 ta, out Vector2 tb, out Vector2 tc)
    {
        ta = tb = tc = default;
        // the longest edge along u, from p0 to p1
        float ab = Vector3.DistanceSquared(a, b), bc = Vector3.DistanceSquared(b, c), ca = Vector3.DistanceSquared(c, a);
        int first = ab >= bc && ab >= ca ? 0 : bc >= ca ? 1 : 2;
        Vector3 p0 = first == 0 ? a : first == 1 ? b : c;
        Vector3 p1 = first == 0 ? b : first == 1 ? c : a;
        Vector3 p2 = first == 0 ? c : first == 1 ? a : b;
        float len = Vector3.Distance(p0, p1);
        if (len < 1e-4f) return false;
        var u = (p1 - p0) / len;
        var side = p2 - p0 - u * Vector3.Dot(p2 - p0, u);
        float tall = side.Length();
        if (tall < 1e-4f) return false;
        var v = side / tall;
        float x2 = Vector3.Dot(p2 - p0, u);
        float xmin = MathF.Min(0f, x2), xmax = MathF.Max(len, x2);
        float d = Math.Clamp(TexelsAcross / len, TexelsPerMetre, MaxTexelsPerMetre);
        int w = (int)MathF.Ceiling((xmax - xmin) * d) + 1 + 2 * Pad;
        int h = (int)MathF.Ceiling(tall * d) + 1 + 2 * Pad;
        if (w > Width) return false;
        if (shelfX + w > Width) { shelfY += shelfH; shelfX = 0; shelfH = 0; }
        if (shelfY + h > MaxHeight) return false;
        var chart = new Chart { x = shelfX, y = shelfY, w = w, h = h, origin = p0, u = u, v = v, xmin = xmin, d = d };
        shelfX += w;
        shelfH = Math.Max(shelfH, h);
        height = Math.Max(height, shelfY + shelfH);
        Vector2 Flat(Vector3 p) => new(Vector3.Dot(p - p0, u), Vector3.Dot(p - p0, v));
        chart.pa = Flat(a); chart.pb = Flat(b); chart.pc = Flat(c);
        chart.na = na; chart.nb = nb; chart.nc = nc;
        ta = Texel(chart, chart.pa); tb = Texel(chart, chart.pb); tc = Texel(chart, chart.pc);
        charts.Add(chart);
        return true;
    }

    static Vector2 Texel(in Chart c, Vector2 p)
        => new(c.x + Pad + (p.X - c.xmin) * c.d, c.y + Pad + p.Y * c.d);

    /// <summary>Works out every chart's texels with <paramref name="baker"/> (the charts side by side: they own
    /// their texels).</summary>
    public void Bake(LightBaker baker)
    {
        int h = Math.Max(2, height);
        height = h;
        texels = new float[Width * h * 3];
        Parallel.For(0, charts.Count, k => Fill(charts[k], baker));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Fill(in Chart c, LightBaker baker)
    {
        // barycentric weights of the chart's corners, for the normal at each texel (linear, so it goes on past the
        // face's edges as the plane does)
        var e1 = c.pb - c.pa; var e2 = c.pc - c.pa;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(det) < 1e-12f) det = 1e-12f;
        for (int j = 0; j < c.h; j++)
        {
            float y = (j + 0.5f - Pad) / c.d;
            int row = (c.y + j) * Width;
            for (int i = 0; i < c.w; i++)
            {
                float x = c.xmin + (i + 0.5f - Pad) / c.d;
                var q = new Vector2(x, y) - c.pa;
                float wb = (q.X * e2.Y - q.Y * e2.X) / det, wc = (e1.X * q.Y - e1.Y * q.X) / det;
                var n = c.na * (1f - wb - wc) + c.nb * wb + c.nc * wc;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : c.na;
                var light = baker.At(c.origin + c.u * x + c.v * y, n);
                int o = (row + c.x + i) * 3;
                texels[o] = light.X; texels[o + 1] = light.Y; texels[o + 2] = light.Z;
            }
        }
    }

    /// <summary>The light read from the picture at <paramref name="uv"/> (0..1) as the GPU's bilinear filter reads it,
    /// with the edges clamped.</summary>
    public Vector3 Sample(Vector2 uv)
    {
        float sx = uv.X * Width - 0.5f, sy = uv.Y * height - 0.5f;
        int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
        float fx = sx - x0, fy = sy - y0;
        Vector3 T(int x, int y)
        {
            x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, height - 1);
            int o = (y * Width + x) * 3;
            return new Vector3(texels[o], texels[o + 1], texels[o + 2]);
        }
        return Vector3.Lerp(Vector3.Lerp(T(x0, y0), T(x0 + 1, y0), fx), Vector3.Lerp(T(x0, y0 + 1), T(x0 + 1, y0 + 1), fx), fy);
    }
}
