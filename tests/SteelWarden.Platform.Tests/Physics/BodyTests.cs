/*
 * Checks how bodies move, collide and come to rest by running the simulation in steps of 0.02 s
 * and reading positions and velocities back. A test creates an Engine, places pieces with the
 * Build helpers, which take no engine argument, and then calls Step. Walkers are driven through
 * their velocity field, which their own FixedUpdate turns into MovePosition calls while it records
 * the path; other bodies are driven by gravity, forces or direct calls. AssertNeverInside goes
 * through a recorded path afterwards, to catch an overlap that the end position alone would hide.
 */
namespace SteelWarden.Platform.Tests.PhysicsTests;

// the facade, not the namespace of the same name
using Physics = SteelWarden.Platform.Physics.Physics;

public class BodyTests
{
    const float Dt = 0.02f;

    /// <summary>Every recorded position of a walker (capsule of radius r standing on its position) keeps clear of the box.</summary>
    static void AssertNeverInside(Walker w, BoxCollider box, float radius, float height = 1.8f)
    {
        // The walker records its position at the start of its FixedUpdate, before it asks for the
        // next move, so the result of the last step is not in the path and has to be checked from
        // the transform.
        foreach (var p in w.path)
            for (int k = 0; k <= 12; k++)
            {
                // Thirteen points on the capsule's core segment, from the centre of the lower cap
                // to that of the upper one. With radius 0.35 and height 1.8 they run from 0.35 to
                // 1.45 above the feet, about 9 cm apart.
                var axis = p + new Vector3(0, radius + (height - 2 * radius) * k / 12f, 0);
                // The capsule is the set of points within one radius of its core segment, so it is
                // clear of the box when the core keeps at least a radius away. The 1 mm tolerance
                // absorbs rounding.
                float d = Vector3.Distance(box.ClosestPoint(axis), axis);
                Assert.True(d >= radius - 1e-3f, $"body at {p} is {radius - d:F4} inside {box.name}");
            }
    }

    [Theory]
    [InlineData(2.5f, 0.2f)]
    [InlineData(5f, 0.2f)]
    [InlineData(5f, 0.02f)]   // a wall thinner than one step's travel
    public void A_walker_pushed_into_a_wall_stops_at_it(float speed, float thickness)
    {
        var e = new Engine();
        Build.Floor();
        // Half the thickness is added to the centre so that the near face is at x = 3 for both
        // thicknesses, and one expected range serves all rows.
        var wall = Build.Box(new Vector3(3f + thickness / 2, 1.4f, 0), new Vector3(thickness, 2.8f, 10), "wall");
        var w = Build.Walker(new Vector3(0, 0.02f, 0));
        w.velocity = new Vector3(speed, 0, 0);
        // Two seconds would carry the walker 5 m or 10 m, well past the wall. At 5 m/s a step
        // covers 0.1 m, five times the thin wall, so a check of end positions alone could jump
        // over it.
        e.Step(100, Dt);

        float x = w.transform.position.X;
        // The centre stops one radius before the face, at 2.65 at most, and may keep a gap of up
        // to 3 cm.
        Assert.InRange(x, 3f - 0.35f - 0.03f, 3f - 0.35f);
        Assert.InRange(w.transform.position.Y, 0f, 0.03f);
        AssertNeverInside(w, wall, 0.35f);
    }

    [Fact]
    public void A_walker_pushed_diagonally_into_a_wall_slides_along_it()
    {
        var e = new Engine();
        Build.Floor();
        // The near face is at x = 2 and the wall runs from z = -10 to 10, so the walker cannot
        // slip past its end.
        var wall = Build.Box(new Vector3(2.1f, 1.4f, 0), new Vector3(0.2f, 2.8f, 20), "wall");
        var w = Build.Walker(new Vector3(0, 0.02f, -5));
        w.velocity = new Vector3(3.5f, 0, 3.5f);
        e.Step(100, Dt); // 2 s: about 7 m along the wall once it is reached

        var p = w.transform.position;
        Assert.InRange(p.X, 2f - 0.35f - 0.03f, 2f - 0.35f);
        // The blocked x part of the move must not slow the z part: 3.5 m/s for 2 s is 7 m, and the
        // range allows a loss of only 0.2 m.
        Assert.InRange(p.Z, -5f + 6.8f, -5f + 7.01f);
        AssertNeverInside(w, wall, 0.35f);
    }

    [Fact]
    public void A_walker_runs_round_a_room_without_leaving_it_or_sinking()
    {
        var e = new Engine();
        // floor of four tiles, four walls and a table in the middle
        for (int i = 0; i < 4; i++) Build.Box(new Vector3(i % 2 == 0 ? -2.5f : 2.5f, -0.1f, i < 2 ? -2.5f : 2.5f), new Vector3(5, 0.2f, 5), "tile");
        // The inner faces of the four walls are at 5 and -5 on their axes. The table is in the
        // same array, so the overlap check below covers it too, with its 30 degree turn.
        var walls = new[]
        {
            Build.Box(new Vector3(0, 1.4f, 5.1f), new Vector3(10.4f, 2.8f, 0.2f), "north"),
            Build.Box(new Vector3(0, 1.4f, -5.1f), new Vector3(10.4f, 2.8f, 0.2f), "south"),
            Build.Box(new Vector3(5.1f, 1.4f, 0), new Vector3(0.2f, 2.8f, 10.4f), "east"),
            Build.Box(new Vector3(-5.1f, 1.4f, 0), new Vector3(0.2f, 2.8f, 10.4f), "west"),
            Build.Box(new Vector3(1, 0.4f, 1), new Vector3(1.6f, 0.8f, 1), "table", Rotation.Euler(0, 30, 0)),
        };
        var w = Build.Walker(new Vector3(-3, 0.01f, -3));
        var dirs = new[] { new Vector3(1, 0, 1), new Vector3(1, 0, -0.3f), new Vector3(-0.2f, 0, 1), new Vector3(-1, 0, -1), new Vector3(0.7f, 0, 0.7f) };
        foreach (var d in dirs)
        {
            // Normalizing gives the five legs the same speed. A leg lasts 1.2 s, or 6 m of free
            // travel, enough to press the walker against walls and corners and along the table.
            w.velocity = Vector3.Normalize(d) * 5f;
            e.Step(60, Dt);
        }
        foreach (var wall in walls) AssertNeverInside(w, wall, 0.35f);
        foreach (var p in w.path)
        {
            // The feet may hover up to 3 cm but not sink more than 1 mm, also where two tiles
            // meet.
            Assert.InRange(p.Y, -0.001f, 0.03f);
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Z, -5f, 5f);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void A_walker_climbs_a_low_step_but_not_a_high_one(float stepHeight, bool climbs)
    {
        var e = new Engine();
        Build.Floor();
        // The centre is at half the height, so the step stands on the floor; its front face is at
        // x = 2 and its back at x = 4.
        Build.Box(new Vector3(3, stepHeight / 2, 0), new Vector3(2, stepHeight, 4), "step");
        var w = Build.Walker(new Vector3(0, 0.01f, 0));
        w.velocity = new Vector3(2.5f, 0, 0);
        // Sixty steps of 5 cm are 3 m, which leaves a climbing walker on top of the step, short of
        // the far edge.
        e.Step(60, Dt);
        var p = w.transform.position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"stopped at {p}");
            Assert.InRange(p.Y, stepHeight - 0.001f, stepHeight + 0.03f);
        }
        else Assert.InRange(p.X, 2f - 0.35f - 0.03f, 2f - 0.35f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_colliders_at_run_time_changes_what_blocks_the_body(bool byTrigger)
    {
        // standing: a sphere at head height meets a low beam; crouched, the sphere stops blocking (it becomes a trigger, or is switched off)
        var e = new Engine();
        Build.Floor();
        // The beam's underside is at 1.3 and its near face at x = 2.85. The 1 m capsule passes
        // below it, while the head sphere, from 1.2 to 1.8, meets it.
        Build.Box(new Vector3(3, 1.6f, 0), new Vector3(0.3f, 0.6f, 6), "beam");
        var w = Build.Walker(new Vector3(0, 0.01f, 0), 0.3f, 1.0f);
        var head = w.gameObject.AddComponent<SphereCollider>();
        head.radius = 0.3f; head.center = new Vector3(0, 1.5f, 0);
        w.velocity = new Vector3(2.5f, 0, 0);
        e.Step(60, Dt);
        // Stopped by the sphere's radius of 0.3, although the capsule alone would have gone on to
        // about x = 3.
        Assert.InRange(w.transform.position.X, 2.85f - 0.3f - 0.03f, 2.85f - 0.3f);

        if (byTrigger) head.isTrigger = true; else head.enabled = false;
        // The velocity is still set, so 40 more steps give 2 m of free travel, from about 2.5 to
        // 4.5. A sphere that still blocked would hold the walker below the limit of 4.
        e.Step(40, Dt);
        Assert.True(w.transform.position.X > 4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void A_dropped_box_lands_on_the_floor_and_stays_put(float tilt)
    {
        var e = new Engine();
        Build.Floor();
        var crate = Build.Box(new Vector3(0.3f, 3f, 0.2f), new Vector3(0.6f, 0.4f, 0.5f), "crate", Rotation.Euler(0, 20, tilt));
        var rb = crate.gameObject.AddComponent<Rigidbody>();
        e.Step(150, Dt);

        // The lowest corner is measured instead of the centre, because a tilted crate may come to
        // rest on another face, with its centre at another height.
        float bottom = crate.bounds.min.Y;
        Assert.InRange(bottom, 0f, 0.02f);
        Assert.True(rb.velocity.Length() < 1e-3f, $"still moving at {rb.velocity}");
        var rest = crate.transform.position;
        e.Step(100, Dt);
        // An exact comparison: two more seconds must not shift a resting body by even a rounding
        // error, so slow creep fails here.
        Assert.Equal(rest, crate.transform.position);
    }

    [Fact]
    public void Bodies_rest_on_a_floor_of_triangles_and_a_walker_crosses_its_seams()
    {
        var e = new Engine();
        var floor = new GameObject("floor").AddComponent<MeshCollider>();
        var verts = new List<Vector3>();
        // A 3 by 3 grid with 5 m spacing around the origin, stored row by row, so that the vertex
        // at column x and row z has index z * 3 + x.
        for (int z = 0; z < 3; z++) for (int x = 0; x < 3; x++) verts.Add(new Vector3(-5 + 5 * x, 0, -5 + 5 * z));
        var tris = new List<int>();
        for (int z = 0; z < 2; z++)
            for (int x = 0; x < 2; x++)
            {
                int i = z * 3 + x;
                // Two triangles per cell, split along the diagonal. The first cell gives 0, 3, 1
                // and 1, 3, 4; in this order the cross product of the edges points up.
                tris.AddRange(new[] { i, i + 3, i + 1, i + 1, i + 3, i + 4 });
            }
        floor.vertices = verts.ToArray();
        floor.triangles = tris.ToArray();

        var ball = Build.Ball(new Vector3(2.2f, 2, -3.1f), 0.3f);
        var crate = Build.Box(new Vector3(-2, 2, 2), new Vector3(0.5f, 0.4f, 0.6f), "crate", Rotation.Euler(0, 20, 0));
        crate.gameObject.AddComponent<Rigidbody>();
        var w = Build.Walker(new Vector3(-3, 0.01f, -3));
        // The path runs along x = z from -3 to nearly 2. It crosses a cell diagonal at (-2.5,
        // -2.5) and the vertex shared by all four cells at the origin, where catching on an edge
        // would show as lost distance.
        w.velocity = new Vector3(2.5f, 0, 2.5f);
        e.Step(100, Dt);

        Assert.InRange(ball.position.Y, 0.3f, 0.32f);
        Assert.InRange(crate.bounds.min.Y, 0f, 0.02f);
        // 99 moves of 5 cm along each axis: the whole way, over the seams, without catching on any
        Assert.Equal(-3f + 99 * 0.05f, w.transform.position.X, 3);
        Assert.Equal(-3f + 99 * 0.05f, w.transform.position.Z, 3);
        Assert.All(w.path, p => Assert.InRange(p.Y, -0.001f, 0.03f));
    }

    [Fact]
    public void A_body_added_at_run_time_falls_stacks_and_rests()
    {
        var e = new Engine();
        Build.Floor();
        var lower = Build.Box(new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1), "crate");
        lower.gameObject.AddComponent<Rigidbody>();
        // a barricade of two planks under one parent: static until it gets a body
        var barricade = new GameObject("barricade");
        // The parent is placed before the planks are attached, since moving it later would carry
        // them along.
        barricade.transform.position = new Vector3(0.2f, 2f, 0);
        Build.Box(new Vector3(0.2f, 2f, 0), new Vector3(1.2f, 0.15f, 0.05f), "plank1", parent: barricade.transform);
        Build.Box(new Vector3(0.2f, 2.4f, 0), new Vector3(1.2f, 0.15f, 0.05f), "plank2", parent: barricade.transform);
        e.Step(30, Dt);
        // With no Rigidbody above them the planks hang in the air, so the fall after the body is
        // added is due to the body.
        Assert.Equal(new Vector3(0.2f, 2f, 0), barricade.transform.position);

        // The body goes on the parent, which has no collider of its own, and has to take over the
        // two planks' existing colliders.
        var rb = barricade.AddComponent<Rigidbody>();
        rb.AddForce(new Vector3(0, 0, 10)); // a plain push, as the crowbar gives
        e.Step(150, Dt);
        var at = barricade.transform.position;
        Assert.InRange(at.Z, 0.05f, 0.4f); // pushed a little along the push, then held by friction
        Assert.True(Physics.Raycast(new Vector3(at.X, 5, at.Z), -Vector3.UnitY, out var hit, 10f));
        // The ray meets a plank, yet the owner is the object that carries the body.
        Assert.Same(barricade, hit.owner);
        // The ray meets the upper plank, so this also shows that the pair stayed upright: planks
        // lying flat on the crate would put the hit near 0.55.
        Assert.InRange(hit.point.Y, 1.05f, 1.08f); // the pair of planks lies on the crate: 0.5 + 0.4 + 0.15
        Assert.True(rb.velocity.Length() < 1e-3f);
        Assert.InRange(lower.bounds.min.Y, 0f, 0.02f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_moves_when_told()
    {
        var e = new Engine();
        Build.Floor();
        Build.Box(new Vector3(3, 1, 0), new Vector3(0.2f, 2, 4), "wall");
        var rb = Build.Ball(new Vector3(0, 1, 0), 0.4f);
        rb.isKinematic = true;
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        e.Step(20, Dt);
        // Compared exactly, since neither gravity nor the impulse may leave a trace in 20 steps.
        Assert.Equal(new Vector3(0, 1, 0), rb.position);

        rb.MovePosition(new Vector3(1, 1, 0));
        Assert.Equal(new Vector3(0, 1, 0), rb.position); // carried out in the physics step
        e.Step(1, Dt);
        Assert.Equal(new Vector3(1, 1, 0), rb.position);
        rb.MovePosition(new Vector3(5, 1, 0));
        e.Step(1, Dt);
        // The target is 4 m away and beyond the wall, so the move has to be swept: the ball stops
        // a radius before the face at x = 2.9, with up to 2 cm of gap.
        Assert.InRange(rb.position.X, 2.9f - 0.4f - 0.02f, 2.9f - 0.4f);
    }

    /// <summary>
    /// The modes differ in whether mass and step time count. With 10 on 2 kg: Force gives 10 / 2 *
    /// 0.02 = 0.1, Acceleration 10 * 0.02 = 0.2, Impulse 10 / 2 = 5, and VelocityChange 10 as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_changes_velocity_by_its_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        var e = new Engine();
        var rb = Build.Ball(Vector3.Zero);
        rb.mass = 2f;
        rb.useGravity = false;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        e.Step(1, Dt);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        // The new velocity already moves the body in the same step, so an impulse of 10 shifts it
        // by 5 * 0.02 = 0.1 m.
        Assert.Equal(expectedSpeed * Dt, rb.position.X, 4);
        e.Step(1, Dt);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4); // one push, not a lasting one
    }

    [Fact]
    public void Constraints_hold_the_frozen_axes()
    {
        var e = new Engine();
        var held = Build.Ball(new Vector3(0, 5, 0));
        held.constraints = RigidbodyConstraints.FreezePositionY;
        held.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        held.angularVelocity = new Vector3(0, 3, 0);
        // Set after the constraints, this adds the rotation freeze and leaves the frozen Y in
        // place; the checks below need both. The spin given just before must have no effect.
        held.freezeRotation = true;
        e.Step(10, Dt);
        Assert.Equal(5f, held.position.Y);
        Assert.Equal(10 * Dt, held.position.X, 4);
        Assert.Equal(Quaternion.Identity, held.rotation);

        // a scripted turn works with the rotation frozen (the player turns that way)
        held.MoveRotation(Rotation.Euler(0, 90, 0));
        e.Step(1, Dt);
        Assert.Equal(90f, held.transform.eulerAngles.Y, 2);

        // the robot's hold: freezing rotation, then replacing the whole set with a position freeze
        held.freezeRotation = true;
        held.constraints = RigidbodyConstraints.FreezePosition;
        // The flag reads from the constraint set, so assigning a new set without the rotation
        // freeze clears it.
        Assert.False(held.freezeRotation);
        var at = held.position;
        held.MovePosition(at + new Vector3(1, 1, 1));
        e.Step(5, Dt);
        // The position freeze wins over MovePosition as well as over the sideways velocity left
        // from the first part.
        Assert.Equal(at, held.position);

        // rotation frozen: the simulation never turns the body, a scripted turn still does
        var turner = Build.Ball(new Vector3(5, 5, 0));
        turner.useGravity = false;
        turner.freezeRotation = true;
        turner.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        e.Step(10, Dt);
        Assert.Equal(Quaternion.Identity, turner.rotation);
        turner.freezeRotation = false;
        turner.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        e.Step(10, Dt);
        Assert.NotEqual(0f, Rotation.Angle(Quaternion.Identity, turner.rotation));
    }

    [Fact]
    public void A_body_stands_still_while_time_is_stopped()
    {
        var e = new Engine();
        var rb = Build.Ball(new Vector3(0, 5, 0));
        e.time.timeScale = 0f;
        e.Step(30, Dt);
        Assert.Equal(new Vector3(0, 5, 0), rb.position);
        e.time.timeScale = 1f;
        e.Step(30, Dt);
        // The pause must not last: 0.6 s of free fall at normal Earth gravity is about 1.8 m, well
        // over the 1 m asked for.
        Assert.True(rb.position.Y < 4f);
    }
}
