/*
 * Checks the overlap tests and shape casts of the Physics facade against one wall whose near face
 * is at x = 1.9. Shapes are placed just short of that face or just past it, so a small error in
 * their reach changes the answer. No step is run: the queries must see colliders as soon as they
 * are created or changed.
 */
namespace SteelWarden.Platform.Tests.PhysicsTests;

// the facade, not the namespace of the same name
using Physics = SteelWarden.Platform.Physics.Physics;

public class QueryTests
{
    /// <summary>A wall whose near face is at x = 1.9.</summary>
    static BoxCollider Wall() => Build.Box(new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4), "wall");

    [Fact]
    public void Overlap_checks_see_what_a_shape_touches_and_respect_layers_and_triggers()
    {
        var e = new Engine();
        var wall = Wall();
        var volume = Build.Box(new Vector3(-2, 1, 0), Vector3.One, "volume");
        volume.isTrigger = true;

        Assert.True(Physics.CheckSphere(new Vector3(1.6f, 1, 0), 0.35f));   // reaches 1.95
        Assert.False(Physics.CheckSphere(new Vector3(1.5f, 1, 0), 0.35f));  // reaches 1.85
        // Only the upper end decides: 1.8 + 0.15 reaches 1.95, while 1.7 + 0.15 in the next check
        // ends at 1.85.
        Assert.True(Physics.CheckCapsule(new Vector3(1.5f, 0.5f, 0), new Vector3(1.8f, 1.5f, 0), 0.15f));
        Assert.False(Physics.CheckCapsule(new Vector3(1.5f, 0.5f, 0), new Vector3(1.7f, 1.5f, 0), 0.15f));
        // Unturned, the box reaches 1.5 + 0.3 = 1.8. Turned by 45 degrees its corner reaches 1.5 +
        // 0.3 * 1.414, so the rotation alone makes the difference.
        Assert.False(Physics.CheckBox(new Vector3(1.5f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity));
        Assert.True(Physics.CheckBox(new Vector3(1.5f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), Rotation.Euler(0, 45, 0))); // its corner reaches 1.92

        Assert.False(Physics.CheckSphere(new Vector3(-2, 1, 0), 0.2f));
        // The same sphere as above: triggers are left out by default and found only on request.
        Assert.True(Physics.CheckSphere(new Vector3(-2, 1, 0), 0.2f, Physics.AllLayers, QueryTriggerInteraction.Collide));

        // The default masks differ: CheckSphere now skips the wall, while OverlapSphereNonAlloc
        // still finds it and returns the number of entries written to the buffer.
        wall.gameObject.layer = Physics.IgnoreRaycastLayer;
        Assert.False(Physics.CheckSphere(new Vector3(1.6f, 1, 0), 0.35f));
        var found = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(1.6f, 1, 0), 0.35f, found)); // every layer unless told
        Assert.Same(wall, found[0]);
        Assert.Equal(new Collider[] { volume }, Physics.OverlapSphere(new Vector3(-2, 1, 0), 0.2f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    public enum Cast { Sphere, Capsule, Box }

    /// <summary>
    /// The expected distance is the face at 1.9 less the shape's reach along x, for example 1.9 -
    /// 0.4 = 1.5 for the sphere.
    /// </summary>
    [Theory]
    [InlineData(Cast.Sphere, 1.5f)]   // radius 0.4
    [InlineData(Cast.Capsule, 1.6f)]  // radius 0.3
    [InlineData(Cast.Box, 1.65f)]     // half size 0.25
    public void Shape_casts_stop_where_the_shape_first_touches(Cast shape, float expected)
    {
        var e = new Engine();
        Wall();
        // The capsule's ends lie 0.4 above and below the start, so the three shapes are centred on
        // it and can share the checks below.
        bool Do(Vector3 from, out RaycastHit h) => shape switch
        {
            Cast.Sphere => Physics.SphereCast(from, 0.4f, Vector3.UnitX, out h, 10f),
            Cast.Capsule => Physics.CapsuleCast(from - new Vector3(0, 0.4f, 0), from + new Vector3(0, 0.4f, 0), 0.3f, Vector3.UnitX, out h, 10f),
            _ => Physics.BoxCast(from, new Vector3(0.25f, 0.25f, 0.25f), Vector3.UnitX, out h, Quaternion.Identity, 10f),
        };
        Assert.True(Do(new Vector3(0, 1, 0), out var hit));
        Assert.Equal("wall", hit.collider.name);
        Assert.Equal(expected, hit.distance, 2);
        Assert.Equal(1.9f, hit.point.X, 2);
        Assert.True(hit.normal.X < -0.99f);
        // Here the shape's front starts at x = 2.1, 0.2 past the near face, so it overlaps the
        // wall from the beginning.
        Assert.False(Do(new Vector3(expected + 0.2f, 1, 0), out _)); // already touching the wall: not a hit
        // The wall ends at z = 2, and the widest shape reaches down only to 2.6.
        Assert.False(Do(new Vector3(0, 1, 3), out _));                // passes beside it
    }
}
