/*
 * Exercises the on-disk cache of painted pictures, using a counter of real paintings to tell a
 * cache hit from a miss. Each test points the cache's static directory at a fresh temporary
 * folder, and Dispose resets it and removes the folder. Most tests go through the Paint helper,
 * whose fallback raises the counter only when the cache has to paint. The last one checks instead
 * which leftovers of other builds are swept away by age.
 */
namespace SteelWarden.Game.Tests.Assets;

public sealed class PaintCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case an empty
    /// cache.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sw-paintcache-" + Guid.NewGuid().ToString("N"));
    int painted;

    public PaintCacheTests() => PaintCache.directory = dir;

    public void Dispose()
    {
        PaintCache.directory = null;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    Texture2D Paint(string name, Color colour, int size = 8)
    {
        var t = new Texture2D(size, size) { name = name };
        var painter = Painter(colour, size);
        // The cache gets the painter as well as the fallback: the picture's identity comes from
        // the name, the size and the values the painter captured, while the fallback does the
        // painting on a miss.
        PaintCache.PaintInto(t, painter, t =>
        {
            painted++;
            for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, painter(x, y));
        });
        return t;
    }

    // made apart from the test's own closure, as the game's painters are: it holds only the values it paints from
    static Func<int, int, Color> Painter(Color colour, int size)
        => (x, y) => new Color(colour.r * x / size, colour.g, colour.b * y / size, 1f);

    [Fact]
    public void A_picture_is_painted_once_and_read_back_the_same_from_then_on()
    {
        var first = Paint("planks", new Color(0.8f, 0.4f, 0.2f));
        var again = Paint("planks", new Color(0.8f, 0.4f, 0.2f));
        Assert.Equal(1, painted);
        Assert.Equal(first.pixels, again.pixels);
        // One file for two calls shows that the second was served from the first one's entry.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void Another_captured_value_name_or_size_is_another_picture()
    {
        Paint("planks", new Color(0.8f, 0.4f, 0.2f));
        var other = Paint("planks", new Color(0.8f, 0.4f, 0.3f));
        Paint("boards", new Color(0.8f, 0.4f, 0.2f));
        Paint("planks", new Color(0.8f, 0.4f, 0.2f), size: 16);
        Assert.Equal(4, painted);
        Assert.Equal(4, Directory.GetFiles(dir).Length);
        // Blue at row 7 of 8 is 0.3 x 7 / 8 = 0.2625. Had the first picture been returned by
        // mistake, it would be 0.2 x 7 / 8 = 0.175, which differs within the two decimals
        // compared.
        Assert.Equal(new Color(0.8f, 0.4f, 0.3f).b * 7 / 8, other.GetPixel(7, 7).b, 2);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a byte flipped")]
    [InlineData("empty")]
    public void A_damaged_entry_is_painted_again_and_replaced(string damage)
    {
        var good = Paint("tiles", new Color(0.2f, 0.5f, 0.9f));
        var file = Directory.GetFiles(dir).Single();
        var bytes = File.ReadAllBytes(file);
        // Three kinds of damage: the last ten bytes missing, one bit changed near the end with the
        // length kept, and no bytes at all.
        switch (damage)
        {
            case "cut short": bytes = bytes[..^10]; break;
            case "a byte flipped": bytes[^5] ^= 0x40; break;
            default: bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(file, bytes);

        var again = Paint("tiles", new Color(0.2f, 0.5f, 0.9f));
        // The damaged entry counts as a miss, so the counter goes from 1 to 2. It must stay at 2
        // on the third call, which reads the replacement.
        Assert.Equal(2, painted);
        Assert.Equal(good.pixels, again.pixels);
        Paint("tiles", new Color(0.2f, 0.5f, 0.9f));
        Assert.Equal(2, painted); // the entry was written anew
    }

    [Fact]
    public void A_painter_holding_an_object_is_painted_every_time_and_an_unwritable_folder_is_no_failure()
    {
        var held = new List<int> { 1 };
        // This painter captures a list, whose contents can change while the reference stays the
        // same, so no key can stand for what it paints and Key gives null.
        Func<int, int, Color> painter = (x, y) => new Color(held.Count, 0, 0, 1);
        Assert.Null(PaintCache.Key("odd", 4, 4, painter));

        // A file at the folder's path keeps the cache from creating its directory, so both calls
        // below must paint. It is deleted in the finally block because Dispose removes only a
        // directory.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            Paint("planks", Color.red);
            Paint("planks", Color.red);
            Assert.Equal(2, painted);
        }
        finally { File.Delete(dir); }
    }

    [Theory]
    // what: a folder of another build, this build's folder, or a loose file; how long ago it was last written
    [InlineData("another build", 3.0, false)]
    [InlineData("another build", 0.5, true)]
    [InlineData("this build", 30.0, true)]
    [InlineData("a loose file", 3.0, false)]
    [InlineData("a loose file", 0.1, true)]
    public void Only_what_builds_unused_for_two_days_left_behind_is_cleared_away(string what, double daysAgo, bool stays)
    {
        var root = Path.Combine(dir, "root");
        string path = what switch
        {
            "another build" => Path.Combine(root, PaintCache.BuildsFolder("an older build")),
            "this build" => Path.Combine(root, PaintCache.BuildFolder),
            _ => Path.Combine(root, "0123456789.rgba"),
        };
        // Ages are measured against the two-day limit passed below: 3 days is past it and 0.5 is
        // within it. This build's own folder stays even at 30 days.
        var when = DateTime.UtcNow - TimeSpan.FromDays(daysAgo);
        if (what == "a loose file")
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(path, "an entry of the old flat layout");
            File.SetLastWriteTimeUtc(path, when);
        }
        else
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "entry.rgba"), "x");
            // Set last, because creating the entry inside would move the folder's write time back
            // to now.
            Directory.SetLastWriteTimeUtc(path, when);
        }
        PaintCache.SweepOtherBuilds(root, PaintCache.BuildFolder, TimeSpan.FromDays(2));
        Assert.Equal(stays, File.Exists(path) || Directory.Exists(path));
        // A root that does not exist must be passed over without an exception.
        PaintCache.SweepOtherBuilds(Path.Combine(dir, "no such folder"), PaintCache.BuildFolder, TimeSpan.FromDays(2)); // no failure
    }
}
