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
public static class Fonts
{
    /// <summary>Glyphs are rendered this large and scaled down (with mipmaps) for smaller text, so big text stays crisp.</summary>
    public const int LoadSize = 96;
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

    /// <summary>Loads the regular and bold faces (after the window is open).</summary>
    public static (UiFont regular, UiFont bold) Load(DebugLog log)
    {
        var codepoints = Codepoints();
        string? regularPath = Find(Family, FallbackPath);
        string? boldPath = Find(Family + ":bold", FallbackBoldPath);

        var regular = regularPath is null ? null : TryLoad(regularPath, codepoints);
        if (regular is null)
        {
            log.Write(LogType.Warning,
                $"UI font: no TrueType font found for '{Family}' (fc-match, then {FallbackPath}); using Raylib's built-in font, " +
                "so Cyrillic texts will not be readable. Install fonts-dejavu-core to fix this.");
            var builtIn = Raylib.GetFontDefault();
            return (new UiFont(builtIn, isTrueType: false, owned: false), new UiFont(builtIn, isTrueType: false, owned: false) { fakeBold = true });
        }
        log.Write(LogType.Log, $"UI font: {regularPath} ({codepoints.Length} glyphs at {LoadSize} px)");

        UiFont? bold = boldPath is not null && boldPath != regularPath ? TryLoad(boldPath, codepoints) : null;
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

    static unsafe UiFont? TryLoad(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        var builtIn = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id || font.GlyphCount < codepoints.Length / 2)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(font);
            return null;
        }
        // Mipmaps keep small text smooth; the atlas is drawn scaled down far more often than up.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new UiFont(font, isTrueType: true, owned: true);
    }
}
