namespace SteelWarden.Game;

/// <summary>Deterministic, tileable noise for the procedural textures: the same seed gives the same picture on every run
/// and every machine (integer hashing, no System.Random).</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u + 0x9E3779B9u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            return h ^ (h >> 13);
        }
    }

    /// <summary>A hash in 0..1.</summary>
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    static int Wrap(int i, int period) { i %= period; return i < 0 ? i + period : i; }

    /// <summary>Smooth value noise in 0..1 on a lattice that repeats every <paramref name="periodX"/> x <paramref name="periodY"/> cells.</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a = Hash01(xa, ya, seed), b = Hash01(xb, ya, seed), c = Hash01(xa, yb, seed), d = Hash01(xb, yb, seed);
        return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fy);
    }

    /// <summary>Fractal noise in about 0..1 over texture coordinates u, v in 0..1, tiling at the texture's edges.
    /// The first octave has <paramref name="cellsX"/> x <paramref name="cellsY"/> lattice cells; each further octave doubles them.</summary>
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * cellsX, v * cellsY, cellsX, cellsY, seed + o * 1013) * amp;
            norm += amp;
            amp *= gain;
            cellsX *= 2; cellsY *= 2;
        }
        return sum / norm;
    }
}
