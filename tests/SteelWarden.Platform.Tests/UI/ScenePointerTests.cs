/*
 * Checks that pointer events reach a 3D object with a collider through the main camera, unless a
 * UI image covers the spot. The cube and the UI boxes write to the fixture's one log, so comparing
 * it shows who got the tap and in which order.
 */
namespace SteelWarden.Platform.Tests.UI;

public class ScenePointerTests
{
    static (UiFixture f, GameObject cube) SceneWithCube()
    {
        var f = new UiFixture();
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(1f, 0f, 6f); // right of the view's centre
        cube.AddComponent<BoxCollider>().size = Vector3.One;
        cube.AddComponent<PointerLog>().log = f.log;
        return (f, cube);
    }

    [Theory]
    [InlineData(false, new[] { "Cube:enter", "Cube:down", "Cube:up", "Cube:click", "Cube:exit" })]
    [InlineData(true, new[] { "Over:enter", "Over:down", "Over:up", "Over:click", "Over:exit" })] // UI over it takes the tap
    public void A_tap_that_misses_the_ui_reaches_a_3d_object_with_a_collider(bool uiOnTop, string[] expected)
    {
        var (f, cube) = SceneWithCube();
        if (uiOnTop) f.Box("Over", f.Canvas("Hud"), 0, 0, 1920, 1080);
        else f.Box("Elsewhere", f.Canvas("Hud"), 0, 0, 100, 100); // a canvas that doesn't cover it

        Assert.True(f.events.CentreOf(cube, out var at));
        // The cube must project right of the middle of the 1920-pixel window, so the tap below
        // tests a real offset.
        Assert.True(at.X > 960f);
        f.Touch(1, at); f.Step();
        f.input.ReleasePointer(1); f.Step();
        Assert.Equal(expected, f.log);
    }

    [Fact]
    public void A_tap_beside_the_object_reaches_nothing()
    {
        var (f, _) = SceneWithCube();
        // Far to the left, while the cube shows right of x = 960.
        f.Touch(1, new Vector2(200, 540)); f.Step();
        f.input.ReleasePointer(1); f.Step();
        Assert.Empty(f.log);
    }
}
