namespace SteelWarden.Desktop.Rendering;

/// <summary>An RGBA picture followed by its mipmaps down to 1x1, one after another as GL takes them. Made on the CPU:
/// the driver's own mipmap generation costs a software renderer several milliseconds a picture, and its first use
/// compiles a shader, all while the first frame waits.</summary>
public static class MipChain
{
    /// <summary>Mipmap levels of a <paramref name="width"/> x <paramref name="height"/> picture, the picture included
    /// (each level half the one above, rounded down, never below 1).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The picture's RGBA bytes and every smaller level after them; each texel of a level is the mean of the
    /// 2x2 texels above it (a side of length 1 takes its one texel twice; of an odd side the last row or column is
    /// left out).</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("not a width x height RGBA picture", nameof(rgba));
        levels = Levels(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dst = src + sw * sh * 4, dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst; sw = dw; sh = dh;
        }
        return chain;
    }
}
