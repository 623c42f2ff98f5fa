using PTexture = SteelWarden.Platform.Rendering.Texture2D;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The pictures of the merged house as the layers of one GL texture array, so a room's surfaces of many
/// pictures go out in one draw (each vertex names its layer). Every layer is <see cref="Size"/> square; smaller
/// pictures are scaled up (bilinearly, so they look as they did), bigger or oblong ones stay out. Layer 0 is plain
/// white, for surfaces without a picture. Built again when the set of pictures changes.</summary>
sealed unsafe class TextureArray : IDisposable
{
    public const int Size = 256;
    const uint GL_TEXTURE_2D_ARRAY = 0x8C1A, GL_RGBA8 = 0x8058, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
    const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    const int GL_LINEAR = 0x2601, GL_LINEAR_MIPMAP_NEAREST = 0x2701, GL_REPEAT = 0x2901;
    const uint GL_TEXTURE0 = 0x84C0;

    delegate* unmanaged<int, uint*, void> genTextures;
    delegate* unmanaged<int, uint*, void> deleteTextures;
    delegate* unmanaged<uint, uint, void> bindTexture;
    delegate* unmanaged<uint, int, uint, int, int, int, int, uint, uint, void*, void> texImage3D;
    delegate* unmanaged<uint, uint, int, void> texParameteri;
    delegate* unmanaged<uint, void> activeTexture;

    readonly Dictionary<PTexture, int> layers = new(ReferenceEqualityComparer.Instance);
    readonly List<PTexture> order = new();
    uint id;
    // on the GPU from the first upload on, even with no layer but the white one: the 3D pass then always draws with an
    // array bound, so the software GL's shader variants of the menu are those of the house (see SceneRenderer)
    bool dirty = true;

    public bool available { get; }
    public uint textureId => id;
    public int layerCount => order.Count + 1;

    public TextureArray()
    {
        try
        {
            if (GlProcs.Lookup() is not { } F) return;
            genTextures = (delegate* unmanaged<int, uint*, void>)F("glGenTextures");
            deleteTextures = (delegate* unmanaged<int, uint*, void>)F("glDeleteTextures");
            bindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
            texImage3D = (delegate* unmanaged<uint, int, uint, int, int, int, int, uint, uint, void*, void>)F("glTexImage3D");
            texParameteri = (delegate* unmanaged<uint, uint, int, void>)F("glTexParameteri");
            activeTexture = (delegate* unmanaged<uint, void>)F("glActiveTexture");
            available = genTextures != null && deleteTextures != null && bindTexture != null && texImage3D != null
                && texParameteri != null && activeTexture != null;
        }
        catch (Exception) { available = false; }
    }

    /// <summary>Whether <paramref name="t"/> can be a layer (square, at most <see cref="Size"/>, smooth, repeating).</summary>
    public bool Fits(PTexture? t)
        => available && (t is null || (t.width == t.height && t.width <= Size && Size % t.width == 0
            && t.filterMode == FilterMode.Bilinear && t.repeat));

    /// <summary>The layer of <paramref name="t"/> (0: none), adding it for the next <see cref="Upload"/>.</summary>
    public int Layer(PTexture? t)
    {
        if (t is null) return 0;
        if (layers.TryGetValue(t, out int l)) return l;
        order.Add(t);
        l = order.Count;
        layers[t] = l;
        dirty = true;
        return l;
    }

    public void Clear()
    {
        layers.Clear();
        order.Clear();
        dirty = true;
    }

    /// <summary>Puts the layers on the GPU if they changed. The smaller levels are worked out here, side by side,
    /// layer by layer (a 2 x 2 average, as the GL would make them): the software GL makes them on one thread,
    /// several times slower.</summary>
    public void Upload()
    {
        if (!available || !dirty) return;
        dirty = false;
        if (id == 0) fixed (uint* p = &id) genTextures(1, p);
        int n = layerCount, levels = 1;
        while ((Size >> levels) > 0) levels++;
        var level = new byte[levels][];
        const int layerBytes = Size * Size * 4;
        level[0] = new byte[layerBytes * n];
        level[0].AsSpan(0, layerBytes).Fill(255);
        Parallel.For(0, order.Count, i =>
        {
            var t = order[i];
            var dst = level[0].AsSpan((i + 1) * layerBytes, layerBytes);
            if (t.width == Size) t.pixels.AsSpan(0, layerBytes).CopyTo(dst);
            else ScaleUp(t, dst);
        });
        for (int l = 1; l < levels; l++)
        {
            int s = Size >> l;
            var src = level[l - 1];
            var dst = new byte[s * s * 4 * n];
            Parallel.For(0, n, k => HalfSize(src.AsSpan(k * s * s * 16, s * s * 16), dst.AsSpan(k * s * s * 4, s * s * 4), s));
            level[l] = dst;
        }
        activeTexture(GL_TEXTURE0 + 1);
        bindTexture(GL_TEXTURE_2D_ARRAY, id);
        for (int l = 0; l < levels; l++)
            fixed (byte* p = level[l]) texImage3D(GL_TEXTURE_2D_ARRAY, l, GL_RGBA8, Size >> l, Size >> l, n, 0, GL_RGBA, GL_UNSIGNED_BYTE, p);
        // the nearer mipmap level only, as the single pictures (TextureCache)
        texParameteri(GL_TEXTURE_2D_ARRAY, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_NEAREST);
        texParameteri(GL_TEXTURE_2D_ARRAY, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        texParameteri(GL_TEXTURE_2D_ARRAY, GL_TEXTURE_WRAP_S, GL_REPEAT);
        texParameteri(GL_TEXTURE_2D_ARRAY, GL_TEXTURE_WRAP_T, GL_REPEAT);
        bindTexture(GL_TEXTURE_2D_ARRAY, 0);
        activeTexture(GL_TEXTURE0);
    }

    /// <summary>Binds the array to texture unit 1 for the 3D pass.</summary>
    public void Bind()
    {
        if (!available || id == 0) return;
        activeTexture(GL_TEXTURE0 + 1);
        bindTexture(GL_TEXTURE_2D_ARRAY, id);
        activeTexture(GL_TEXTURE0);
    }

    /// <summary>The next smaller level of one layer: each texel the rounded average of the 2 x 2 it covers.</summary>
    static void HalfSize(ReadOnlySpan<byte> src, Span<byte> dst, int s)
    {
        int w = s * 2;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                int a = ((y * 2) * w + x * 2) * 4, b = a + w * 4, o = (y * s + x) * 4;
                for (int c = 0; c < 4; c++)
                    dst[o + c] = (byte)((src[a + c] + src[a + 4 + c] + src[b + c] + src[b + 4 + c] + 2) >> 2);
            }
    }

    /// <summary>The picture scaled up to the layer size, sampled bilinearly with wrap-around (it repeats).</summary>
    static void ScaleUp(PTexture t, Span<byte> dst)
    {
        int w = t.width, h = t.height;
        var src = t.pixels;
        float k = w / (float)Size;
        for (int y = 0; y < Size; y++)
        {
            float sy = (y + 0.5f) * k - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float fy = sy - y0;
            int ya = ((y0 % h) + h) % h, yb = (ya + 1) % h;
            for (int x = 0; x < Size; x++)
            {
                float sx = (x + 0.5f) * k - 0.5f;
                int x0 = (int)MathF.Floor(sx);
                float fx = sx - x0;
                int xa = ((x0 % w) + w) % w, xb = (xa + 1) % w;
                int o = (y * Size + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    float a = src[(ya * w + xa) * 4 + c] * (1 - fx) + src[(ya * w + xb) * 4 + c] * fx;
                    float b = src[(yb * w + xa) * 4 + c] * (1 - fx) + src[(yb * w + xb) * 4 + c] * fx;
                    dst[o + c] = (byte)Math.Clamp((int)MathF.Round(a * (1 - fy) + b * fy), 0, 255);
                }
            }
        }
    }

    public void Dispose()
    {
        if (available && id != 0) fixed (uint* p = &id) deleteTextures(1, p);
        id = 0;
    }
}
