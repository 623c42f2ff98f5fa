/*
 * Checks that the desktop choices survive a restart and that a bad settings file never stops the
 * game. xUnit makes a new instance of the class for each test case, so each one works in its own
 * temporary folder, which Dispose removes. Open stands for a new start of the game: it builds a
 * fresh DesktopSettings on that folder and collects its messages in said.
 */
namespace SteelWarden.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sw-desktop-settings-").FullName;
    readonly List<string> said = new();
    string FilePath => Path.Join(dir, DesktopSettings.FileName);

    /// <summary>
    /// A folder that can't be deleted because of an IOException is left behind, so that cleaning up
    /// does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    DesktopSettings Open() => new(dir, said.Add);

    [Fact]
    public void The_choices_come_back_at_the_next_start_and_the_save_file_is_not_touched()
    {
        var save = Path.Join(dir, "Save.json");
        File.WriteAllText(save, "{\"money\":\"x\",\"darkM\":false,\"impM\":false}");
        var kept = new DesktopChoices(captions: true, fullScreen: true, width: 1600, height: 900);
        Open().Save(kept);
        // Loading through a second instance proves that the choices came from the disk and not
        // from memory.
        Assert.Equal(kept, Open().Load());
        Assert.Equal("{\"money\":\"x\",\"darkM\":false,\"impM\":false}", File.ReadAllText(save));
        Assert.Empty(said);
    }

    [Theory]
    [InlineData(null, "no Desktop.json yet")]
    [InlineData("", "damaged")]
    [InlineData("{\"version\":1,\"captions\":tr", "damaged")]
    [InlineData("[1,2]", "damaged")]
    [InlineData("{\"captions\":true}", "damaged")]                        // no version
    [InlineData("{\"version\":\"one\",\"captions\":true}", "damaged")]
    [InlineData("{\"version\":9,\"captions\":true,\"width\":2000}", "newer version")]
    public void A_missing_damaged_or_newer_file_gives_the_defaults_and_one_line(string? content, string line)
    {
        // Null leaves the folder without a file, while an empty string creates an empty file,
        // which counts as damaged.
        if (content is not null) File.WriteAllText(FilePath, content);
        Assert.Equal(DesktopChoices.Defaults, Open().Load());
        Assert.Single(said);
        Assert.Contains(line, said[0]);
    }

    [Fact]
    public void A_newer_file_is_left_for_the_newer_game()
    {
        const string newer = "{\"version\":2,\"captions\":true,\"scale\":1.5}";
        File.WriteAllText(FilePath, newer);
        var s = Open();
        s.Load();
        s.Save(new DesktopChoices(false, false, 800, 600));
        // Version 2 is already too new, and its text must stay as it was, or the newer game would
        // lose values such as scale that this one does not know.
        Assert.Equal(newer, File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("{\"version\":1,\"width\":100,\"height\":99999}", 1280, 720)]     // out of range: the defaults
    [InlineData("{\"version\":1,\"width\":1024.5,\"height\":\"768\"}", 1280, 720)]
    [InlineData("{\"version\":1,\"width\":1024,\"height\":768,\"later\":[1]}", 1024, 768)] // unknown names are ignored
    public void Sizes_out_of_range_or_of_the_wrong_kind_fall_back_one_by_one(string content, int w, int h)
    {
        File.WriteAllText(FilePath, content);
        var c = Open().Load();
        // A bad size is replaced without a message, unlike a damaged file. Neither 1024.5 nor the
        // string "768" counts as a whole number, and the missing switches are read as false.
        Assert.Equal((w, h, false, false), (c.width, c.height, c.captions, c.fullScreen));
        Assert.Empty(said);
    }
}
