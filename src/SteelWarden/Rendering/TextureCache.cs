using Raylib_cs;
using PTexture = SteelWarden.Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SteelWarden.Desktop.Rendering;

/// <summary>GPU copies of the platform's pictures, one per picture for the 3D pass and the UI alike, uploaded again
/// when the picture's version moves. Bilinear pictures get mipmaps (made on the CPU at the first upload). The UI asks for clamped edges, the 3D pass for the
/// picture's own wrap; a picture used both ways is switched between them (a parameter, not an upload). What no frame
/// has used for a while is freed (a scene load leaves the old scene's pictures behind).</summary>
public sealed class TextureCache
{
    sealed class Entry
    {
        public RlTexture tex;
        public int version;
        public FilterMode filter;
        public bool repeat;
        public long lastUsedFrame;
    }

    readonly Dictionary<PTexture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<PTexture> sweep = new();
    public int uploadsThisFrame;

    public int count => textures.Count;

    /// <summary>The GPU picture for <paramref name="t"/>, up to date; <paramref name="clamp"/> forces clamped edges.</summary>
    public unsafe RlTexture Get(PTexture t, long frame, bool clamp = false)
    {
        bool repeat = t.repeat && !clamp;
        if (!textures.TryGetValue(t, out var e))
        {
            e = new Entry();
            // a bilinear picture goes up with its mipmaps (see MipChain)
            int levels = 1;
            var data = t.filterMode == FilterMode.Bilinear ? MipChain.Build(t.pixels, t.width, t.height, out levels) : t.pixels;
            fixed (byte* p = data)
            {
                uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, levels);
                e.tex = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            e.version = t.version;
            textures[t] = e;
            Configure(e, t.filterMode, repeat, true, levels > 1);
            uploadsThisFrame++;
        }
        else if (e.version != t.version)
        {
            fixed (byte* p = t.pixels)
                Rlgl.UpdateTexture(e.tex.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            e.version = t.version;
            Configure(e, t.filterMode, repeat, true);
            uploadsThisFrame++;
        }
        else if (e.filter != t.filterMode) Configure(e, t.filterMode, repeat, true);
        else if (e.repeat != repeat) Configure(e, t.filterMode, repeat, false);
        e.lastUsedFrame = frame;
        return e.tex;
    }

    static void Configure(Entry e, FilterMode filter, bool repeat, bool pixelsChanged, bool hasMipmaps = false)
    {
        if (pixelsChanged)
        {
            if (filter == FilterMode.Bilinear)
            {
                // mipmaps keep distant floors and walls from shimmering, and shrunk UI pictures smooth; each pixel
                // reads the nearer level only (bilinear, not trilinear): on the software rasteriser that is an eighth
                // of the frame's CPU less, and no seam between levels shows on the house's dark floors
                if (!hasMipmaps) Raylib.GenTextureMipmaps(ref e.tex);
                Raylib.SetTextureFilter(e.tex, TextureFilter.Bilinear);
            }
            else Raylib.SetTextureFilter(e.tex, TextureFilter.Point);
            e.filter = filter;
        }
        Raylib.SetTextureWrap(e.tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.repeat = repeat;
    }

    /// <summary>Frees what has not been used since frame <paramref name="olderThan"/>.</summary>
    public void Sweep(long olderThan)
    {
        sweep.Clear();
        foreach (var kv in textures) if (kv.Value.lastUsedFrame < olderThan) sweep.Add(kv.Key);
        foreach (var t in sweep) { Rlgl.UnloadTexture(textures[t].tex.Id); textures.Remove(t); }
    }

    public void Unload()
    {
        foreach (var e in textures.Values) Rlgl.UnloadTexture(e.tex.Id);
        textures.Clear();
    }
}
