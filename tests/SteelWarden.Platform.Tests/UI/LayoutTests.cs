namespace SteelWarden.Platform.Tests.UI;

public class LayoutTests
{
    // A layout: a corner box, a box stretched over the canvas with an inset, and a child of a scaled parent.
    static (RectTransform corner, RectTransform stretched, RectTransform child) Build(UiFixture f)
    {
        var canvas = f.Canvas("Canvas");
        var corner = f.Box("Corner", canvas, 100, 50, 200, 100).GetComponent<RectTransform>()!;

        var full = f.Box("Full", canvas, 0, 0, 0, 0).GetComponent<RectTransform>()!;
        full.Stretch(inset: 20);

        var parent = f.Box("Parent", canvas, 0, 0, 400, 400).GetComponent<RectTransform>()!;
        parent.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)); // centred on the canvas
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = f.Box("Child", parent.gameObject, 0, 0, 100, 100).GetComponent<RectTransform>()!; // parent's bottom-left corner
        return (corner, full, child);
    }

    [Theory]
    // window, then the expected screen rectangles (x, y top-left, w, h) of the corner box, the stretched box, the scaled child
    [InlineData(1920, 1080, 100, 930, 200, 100, 20, 20, 1880, 1040, 860, 590, 50, 50)]
    [InlineData(960, 540, 50, 465, 100, 50, 10, 10, 940, 520, 430, 295, 25, 25)]
    public void Rects_scale_from_the_reference_layout_to_the_window(int w, int h,
        float cx, float cy, float cw, float ch, float sx, float sy, float sw, float sh, float kx, float ky, float kw, float kh)
    {
        var f = new UiFixture(w, h);
        var (corner, stretched, child) = Build(f);
        AssertRect(new Rect(cx, cy, cw, ch), corner.GetScreenRect());
        AssertRect(new Rect(sx, sy, sw, sh), stretched.GetScreenRect());
        AssertRect(new Rect(kx, ky, kw, kh), child.GetScreenRect());
    }

    [Fact]
    public void A_window_of_another_shape_blends_the_width_and_height_ratios_and_keeps_anchors_at_the_edges()
    {
        var f = new UiFixture(1280, 1024);
        var canvas = f.Canvas("Canvas");
        float k = MathF.Sqrt(1280f / 1920f * (1024f / 1080f));
        Assert.Equal(k, canvas.GetComponent<Canvas>()!.scaleFactor, 4);

        // A 100x100 box pinned to the top-right corner stays in that corner, scaled.
        var box = f.Box("TopRight", canvas, 0, 0, 100, 100).GetComponent<RectTransform>()!;
        box.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 100));
        AssertRect(new Rect(1280 - 10 * k - 100 * k, 10 * k, 100 * k, 100 * k), box.GetScreenRect());
    }

    [Fact]
    public void A_screen_point_maps_into_an_elements_own_space_relative_to_its_pivot()
    {
        var f = new UiFixture(960, 540);
        var canvas = f.Canvas("Canvas");
        var box = f.Box("Box", canvas, 100, 100, 200, 100).GetComponent<RectTransform>()!;
        box.pivot = new Vector2(0.5f, 0.5f);
        box.anchoredPosition = new Vector2(200, 150); // centre at (200,150) reference pixels

        Assert.True(box.ScreenPointToLocal(new Vector2(100 + 25, 540 - 75 - 10), out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(20f, local.Y, 3);
        Assert.Equal(new Rect(-100, -50, 200, 100), box.rect);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
