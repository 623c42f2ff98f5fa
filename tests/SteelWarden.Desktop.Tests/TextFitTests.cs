using Raylib_cs;
using SteelWarden.Game;

namespace SteelWarden.Desktop.Tests;

/// <summary>The information pages and the house's first hint fit their boxes in every language, laid out as the UI
/// draws them: the UI font's advances, broken at the last blank before the box's edge, lines of 1.15 x the size x the
/// line spacing.</summary>
public unsafe class TextFitTests
{
    static readonly Lazy<Dictionary<int, float>> advances = new(Load);
    const int LoadSize = 96;

    static Dictionary<int, float> Load()
    {
        Assert.True(File.Exists(Fonts.FallbackPath), $"the UI font {Fonts.FallbackPath} is not installed (fonts-dejavu-core)");
        var data = File.ReadAllBytes(Fonts.FallbackPath);
        var cps = Fonts.Codepoints();
        var map = new Dictionary<int, float>();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, c, cps.Length, FontType.Default);
            Assert.True(glyphs != null);
            for (int i = 0; i < cps.Length; i++) map[glyphs[i].Value] = glyphs[i].AdvanceX;
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return map;
    }

    static float Advance(char ch, float size)
    {
        var a = advances.Value;
        return (a.TryGetValue(ch, out var v) ? v : a['?']) * size / LoadSize;
    }

    /// <summary>The lines a text breaks into at <paramref name="size"/> in a box <paramref name="width"/> wide, and
    /// the widest word.</summary>
    static (int lines, float widestWord) Layout(string s, float size, float width)
    {
        int lines = 0;
        float widest = 0;
        foreach (var paragraph in s.Split('\n'))
        {
            lines++;
            float x = 0;
            foreach (var word in paragraph.Split(' '))
            {
                float w = 0;
                foreach (var ch in word) w += Advance(ch, size);
                widest = MathF.Max(widest, w);
                float with = x == 0 ? w : x + Advance(' ', size) + w;
                if (with > width && x > 0) { lines++; x = w; }
                else x = with;
            }
        }
        return (lines, widest);
    }

    public static TheoryData<string, int> Pages()
    {
        var d = new TheoryData<string, int>();
        foreach (var lang in new[] { "en", "uk", "ru" })
            for (int p = 0; p < 4; p++) d.Add(lang, p);
        return d;
    }

    static string[] Of(string lang) => lang switch { "en" => InfoPages.English, "uk" => InfoPages.Ukrainian, _ => InfoPages.Russian };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_information_page_fits_its_box(string lang, int page)
    {
        var box = InfoScene.PageTextSize;
        var (lines, widest) = Layout(Of(lang)[page], InfoScene.PageFontSize, box.X);
        float height = lines * InfoScene.PageFontSize * 1.15f * InfoScene.PageLineSpacing;
        Assert.True(height <= box.Y, $"{lang} page {page}: {lines} lines, {height:F0} of {box.Y} px high");
        Assert.True(widest <= box.X, $"{lang} page {page}: a word {widest:F0} px wide");
        // readable: at least 28 px in the 1080-line layout
        Assert.True(InfoScene.PageFontSize >= 28);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("uk")]
    [InlineData("ru")]
    public void The_first_hint_fits_its_box(string lang)
    {
        string text = lang switch { "en" => GuideRig.HintText.en, "uk" => GuideRig.HintText.uk, _ => GuideRig.HintText.ru };
        var (lines, widest) = Layout(text, GuideRig.HintFontSize, GuideRig.HintBox.X);
        Assert.True(lines * GuideRig.HintFontSize * 1.15f <= GuideRig.HintBox.Y, $"{lang}: {lines} lines");
        Assert.True(widest <= GuideRig.HintBox.X);
    }
}
