/*
 * Checks how a NavMeshAgent moves through small rooms: following paths, keeping its radius from
 * walls, stopping, pausing, being switched off, and dealing with colliders the walk mesh leaves
 * out. Each test builds its own NavFixture, whose constructor loads the scene, sets a destination
 * and steps the engine in frames of 0.02 s. Steps run either directly or through WalkUntilStill,
 * which ends after five frames without movement or when time runs out. Distances are measured on
 * the floor plane, and the fixture's default radius of 0.35 m is the figure behind the clearance
 * limits.
 */
namespace SteelWarden.Platform.Tests.Navigation;

public class AgentTests
{
    [Fact]
    public void The_agent_walks_round_the_corner_of_an_L_corridor_without_touching_the_walls_and_faces_its_way()
    {
        var f = new NavFixture(f => f.LCorridor(), agentAt: new Vector3(1f, 0f, 1f));
        Assert.True(f.agent.SetDestination(new Vector3(7f, 0f, 9f)));
        // Both extremes are gathered after every frame, so a brief brush with a wall or a hop off
        // the floor fails the test even if the agent ends in the right place.
        float closest = float.MaxValue, highest = 0f;
        float t = f.WalkUntilStill(eachFrame: () =>
        {
            closest = MathF.Min(closest, f.WallDistance());
            highest = MathF.Max(highest, MathF.Abs(f.AgentPos.Y));
        });
        Assert.True(NavFixture.Flat(f.AgentPos, new Vector3(7f, 0f, 9f)) < 0.01f, $"ended at {f.AgentPos}");
        Assert.True(closest >= 0.35f - 0.02f, $"came within {closest} of a wall");
        Assert.Equal(0f, highest);
        // The lower bound is the way at full speed throughout, 12.5 / 3.5 = 3.57 s. The upper one
        // leaves room for speeding up, turning, braking and the five still frames that end the
        // walk.
        Assert.InRange(t, 12.5f / 3.5f, 8f); // about 12.5 m at 3.5 m/s
        // The last leg leans a little, from about x = 6.35 at the corner to x = 7 over some 7 m,
        // which gives a dot product near 0.996. Hence 0.99 and not 1.
        Assert.True(Vector3.Dot(f.agent.transform.forward, Vector3.UnitZ) > 0.99f, $"faces {f.agent.transform.forward}");
        Assert.Equal(Vector3.Zero, f.agent.velocity);
    }

    [Fact]
    public void A_target_moved_every_frame_is_followed_through_a_doorway_without_touching_the_walls()
    {
        var f = new NavFixture(f => { f.OuterWalls(); f.DividingWall(); }, agentAt: new Vector3(2f, 0f, 2f));
        // the target walks at 2 m/s from the east of the south room, through the doorway, to the west of the north room
        var way = new[] { new Vector3(8f, 0f, 2f), new Vector3(5f, 0f, 3.5f), new Vector3(5f, 0f, 6.5f), new Vector3(2f, 0f, 8f) };
        float closest = float.MaxValue;
        int leg = 0;
        var target = way[0];
        // The target's way is about 9.7 m, done in some 245 frames at 0.04 m each. The rest of the
        // 600 frames let the agent catch up and come to rest at the last point.
        for (int frame = 0; frame < 600; frame++)
        {
            if (leg < way.Length - 1)
            {
                var to = way[leg + 1] - target;
                // Within one step of the next point the target snaps onto it. This keeps it from
                // overshooting, and Normalize never gets a zero vector.
                if (to.Length() <= 0.04f) { target = way[++leg]; }
                else target += Vector3.Normalize(to) * 0.04f;
            }
            Assert.True(f.agent.SetDestination(target));
            f.engine.Step(1, 0.02f);
            closest = MathF.Min(closest, f.WallDistance());
        }
        Assert.True(NavFixture.Flat(f.AgentPos, way[^1]) < 0.01f, $"ended at {f.AgentPos}");
        Assert.True(closest >= 0.35f - 0.02f, $"came within {closest} of a wall");
    }

    [Fact]
    public void A_target_moving_closer_to_a_wall_than_the_radius_is_followed_at_the_nearest_walkable_point()
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(2f, 0f, 2f));
        var cs = f.nav.grid.cellSize;
        float closest = float.MaxValue;
        var target = new Vector3(9.9f, 0f, 2f); // a tenth of a metre from the east wall
        for (int frame = 0; frame < 400; frame++)
        {
            // The target goes from z = 2 to z = 8 in about 150 frames and then stands still,
            // leaving some 250 frames for the agent to arrive.
            if (target.Z < 8f) target.Z += 0.04f;
            Assert.True(f.agent.SetDestination(target));
            // The destination reads back as the walkable point chosen, not the one asked for. The
            // target at x = 9.9 is pulled in to at most 9.65, the wall less the radius, and at
            // most one cell further in.
            Assert.InRange(f.agent.destination.X, 10f - 0.35f - cs, 10f - 0.35f);
            // Along the wall the point has to keep up with the target, so a destination left over
            // from an earlier frame soon falls out of this range.
            Assert.InRange(f.agent.destination.Z, target.Z - cs, target.Z + cs);
            f.engine.Step(1, 0.02f);
            closest = MathF.Min(closest, f.WallDistance());
        }
        Assert.True(NavFixture.Flat(f.AgentPos, new Vector3(9.65f, 0f, 8f)) < cs, $"ended at {f.AgentPos}");
        Assert.True(closest >= 0.35f - 0.02f, $"came within {closest} of a wall");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(2.8f)]
    [InlineData(3.8f)]
    [InlineData(5f)]
    public void Once_up_to_speed_the_agent_covers_speed_times_time(float speed)
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(0.5f, 0f, 5f));
        f.agent.speed = speed;
        f.agent.SetDestination(new Vector3(9.5f, 0f, 5f));
        // At the highest speed tested, 5 m/s, speeding up takes 5 / 8 = 0.625 s, so the
        // measurement below starts at constant speed.
        f.engine.Step(50, 0.02f); // 8 m/s² gets there within a second
        var before = f.AgentPos;
        // Half a second more brings even the fastest agent only about 6 m along its 9 m way, so
        // braking doesn't spoil the measurement.
        f.engine.Step(25, 0.02f);
        Assert.Equal(speed * 0.5f, NavFixture.Flat(before, f.AgentPos), 2);
        Assert.Equal(speed, f.agent.velocity.Length(), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_agent_stops_its_stopping_distance_short_of_the_destination(float stoppingDistance)
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(1f, 0f, 5f));
        f.agent.stoppingDistance = stoppingDistance;
        f.agent.SetDestination(new Vector3(8f, 0f, 5f));
        f.WalkUntilStill();
        Assert.Equal(stoppingDistance, NavFixture.Flat(f.AgentPos, new Vector3(8f, 0f, 5f)), 2);
        // The remaining distance is counted to the destination itself, so an agent that has
        // arrived reports its stopping distance here and not zero. It also keeps its path.
        Assert.Equal(stoppingDistance, f.agent.remainingDistance, 2);
        Assert.True(f.agent.hasPath);
    }

    [Fact]
    public void Nothing_moves_while_time_stands_still()
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(1f, 0f, 5f));
        f.agent.SetDestination(new Vector3(8f, 0f, 5f));
        // The agent is already moving when time stops, so the test covers a walk that is frozen
        // midway and not just one that hasn't begun.
        f.engine.Step(10, 0.02f);
        var at = f.AgentPos;
        var facing = f.agent.transform.rotation;
        // The engine goes on stepping frames of 0.02 s. The time scale alone has to hold the
        // agent, in both position and rotation.
        f.engine.time.timeScale = 0f;
        f.engine.Step(50, 0.02f);
        Assert.Equal(at, f.AgentPos);
        Assert.Equal(facing, f.agent.transform.rotation);
        f.engine.time.timeScale = 1f;
        f.engine.Step(10, 0.02f);
        // At 8 m/s² ten frames from rest cover only about 0.16 m, while an agent that kept its 1.6
        // m/s covers about 0.48 m. The limit of 0.3 m therefore also shows that the speed outlasts
        // the pause.
        Assert.True(f.AgentPos.X > at.X + 0.3f);
    }

    [Fact]
    public void A_disabled_agent_moves_nothing_and_drops_destinations_and_starts_again_from_where_it_is_put()
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(1f, 0f, 5f));
        f.agent.SetDestination(new Vector3(8f, 0f, 5f));
        f.engine.Step(20, 0.02f);
        // Switching off has to drop the path at once as well as stop the movement, as the check of
        // hasPath below shows.
        f.agent.enabled = false;
        var at = f.AgentPos;
        f.engine.Step(20, 0.02f);
        Assert.Equal(at, f.AgentPos);
        Assert.False(f.agent.hasPath);

        Assert.False(f.agent.SetDestination(new Vector3(2f, 0f, 2f)));
        // The setter has no result to report a refusal, so the proof comes later: once enabled,
        // the agent must stand still and have no path.
        f.agent.destination = new Vector3(2f, 0f, 8f);
        f.agent.transform.position = new Vector3(6f, 0f, 3f); // put somewhere else while switched off (a restart)
        f.agent.enabled = true;
        f.engine.Step(50, 0.02f);
        // Exact equality over 50 frames: the agent must take up the new position as it is, neither
        // returning to where it was switched off nor setting out for the dropped destination.
        Assert.Equal(new Vector3(6f, 0f, 3f), f.AgentPos);
        Assert.False(f.agent.hasPath);

        Assert.True(f.agent.SetDestination(new Vector3(6f, 0f, 8f)));
        f.WalkUntilStill();
        Assert.True(NavFixture.Flat(f.AgentPos, new Vector3(6f, 0f, 8f)) < 0.01f, $"ended at {f.AgentPos}");
    }

    [Fact]
    public void A_copy_of_a_disabled_agent_is_disabled_too_and_walks_once_enabled()
    {
        var f = new NavFixture(f => f.OuterWalls(), agentAt: new Vector3(1f, 0f, 5f));
        f.agent.speed = 2f;
        f.agent.enabled = false;
        // Object.Instantiate is a static call that is handed no engine, so this one is bound
        // first.
        f.engine.Bind();
        var copy = Object.Instantiate(f.agent.gameObject, new Vector3(2f, 0f, 2f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.False(copy.enabled);
        Assert.Equal(2f, copy.speed);
        Assert.False(copy.SetDestination(new Vector3(8f, 0f, 2f)));
        // Stepping while the copy is off shows that it stays at the position given to Instantiate.
        f.engine.Step(20, 0.02f);
        Assert.Equal(new Vector3(2f, 0f, 2f), copy.transform.position);
        copy.enabled = true;
        Assert.True(copy.SetDestination(new Vector3(8f, 0f, 2f)));
        f.engine.Step(20, 0.02f);
        // With the copied speed of 2 m/s, reached after 0.25 s, 20 frames cover about 0.55 m, just
        // over the half metre asked for.
        Assert.True(copy.transform.position.X > 2.5f);
    }

    [Fact]
    public void A_closed_door_across_the_doorway_stops_the_agent_until_it_opens()
    {
        // Filled in by the build callback, which runs inside the fixture's constructor, so it is
        // set by the time the test opens the door.
        BoxCollider leaf = null!;
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            f.DividingWall();
            var door = f.Box("Door", new Vector3(4.5f, 0.01f, 4.97f), new Vector3(5.5f, 2.05f, 5.03f));
            // Keeps the leaf out of the walk mesh while its collider stays solid. That is why the
            // path below is complete although the doorway is shut.
            door.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
            leaf = door.GetComponent<BoxCollider>()!;
        }, agentAt: new Vector3(5f, 0f, 2f));
        var target = new Vector3(5f, 0f, 8f);
        Assert.True(f.agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathComplete, f.agent.pathStatus);

        f.WalkUntilStill(maxSeconds: 5f);
        const float touching = 4.97f - 0.35f; // the leaf's face less the radius
        // The range is 4.47 to 4.621: the agent has to come right up to the door, yet its edge may
        // not enter the leaf by more than a millimetre.
        Assert.InRange(f.AgentPos.Z, touching - 0.15f, touching + 0.001f);
        Assert.Equal(Vector3.Zero, f.agent.velocity);
        Assert.True(f.agent.hasPath);
        // Two more seconds of pushing must not let it creep through.
        f.engine.Step(100, 0.02f);
        Assert.True(f.AgentPos.Z < touching + 0.001f);

        // No new destination is set after this. The agent has to go on by itself with the one it
        // kept while it was blocked.
        leaf.enabled = false; // the door swings open
        f.WalkUntilStill();
        Assert.True(NavFixture.Flat(f.AgentPos, target) < 0.01f, $"ended at {f.AgentPos}");
    }

    [Fact]
    public void An_open_door_leaf_standing_out_into_the_way_is_walked_round()
    {
        // Seen from above, so Y holds the world's z. The same rectangle builds the door and
        // measures the distance to it.
        var leaf = (min: new Vector2(4.5f, 5.1f), max: new Vector2(4.55f, 6.1f)); // swung open against the west jamb
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            f.DividingWall();
            f.Box("Door", new Vector3(leaf.min.X, 0.01f, leaf.min.Y), new Vector3(leaf.max.X, 2.05f, leaf.max.Y))
             .AddComponent<NavMeshModifier>().ignoreFromBuild = true;
        }, agentAt: new Vector3(1f, 0f, 8f));
        var target = new Vector3(8f, 0f, 2f);
        Assert.True(f.agent.SetDestination(target));
        float closest = float.MaxValue;
        f.WalkUntilStill(eachFrame: () =>
        {
            var p = new Vector2(f.AgentPos.X, f.AgentPos.Z);
            // Clamping the agent's centre to the rectangle gives the nearest point of the leaf;
            // the distance is zero when the centre is inside.
            closest = MathF.Min(closest, Vector2.Distance(p, Vector2.Clamp(p, leaf.min, leaf.max)));
        });
        Assert.True(NavFixture.Flat(f.AgentPos, target) < 0.01f, $"ended at {f.AgentPos}");
        Assert.True(closest >= 0.35f - 0.1f, $"came within {closest} of the leaf");
    }

    /// <summary>
    /// The ways a box can stand in the room. In HeldByALooseBody the box has a kinematic body,
    /// which alone would be walked round, but its parent's loose body makes it something to walk
    /// through.
    /// </summary>
    public enum Thing { IgnoredByTheBake, KinematicBody, LooseBody, Trigger, HeldByALooseBody }

    [Theory]
    [InlineData(Thing.IgnoredByTheBake, true)]
    [InlineData(Thing.KinematicBody, true)]
    [InlineData(Thing.LooseBody, false)]
    [InlineData(Thing.Trigger, false)]
    [InlineData(Thing.HeldByALooseBody, false)]
    public void Solid_things_the_walk_mesh_does_not_know_are_walked_round_and_loose_ones_walked_through(Thing kind, bool walkedRound)
    {
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            var box = f.Box("Thing", new Vector3(4.5f, 0f, 4.5f), new Vector3(5.5f, 1.5f, 5.5f));
            switch (kind)
            {
                case Thing.IgnoredByTheBake: box.AddComponent<NavMeshModifier>().ignoreFromBuild = true; break;
                case Thing.KinematicBody: box.AddComponent<Rigidbody>().isKinematic = true; break;
                // Without gravity the body isn't pulled away from the spot that the distance below
                // is measured against.
                case Thing.LooseBody: box.AddComponent<Rigidbody>().useGravity = false; break;
                case Thing.Trigger:
                    box.GetComponent<BoxCollider>()!.isTrigger = true;
                    box.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
                    break;
                case Thing.HeldByALooseBody:
                    var holder = new GameObject("Player");
                    holder.AddComponent<Rigidbody>().useGravity = false;
                    box.AddComponent<Rigidbody>().isKinematic = true;
                    box.transform.SetParent(holder.transform);
                    break;
            }
        }, agentAt: new Vector3(5f, 0f, 2f));
        var target = new Vector3(5f, 0f, 8f);
        Assert.True(f.agent.SetDestination(target));
        float closest = float.MaxValue;
        f.WalkUntilStill(eachFrame: () =>
        {
            var p = new Vector2(f.AgentPos.X, f.AgentPos.Z);
            // Measured against the footprint the box was built with, wherever the box may be by
            // now.
            closest = MathF.Min(closest, Vector2.Distance(p, Vector2.Clamp(p, new Vector2(4.5f), new Vector2(5.5f))));
        });
        Assert.True(NavFixture.Flat(f.AgentPos, target) < 0.01f, $"ended at {f.AgentPos}");
        // The straight way along x = 5 crosses the middle of the footprint, where clamping returns
        // the point itself, so the distance is exactly zero.
        if (walkedRound) Assert.True(closest >= 0.35f - 0.1f, $"came within {closest} of it");
        else Assert.Equal(0f, closest);
    }

    [Fact]
    public void An_agent_moved_by_a_script_finds_its_way_again_from_where_it_was_put()
    {
        var f = new NavFixture(f => { f.OuterWalls(); f.DividingWall(); }, agentAt: new Vector3(2f, 0f, 2f));
        var target = new Vector3(8f, 0f, 2f);
        f.agent.SetDestination(target);
        f.engine.Step(10, 0.02f);
        // The path in hand belongs to the south room. From here the agent must find a new one
        // through the doorway without another call to SetDestination.
        f.agent.transform.position = new Vector3(2f, 0f, 8f); // the far side of the wall
        f.WalkUntilStill();
        Assert.True(NavFixture.Flat(f.AgentPos, target) < 0.01f, $"ended at {f.AgentPos}");
    }
}
