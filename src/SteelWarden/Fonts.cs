using System.Diagnostics;
using Raylib_cs;

namespace SteelWarden.Desktop;

/// <summary>One loaded font with a lookup from code point to glyph, for laying out text without asking Raylib per glyph.</summary>
public sealed unsafe class UiFont
{
    public readonly Font font;
    /// <summary>Pixel size the glyphs were rendered at.</summary>
    public readonly int baseSize;
    /// <summary>A TrueType font from the system (false: Raylib's built-in bitmap font, Latin only).</summary>
    public readonly bool isTrueType;
    /// <summary>No separate bold face was found: bold is drawn by doubling the strokes.</summary>
    public bool fakeBold;
    readonly Dictionary<int, int> glyphIndex = new();
    readonly float[] advance;
    readonly int fallback;
    readonly bool owned;

    internal UiFont(Font font, bool isTrueType, bool owned)
    {
        this.font = font;
        this.isTrueType = isTrueType;
        this.owned = owned;
        baseSize = Math.Max(1, font.BaseSize);
        advance = new float[Math.Max(0, font.GlyphCount)];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            glyphIndex.TryAdd(g.Value, i);
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    public bool HasGlyph(int codepoint) => glyphIndex.ContainsKey(codepoint);

    /// <summary>How far the pen moves for a code point at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (advance.Length == 0) return 0f;
        int i = glyphIndex.TryGetValue(codepoint, out var k) ? k : fallback;
        return advance[i] * size / baseSize;
    }

    internal void Unload()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}

/// <summary>The UI's fonts: DejaVu Sans (regular and bold) found through fontconfig, with Latin, Latin-1 and Cyrillic
/// glyphs and the punctuation the game's texts use. Without it Raylib's built-in font is used and Cyrillic texts
/// show as question marks; both cases are logged.</summary>
public static unsafe class Fonts
{
    /// <summary>Glyphs are rendered this large and scaled down (with mipmaps) for smaller text, so big text stays crisp.</summary>
    public const int LoadSize = 96;
    /// <summary>Empty pixels round each glyph in the atlas (Raylib's own for TrueType fonts).</summary>
    const int GlyphPadding = 4;
    public const string Family = "DejaVu Sans";
    public const string FallbackPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string FallbackBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const string Extra = "…–—«»‘’“”„•№₴";

    /// <summary>The code points loaded: printable ASCII, Latin-1, Cyrillic (U+0400–U+04FF but its combining marks) and <see cref="Extra"/>.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++)
            if (c < 0x483 || c > 0x489) list.Add(c); // not the combining marks: they have no place of their own
        foreach (var ch in Extra) if (!list.Contains(ch)) list.Add(ch);
        return list.ToArray();
    }

    /// <summary>One face's glyphs rendered into an atlas picture with its smaller copies, not yet on the GPU.</summary>
    internal sealed class Face
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count;
        public Raylib_cs.Image atlas;
    }

    sealed record Prepared(string? regularPath, Face? regular, string? boldPath, Face? bold);

    static Task<Prepared>? prepared;

    /// <summary>Starts finding and rendering the faces on another thread (they need no window), so that
    /// <see cref="Load"/> finds them ready; the program calls it before it opens the window.</summary>
    public static void Prepare() => prepared ??= Task.Run(PrepareFaces);

    static Prepared PrepareFaces()
    {
        var codepoints = Codepoints();
        var boldPathTask = Task.Run(() => Find(Family + ":bold", FallbackBoldPath));
        string? regularPath = Find(Family, FallbackPath);
        string? boldPath = boldPathTask.Result;
        var boldTask = boldPath is not null && boldPath != regularPath ? Task.Run(() => Render(boldPath, codepoints)) : null;
        var regular = regularPath is null ? null : Render(regularPath, codepoints);
        return new Prepared(regularPath, regular, boldPath, boldTask?.Result);
    }

    /// <summary>Loads the regular and bold faces (after the window is open).</summary>
    public static (UiFont regular, UiFont bold) Load(DebugLog log)
    {
        var ready = (prepared ??= Task.FromResult(PrepareFaces())).Result;
        prepared = null;
        int glyphs = Codepoints().Length;
        var regular = ready.regular is null ? null : Upload(ready.regular);
        if (regular is null)
        {
            log.Write(LogType.Warning,
                $"UI font: no TrueType font found for '{Family}' (fc-match, then {FallbackPath}); using Raylib's built-in font, " +
                "so Cyrillic texts will not be readable. Install fonts-dejavu-core to fix this.");
            if (ready.bold is not null) Upload(ready.bold)?.Unload();
            var builtIn = Raylib.GetFontDefault();
            return (new UiFont(builtIn, isTrueType: false, owned: false), new UiFont(builtIn, isTrueType: false, owned: false) { fakeBold = true });
        }
        log.Write(LogType.Log, $"UI font: {ready.regularPath} ({glyphs} glyphs at {LoadSize} px)");

        UiFont? bold = ready.bold is null ? null : Upload(ready.bold);
        if (bold is null)
        {
            log.Write(LogType.Log, "UI font: no bold face found; bold text is drawn with doubled strokes");
            bold = new UiFont(regular.font, isTrueType: true, owned: false) { fakeBold = true };
        }
        return (regular, bold);
    }

    /// <summary>The file fontconfig picks for a pattern, else <paramref name="fallback"/> if it exists, else null.</summary>
    public static string? Find(string pattern, string fallback)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } }
                else if (p.ExitCode == 0 && path.Length > 0 && IsTrueType(path) && File.Exists(path)) return path;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // no fontconfig on this machine: try the usual place
        }
        return File.Exists(fallback) ? fallback : null;
    }

    static bool IsTrueType(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Renders a face's glyphs into an atlas (as Raylib's font loading does) with its mipmaps; null when the
    /// file cannot be read or is not a font. Touches no GL state, so it may run on any thread.</summary>
    internal static Face? Render(string path, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        if (!WholeFont(file)) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        int count = codepoints.Length;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, LoadSize, GlyphPadding, 0);
        if (atlas.Data is null)
        {
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            if (recs is not null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        // as Raylib keeps them: each glyph's picture cut from the atlas
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // Mipmaps keep small text smooth; the atlas is drawn scaled down far more often than up.
        Raylib.ImageMipmaps(&atlas);
        return new Face { glyphs = glyphs, recs = recs, count = count, atlas = atlas };
    }

    /// <summary>Whether the bytes begin as a TrueType or OpenType font whose tables all lie inside the file. The font
    /// reader trusts the offsets it finds, so anything else (a damaged or cut-short file) would send it reading past the
    /// end of the buffer.</summary>
    internal static bool WholeFont(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return false;
        uint version = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(f);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return false; // 1.0, "OTTO", "true"
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        if (tables == 0 || 12 + tables * 16 > f.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var entry = f.Slice(12 + i * 16, 16);
            long offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > f.Length) return false;
        }
        return true;
    }

    /// <summary>Puts a rendered face's atlas on the GPU (main thread).</summary>
    static UiFont? Upload(Face face)
    {
        var texture = Raylib.LoadTextureFromImage(face.atlas);
        Raylib.UnloadImage(face.atlas);
        var font = new Font
        {
            BaseSize = LoadSize, GlyphCount = face.count, GlyphPadding = GlyphPadding,
            Texture = texture, Recs = face.recs, Glyphs = face.glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new UiFont(font, isTrueType: true, owned: true);
    }
}
