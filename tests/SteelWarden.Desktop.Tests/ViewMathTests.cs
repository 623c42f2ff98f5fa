using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class ViewMathTests
{
    static Matrix4x4 ViewProj(Vector3 camPos, Quaternion camRot)
        => ViewMath.View(camPos, camRot) * ViewMath.Perspective(60f, 16f / 9f, 0.05f, 80f);

    [Theory]
    // camera at the origin facing +z: world axes land where a player expects them on screen
    [InlineData(0f, 2f, 0f, 5f, 1f, 0f)]    // +x is on the right
    [InlineData(0f, -2f, 0f, 5f, -1f, 0f)]  // -x on the left
    [InlineData(0f, 0f, 2f, 5f, 0f, 1f)]    // +y is up
    // camera turned right by 90 degrees faces +x: a point further along +x is straight ahead, +z is on its left
    [InlineData(90f, 0f, 0f, -3f, 1f, 0f)]  // -z is on the right of a camera facing +x
    [InlineData(90f, 0f, 0f, 3f, -1f, 0f)]
    public void World_points_land_on_the_expected_side_of_the_screen(float heading, float x, float y, float z, float sideX, float sideY)
    {
        var vp = ViewProj(Vector3.Zero, Rotation.Euler(0, heading, 0));
        var p = heading == 0f ? new Vector3(x, y, z) : new Vector3(5f, y, z);
        var (ndc, inFront) = ViewMath.Project(p, vp);
        Assert.True(inFront);
        if (sideX != 0) Assert.Equal(MathF.Sign(sideX), MathF.Sign(ndc.X));
        else Assert.InRange(ndc.X, -1e-4f, 1e-4f);
        if (sideY != 0) Assert.Equal(MathF.Sign(sideY), MathF.Sign(ndc.Y));
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_in_front()
    {
        var (_, inFront) = ViewMath.Project(new Vector3(0, 0, -5), ViewProj(Vector3.Zero, Quaternion.Identity));
        Assert.False(inFront);
    }

    [Fact]
    public void Tilting_down_moves_the_horizon_up_the_screen()
    {
        // positive tilt about +x looks down: a point level with the eye rises on the screen
        var (ndc, _) = ViewMath.Project(new Vector3(0, 1.5f, 10), ViewProj(new Vector3(0, 1.5f, 0), Rotation.Euler(20, 0, 0)));
        Assert.True(ndc.Y > 0.3f);
    }

    [Theory]
    [InlineData(0.05f, -1f)]
    [InlineData(80f, 1f)]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range(float distance, float depth)
    {
        var vp = ViewProj(Vector3.Zero, Quaternion.Identity);
        var c = Vector4.Transform(new Vector4(0, 0, distance, 1), vp);
        Assert.Equal(depth, c.Z / c.W, 3);
    }

    [Fact]
    public void The_view_is_the_camera_ray_of_the_platform()
    {
        // the renderer and Camera.ScreenPointToRay must agree on the field of view and the axes
        var e = new Engine();
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotation.Euler(10, 40, 0));
        var cam = go.AddComponent<Camera>();
        var w = e.Get<RenderWorld>();
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(w.screenWidth * 0.8f, w.screenHeight * 0.3f));
        var vp = ViewMath.View(go.transform.position, go.transform.rotation)
               * ViewMath.Perspective(cam.fieldOfView, w.screenWidth / (float)w.screenHeight, cam.nearClipPlane, cam.farClipPlane);
        var (ndc, inFront) = ViewMath.Project(origin + dir * 7f, vp);
        Assert.True(inFront);
        Assert.Equal(0.6f, ndc.X, 3);
        Assert.Equal(0.4f, ndc.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.3f, 0.5f, true)]   // behind, but reaching past the near plane
    [InlineData(40f, 0f, 10f, 1f, false)]     // far off to the right
    [InlineData(0f, 0f, 100f, 1f, false)]     // beyond the far plane
    public void Frustum_keeps_what_can_be_seen(float x, float y, float z, float radius, bool visible)
    {
        var f = Frustum.FromViewProjection(ViewProj(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(visible, f.Sphere(new Vector3(x, y, z), radius));
        Assert.Equal(visible, f.Box(new Vector3(x, y, z) - new Vector3(radius), new Vector3(x, y, z) + new Vector3(radius)));
    }
}
