namespace SteelWarden.Desktop.Tests;

/// <summary>The UI font's faces are rendered before the window opens, on another thread: that part must need no GL
/// (these tests have no window) and give what Raylib's own loading gives, with the atlas's mipmaps made already.</summary>
public unsafe class FontRenderTests
{
    [Fact]
    public void A_face_renders_every_glyph_into_an_atlas_with_mipmaps_without_a_window()
    {
        Assert.True(File.Exists(Fonts.FallbackPath), $"the UI font {Fonts.FallbackPath} is not installed (fonts-dejavu-core)");
        var cps = Fonts.Codepoints();
        Fonts.Face? face = null;
        var worker = new Thread(() => face = Fonts.Render(Fonts.FallbackPath, cps));
        worker.Start();
        worker.Join();
        Assert.NotNull(face);
        Assert.Equal(cps.Length, face.count);
        Assert.True(face.atlas.Mipmaps > 1);
        int glyphsWithPixels = 0;
        for (int i = 0; i < face.count; i++)
        {
            Assert.Equal(cps[i], face.glyphs[i].Value);
            var r = face.recs[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= face.atlas.Width && r.Y + r.Height <= face.atlas.Height);
            if (r.Width > 0 && r.Height > 0) glyphsWithPixels++;
        }
        Assert.True(glyphsWithPixels > cps.Length * 3 / 4);
        Raylib_cs.Raylib.UnloadImage(face.atlas);
        Raylib_cs.Raylib.UnloadFontData(face.glyphs, face.count);
        Raylib_cs.Raylib.MemFree(face.recs);
    }

    // the font reader trusts the offsets in the file: these must never reach it
    [Theory]
    [InlineData("not a font")]
    [InlineData("a font cut short")]
    [InlineData("a table past the end")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void A_file_that_is_no_whole_font_gives_none(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("sw-font-").FullName;
        try
        {
            string path = Path.Combine(dir, "face.ttf");
            var font = File.ReadAllBytes(Fonts.FallbackPath);
            Assert.True(Fonts.WholeFont(font));
            switch (kind)
            {
                case "not a font": File.WriteAllText(path, string.Concat(Enumerable.Repeat("no glyphs in here. ", 400))); break;
                case "a font cut short": File.WriteAllBytes(path, font[..(font.Length / 2)]); break;
                case "a table past the end":
                    font[12 + 8] = 0x7F; // the first table's offset, far beyond the file
                    File.WriteAllBytes(path, font);
                    break;
                case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            }
            Assert.Null(Fonts.Render(path, Fonts.Codepoints()));
        }
        finally { Directory.Delete(dir, true); }
    }
}
