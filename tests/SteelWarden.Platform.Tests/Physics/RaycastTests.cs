/*
 * Checks what a ray hits: the nearest collider, filtering by layer, trigger and state, the
 * geometry of the shapes, and the data in a hit. Most rays start at the origin and run along +Z,
 * so expected distances follow from a box's centre less half its depth. Scenes are changed between
 * rays without calling Step, so a query has to notice moved, resized, added and destroyed
 * colliders itself. The last test compares the scene query with a plain search over all colliders,
 * before and after random moves.
 */
namespace SteelWarden.Platform.Tests.PhysicsTests;

// the facade, not the namespace of the same name
using Physics = SteelWarden.Platform.Physics.Physics;

public class RaycastTests
{
    static readonly Vector3 Forward = Vector3.UnitZ;

    [Fact]
    public void The_nearest_of_several_colliders_is_hit()
    {
        var e = new Engine();
        Build.Box(new Vector3(0, 0, 8), Vector3.One, "far");
        // Created between the other two, so an answer that depends on the order of creation
        // instead of distance would fail.
        var near = Build.Box(new Vector3(0, 0, 3), Vector3.One, "near");
        Build.Box(new Vector3(0, 0, 5), Vector3.One, "middle");

        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f));
        Assert.Same(near, hit.collider);
        // The centre at 3 less half the unit size. The shorter ray of 2.4 below ends just before
        // this face and must miss.
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.point);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, 2.4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Forward, 20f));
    }

    public enum Hidden { IgnoreRaycastLayer, Trigger, DisabledCollider, InactiveObject, DestroyedObject, MaskedOut }

    [Theory]
    [InlineData(Hidden.IgnoreRaycastLayer)]
    [InlineData(Hidden.Trigger)]
    [InlineData(Hidden.DisabledCollider)]
    [InlineData(Hidden.InactiveObject)]
    [InlineData(Hidden.DestroyedObject)]
    [InlineData(Hidden.MaskedOut)]
    public void A_ray_passes_colliders_it_must_not_see(Hidden how)
    {
        var e = new Engine();
        var far = Build.Box(new Vector3(0, 0, 6), Vector3.One, "wall");
        var near = Build.Box(new Vector3(0, 0, 3), Vector3.One, "near");
        int mask = Physics.DefaultRaycastLayers;
        // Shows first that the near box is visible to this very ray, so that the change made below
        // is what hides it.
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var before, 20f, mask));
        Assert.Same(near, before.collider);

        switch (how)
        {
            case Hidden.IgnoreRaycastLayer: near.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast"); break;
            case Hidden.Trigger: near.isTrigger = true; break;
            case Hidden.DisabledCollider: near.enabled = false; break;
            case Hidden.InactiveObject: near.gameObject.SetActive(false); break;
            // Removed at once, because no step runs before the next ray.
            case Hidden.DestroyedObject: e.DestroyImmediate(near.gameObject); break;
            // This case needs both changes: the near box leaves the Default layer, and the mask is
            // narrowed to that layer, where the far wall still is.
            case Hidden.MaskedOut: near.gameObject.layer = 9; mask = LayerMask.GetMask("Default"); break;
        }

        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f, mask));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void Triggers_are_hit_only_when_the_query_or_the_global_setting_asks()
    {
        var e = new Engine();
        Build.Box(new Vector3(0, 0, 6), Vector3.One, "wall");
        var volume = Build.Box(new Vector3(0, 0, 3), Vector3.One, "volume");
        volume.isTrigger = true;

        // The setting starts as false, so the hit on the volume below comes from the query's own
        // argument.
        Assert.False(Physics.queriesHitTriggers);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(volume, hit.collider);
        // With no argument given, the query now follows the global setting.
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 20f));
        Assert.Same(volume, hit.collider);
        // An explicit Ignore wins over the global setting, just as Collide won over it above.
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.collider.name);
    }

    [Fact]
    public void Layer_helpers_name_the_standard_layers()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        // Names are turned into bits and joined, giving 1 + 16 + 32 = 49; the unknown name adds
        // nothing, although NameToLayer returns -1 for it.
        Assert.Equal((1 << 0) | (1 << 4) | (1 << 5), LayerMask.GetMask("Default", "Water", "UI", "no such layer"));
        // The default mask leaves out the layer that rays are meant to ignore, which is why moving
        // an object there hides it.
        Assert.Equal(0, Physics.DefaultRaycastLayers & (1 << Physics.IgnoreRaycastLayer));
        Assert.Equal(~0, Physics.AllLayers);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_what_lies_beyond_it()
    {
        var e = new Engine();
        // Spans -1 to 1 on each axis, so the ray starts at its centre and crosses its surface only
        // on the way out, which must not count as a hit.
        Build.Box(Vector3.Zero, new Vector3(2, 2, 2), "own body");
        var wall = Build.Box(new Vector3(0, 0, 5), Vector3.One, "wall");
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f));
        Assert.Same(wall, hit.collider);
    }

    public enum Shape { RotatedScaledBox, DiamondBox, Sphere, ScaledSphere, CapsuleAlongZ, CapsuleUpright, MeshQuad, ScaledMeshQuad }

    /// <summary>Each shape sits at (0, 0, 5); a ray from (x, 0, 0) along (dx, 0, 1) meets it where the geometry says (NaN: it misses).</summary>
    [Theory]
    [InlineData(Shape.RotatedScaledBox, 0f, 0f, 4f)]        // unit box scaled 2 on x, turned 90 degrees: 2 deep along z
    [InlineData(Shape.DiamondBox, 0.6f, 0f, 4.892893f)]     // unit box turned 45 degrees: its edge, not its bounding box
    [InlineData(Shape.DiamondBox, 6.3f, -1f, float.NaN)]    // through the bounding box's corner, past the diamond
    [InlineData(Shape.Sphere, 0f, 0f, 4.5f)]
    [InlineData(Shape.Sphere, 0.3f, 0f, 4.6f)]
    [InlineData(Shape.ScaledSphere, 0f, 0f, 4f)]            // radius 0.5 on an object scaled (1, 2, 1.5): radius 1
    [InlineData(Shape.CapsuleAlongZ, 0f, 0f, 4f)]           // height 2 along z
    [InlineData(Shape.CapsuleUpright, 0f, 0f, 4.5f)]
    [InlineData(Shape.CapsuleUpright, 0.6f, 0f, float.NaN)]
    [InlineData(Shape.MeshQuad, 0.4f, 0f, 5f)]
    [InlineData(Shape.ScaledMeshQuad, 0.9f, 0f, 5f)]        // quad of half-size 0.5 scaled 2
    [InlineData(Shape.MeshQuad, 0.9f, 0f, float.NaN)]
    public void Shapes_follow_their_transform_rotation_and_scale(Shape shape, float x, float dx, float expected)
    {
        var e = new Engine();
        var go = new GameObject(shape.ToString());
        go.transform.position = new Vector3(0, 0, 5);
        switch (shape)
        {
            case Shape.RotatedScaledBox:
                // The quarter turn brings the stretched x axis onto z. The scale applies before
                // the rotation, so the near face is at 5 - 1 = 4; the other order would give 4.5.
                go.transform.localScale = new Vector3(2, 1, 1);
                go.transform.rotation = Rotation.Euler(0, 90, 0);
                go.AddComponent<BoxCollider>();
                break;
            case Shape.DiamondBox:
                // The cross section becomes a diamond reaching 0.7071 from the centre. At x = 0.6
                // the surface is at z = 5 - (0.7071 - 0.6) = 4.8929. The slanting ray keeps x + z
                // = 6.3: the bounding box's corner reaches 6.41 and is crossed, but the diamond
                // ends at 5.71.
                go.transform.rotation = Rotation.Euler(0, 45, 0);
                go.AddComponent<BoxCollider>();
                break;
            // With the default radius of 0.5, a ray 0.3 off centre enters at 5 - sqrt(0.25 - 0.09)
            // = 4.6.
            case Shape.Sphere: go.AddComponent<SphereCollider>(); break;
            case Shape.ScaledSphere:
                // A sphere stays round under uneven scale: the largest factor, 2, multiplies the
                // radius, though the ray runs along z, where the factor is 1.5.
                go.transform.localScale = new Vector3(1, 2, 1.5f);
                go.AddComponent<SphereCollider>();
                break;
            case Shape.CapsuleAlongZ:
            {
                var c = go.AddComponent<CapsuleCollider>();
                // Direction 2 selects the z axis. The ray then meets a rounded end, 1 m before the
                // centre, instead of the side at 0.5.
                c.direction = 2;
                break;
            }
            // Upright, only the radius of 0.5 counts across the ray, so the one at x = 0.6 passes
            // beside it.
            case Shape.CapsuleUpright: go.AddComponent<CapsuleCollider>(); break;
            case Shape.MeshQuad or Shape.ScaledMeshQuad:
            {
                if (shape == Shape.ScaledMeshQuad) go.transform.localScale = new Vector3(2, 2, 2);
                var m = go.AddComponent<MeshCollider>();
                // The corners are in local space, so the scaled quad reaches x = 1 and the ray at
                // 0.9 hits it, while the same ray misses the unscaled one, which ends at 0.5.
                m.vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) };
                // The cross product of these edges points along +Z, the way the ray travels, so
                // the mesh must be hit from this side too and its normal turned toward the ray.
                m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
                break;
            }
        }
        // Unit length, so that the distance along the ray is a length in world units.
        var dir = Vector3.Normalize(new Vector3(dx, 0, 1));
        bool hit = Physics.Raycast(new Vector3(x, 0, 0), dir, out var h, 20f);
        // NaN marks an expected miss. It is unequal even to itself, so it has to be tested with
        // IsNaN.
        if (float.IsNaN(expected)) { Assert.False(hit); return; }
        Assert.True(hit);
        Assert.Equal(expected, h.distance, 3);
        Assert.True(Vector3.Dot(h.normal, dir) < 0f, "the normal faces the ray");
        Assert.Equal(1f, h.normal.Length(), 3);
    }

    [Fact]
    public void A_hit_names_the_collider_its_object_and_the_body_it_belongs_to()
    {
        var e = new Engine();
        var body = new GameObject("Player");
        body.transform.position = new Vector3(0, 0, 5);
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The collider is on a child and the body on its parent, so the hit has to tell the two
        // objects apart.
        var part = Build.Box(new Vector3(0, 0, 5), Vector3.One, "leg", parent: body.transform);
        part.tag = "Untagged";
        var lone = Build.Box(new Vector3(3, 0, 5), Vector3.One, "crate");

        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f));
        Assert.Same(part, hit.collider);
        // The hit's gameObject and transform follow the collider, while its rigidbody and owner
        // lead to the parent that carries the body.
        Assert.Same(part.gameObject, hit.gameObject);
        Assert.Same(part.transform, hit.transform);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(body, hit.owner);

        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Forward, out hit, 20f));
        Assert.Null(hit.rigidbody);
        // With no body above the collider, the owner falls back to the collider's own object.
        Assert.Same(lone.gameObject, hit.owner);
    }

    [Fact]
    public void Static_colliders_that_move_resize_come_or_go_are_seen_by_the_next_ray()
    {
        var e = new Engine();
        // Thirty boxes that no ray here can reach: they stand at z = 30 and at least 2.5 high,
        // while the rays are 20 long and run at height 0. They only add colliders to the scene.
        for (int i = 0; i < 30; i++) Build.Box(new Vector3(-20 + i, 3, 30), Vector3.One, "clutter");
        var box = Build.Box(new Vector3(0, 0, 5), Vector3.One);
        // Queries once before the changes, so anything the engine keeps from this ray would be out
        // of date for the later ones.
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, 20f));

        box.transform.position = new Vector3(10, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, 20f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f));
        // The box moved with no step in between: its centre is now at x = 10, less half its width.
        Assert.Equal(9.5f, hit.distance, 4);

        box.size = new Vector3(4, 1, 1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        // Growing to 4 along x puts the near face at 10 - 2 = 8, although the transform did not
        // change.
        Assert.Equal(8f, hit.distance, 4);

        // a door leaf on a hinge: turning the hinge moves the leaf into the doorway
        var hinge = new GameObject("hinge");
        hinge.transform.position = new Vector3(-0.8f, 0, 2);
        // The leaf's position is given in world space. Relative to the hinge it is (0.5, 0, 0.5),
        // and it covers x from -0.35 to -0.25, so the ray at x = 0 passes it.
        var leaf = Build.Box(new Vector3(-0.3f, 0, 2.5f), new Vector3(0.1f, 2, 1), "leaf", parent: hinge.transform);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, 20f));
        // Only the parent is changed. The leaf's offset turns to (0.5, 0, -0.5), which puts its
        // centre at (-0.3, 0, 1.5) across the ray; with half its thickness of 0.05 removed, the
        // hit is at 1.45.
        hinge.transform.rotation = Rotation.Euler(0, 90, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 20f));
        Assert.Same(leaf, hit.collider);
        Assert.Equal(1.45f, hit.distance, 3);

        var added = Build.Box(new Vector3(0, 0, 1), Vector3.One * 0.5f, "added");
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 20f));
        Assert.Same(added, hit.collider);
        // Once the nearer box is destroyed, the leaf behind it must be found again.
        e.DestroyImmediate(added.gameObject);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out hit, 20f));
        Assert.Same(leaf, hit.collider);
    }

    [Fact]
    public void Ray_casts_find_the_same_nearest_hit_as_testing_every_collider_before_and_after_moves()
    {
        var e = new Engine();
        // A fixed seed feeds the scene, the rays and the moves in turn, so an added or removed
        // draw changes everything after it.
        var rng = new System.Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 250; i++)
        {
            var pos = new Vector3(Next(-15, 15), Next(0, 3), Next(-15, 15));
            var size = new Vector3(Next(0.1f, 3f), Next(0.1f, 3f), Next(0.1f, 3f));
            // One box in three is turned, so the search meets both tilted boxes and ones in line
            // with the axes.
            var rot = i % 3 == 0 ? Rotation.Euler(Next(0, 360), Next(0, 360), 0) : Quaternion.Identity;
            all.Add(Build.Box(pos, size, "b" + i, rot));
        }
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(Next(-15, 15), Next(0, 3), Next(-15, 15));
            var sc = go.AddComponent<SphereCollider>();
            sc.radius = Next(0.2f, 1f);
            all.Add(sc);
            if (i < 12) go.AddComponent<Rigidbody>().isKinematic = true; // attached colliders are looked up apart from the static ones

        }
        int hits = Compare();
        // Guards the comparison itself: with hardly any hits, both searches could agree by finding
        // nothing.
        Assert.InRange(hits, 150, 700);

        // a few moved pieces are tested on their own, many at once rebuild the layout: the answers stay the same
        foreach (int moves in new[] { 8, 40 })
        {
            for (int i = 0; i < moves; i++)
            {
                // Picks from boxes and spheres alike, including those with a body, and may pick
                // the same piece twice.
                var t = all[rng.Next(all.Count)].transform;
                t.position += new Vector3(Next(-0.6f, 0.6f), 0, Next(-0.6f, 0.6f));
                if (i % 2 == 0) t.rotation = Rotation.Euler(0, Next(0, 360), 0);
            }
            // Only the agreement checked inside matters here, so the number of hits is not used.
            Compare();
        }

        // Casts 700 new rays, answers each by trying every collider and by the scene query, and
        // returns how many hit. The random stream runs on between calls, so a later call uses
        // other rays.
        int Compare()
        {
            int n = 0;
            for (int r = 0; r < 700; r++)
            {
                var o = new Vector3(Next(-18, 18), Next(0, 3), Next(-18, 18));
                // The first 600 rays run roughly sideways through the scene. The last 100 point
                // straight down and start at height 10, above all the pieces, with two direction
                // components at exactly zero.
                var d = r < 600 ? Vector3.Normalize(new Vector3(Next(-1, 1), Next(-0.3f, 0.3f), Next(-1, 1))) : -Vector3.UnitY;
                if (r >= 600) o.Y = 10f;
                // Varied lengths let some rays end before the nearest piece, so the length limit
                // is compared too.
                float len = Next(2, 30);
                // The reference answer: the smallest distance that the colliders report one by
                // one, with no search structure involved.
                Collider? best = null; float bestT = float.MaxValue;
                foreach (var c in all)
                    if (c.Raycast(new Ray(o, d), out var h, len) && h.distance < bestT) { bestT = h.distance; best = c; }
                bool got = Physics.Raycast(o, d, out var hit, len);
                Assert.Equal(best is not null, got);
                if (!got) continue;
                n++;
                // Distances are compared instead of colliders, so the test does not depend on
                // which of two pieces at the same distance is reported.
                Assert.Equal(bestT, hit.distance, 4);
                Assert.True(Vector3.Dot(hit.normal, d) < 0f);
            }
            return n;
        }

        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    }
}
