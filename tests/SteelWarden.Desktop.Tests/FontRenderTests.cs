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

    [Theory]
    [InlineData("not a font")]
    [InlineData("missing")]
    public void A_file_that_is_no_font_gives_none(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("sw-font-").FullName;
        try
        {
            string path = Path.Combine(dir, "face.ttf");
            if (kind == "not a font") File.WriteAllText(path, string.Concat(Enumerable.Repeat("no glyphs in here. ", 400)));
            Assert.Null(Fonts.Render(path, Fonts.Codepoints()));
        }
        finally { Directory.Delete(dir, true); }
    }
}
