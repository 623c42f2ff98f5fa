/*
 * Checks the robot's settings by difficulty, its sight, its pursuit of the player and its patrol,
 * all in the hall of RobotFixture. The vision tests place the player around the eye and let the
 * real rays decide, while the pursuit and patrol tests use a blind robot and raise the sighting
 * flags themselves. Timed behaviour is checked just before and just after its moment, such as 5.9
 * and 6.1 seconds for a search of six. Many tests disable or stop the agent, so that the robot
 * stays at the distance under test.
 */
namespace SteelWarden.Game.Tests.Robot;

public class DifficultyTests
{
    /// <summary>
    /// Difficulties outside 1 to 3 get the values of 3, and impossible mode gives 5 and 110
    /// whatever the difficulty.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 2f, 56f)]
    [InlineData(false, 2, 2.8f, 70f)]
    [InlineData(false, 3, 3.8f, 90f)]
    [InlineData(false, 0, 3.8f, 90f)]
    [InlineData(false, 4, 3.8f, 90f)]
    [InlineData(true, 1, 5f, 110f)]
    [InlineData(true, 2, 5f, 110f)]
    [InlineData(true, 3, 5f, 110f)]
    public void Speed_and_sight_follow_the_difficulty_and_impossible_mode_overrides_it(bool impossible, int difficulty, float speed, float angle)
    {
        var f = new RobotFixture();
        SceneSource.ImposibleMode = impossible;
        SceneSource.difficulty = difficulty;
        // Called by hand, because the fixture has already run its first frames before the test
        // changes the static settings.
        f.robot.testOnDifficulty1();
        f.vision.testOnDifficulty();
        Assert.Equal(speed, f.agent.speed);
        Assert.Equal(angle, f.vision.angle);
    }
}

public class VisionTests
{
    /// <summary>The player straight ahead of the robot's eye at <paramref name="distance"/>, turned by <paramref name="bearing"/> degrees.</summary>
    static void PutPlayer(RobotFixture f, float distance, float bearing)
    {
        var eye = f.vision.transform.position;
        var dir = Vector3.Transform(Vector3.UnitZ, Platform.Core.Rotation.Euler(0, bearing, 0));
        var at = eye + dir * distance;
        f.player.transform.position = new Vector3(at.X, PlayerRig.PivotHeight, at.Z);
        // The robot can already have seen the player in the fixture's first frames, so both flags
        // are cleared after each move.
        f.robot.isVisible = f.robot.isVisible2 = false;
    }

    /// <summary>
    /// The outermost rays lie at (rays - 1) / rays of 90 degrees: 78.75 for 8 rays and 0 for a
    /// single one. Eight rays are 11.25 degrees apart, so -33.75 is the third to the left. At 87
    /// degrees and 3 m the player is about 0.43 to the side of the last ray, more than its body
    /// covers.
    /// </summary>
    [Theory]
    [InlineData(8, 0f, true)]
    [InlineData(8, 78f, true)]    // the outermost rays at (8-1)/8 of 90
    [InlineData(8, -78f, true)]   // and their mirror images on the left
    [InlineData(8, -33.75f, true)] // on a left ray of the middle of the fan
    [InlineData(8, 87f, false)]   // beyond them (the body is 0.3 wide), however close
    [InlineData(8, -87f, false)]
    [InlineData(1, 0f, true)]     // one step: the centre ray only
    [InlineData(1, 12f, false)]
    [InlineData(1, -12f, false)]
    [InlineData(0, 0f, false)]    // no rays: never seen
    [InlineData(-3, 0f, false)]
    public void The_fan_covers_its_rays_and_nothing_beyond(int rays, float bearing, bool seen)
    {
        var f = new RobotFixture();
        f.vision.rays = rays;
        f.agent.enabled = false; // hold the robot still, facing +z
        PutPlayer(f, 3f, bearing);
        f.vision.transform.parent!.rotation = Quaternion.Identity;
        // Turning the parent can move the eye, so the player is placed again from where the eye is
        // now.
        PutPlayer(f, 3f, bearing);
        Assert.Equal(seen, f.vision.RayToScan());
    }

    /// <summary>Puts the player's pivot (above the eye, as it stands) at a true distance <paramref name="at"/> from the
    /// robot's eye, straight ahead.</summary>
    static void PutPlayerAt3D(RobotFixture f, float at)
    {
        var eye = f.vision.transform.position;
        // The pivot is not at eye height, so the forward distance is what remains of the true one:
        // dz = sqrt(at * at - dy * dy).
        float dy = PlayerRig.PivotHeight - eye.Y;
        float dz = MathF.Sqrt(at * at - dy * dy);
        var p = new Vector3(eye.X, PlayerRig.PivotHeight, eye.Z + dz);
        // nudge its height by a few ulps (a few micrometres) to floats that measure exactly what was asked
        var found = p;
        // Rounding can leave the measured distance a hair off 6, which would test the wrong side
        // of the limit. Even k tries heights k / 2 float steps up and odd k the same number down,
        // so the search widens from the computed height.
        for (int k = 0; k < 2000 && Vector3.Distance(eye, found) != at; k++)
        {
            var q = p;
            for (int u = 0; u < k / 2; u++) q.Y = k % 2 == 0 ? MathF.BitIncrement(q.Y) : MathF.BitDecrement(q.Y);
            if (Vector3.Distance(eye, q) == at) found = q;
        }
        // If no height measures exactly right, the test fails here and not with a misleading
        // sighting result.
        Assert.Equal(at, Vector3.Distance(eye, found));
        f.player.GetComponent<Rigidbody>()!.isKinematic = true; // it stays exactly there
        f.player.transform.position = found;
        f.robot.isVisible = f.robot.isVisible2 = false;
    }

    [Theory]
    [InlineData(6f, false)]     // exactly the sight distance, measured from the eye to the player: not looked for
    [InlineData(5.999f, true)]  // slightly closer: scanned, and seen
    public void A_player_exactly_at_the_sight_distance_is_not_looked_for(float at, bool seen)
    {
        var f = new RobotFixture();
        f.agent.enabled = false;
        f.vision.transform.parent!.rotation = Quaternion.Identity;
        // Set after the fixture's first frames and used by the Step below, which runs the robot's
        // own distance check before any ray.
        f.vision.distance = 6;
        PutPlayerAt3D(f, at);
        f.Step();
        Assert.Equal(seen, f.robot.isVisible);
    }

    [Fact]
    public void A_wall_between_hides_the_player()
    {
        var f = new RobotFixture(() =>
        {
            var wall = new GameObject("Wall");
            // The wall stands on the floor, 2.8 high and from x = 7 to x = 13, between the robot
            // near z = 4 and the player 4 m ahead of its eye.
            wall.transform.position = new Vector3(10, 1.4f, 6.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(6, 2.8f, 0.2f);
        });
        f.agent.enabled = false;
        PutPlayer(f, 4f, 0f);
        Assert.False(f.vision.RayToScan());
    }
}

public class PursuitTests
{
    [Fact]
    public void A_fresh_sighting_sends_the_robot_to_the_player_and_starts_the_heartbeat_until_the_search_ends()
    {
        var f = new RobotFixture(blind: true);
        // The pair of flags makes a fresh sighting: the first step uses up isVisible2, while
        // isVisible keeps the pursuit going.
        f.robot.isVisible = f.robot.isVisible2 = true;
        f.Step();
        Assert.Equal(f.player.transform.position, f.robot.lastVPoint);
        Assert.True(RobotFixture.Flat(f.agent.destination, f.player.transform.position) < 0.5f);
        Assert.True(f.robot.HearthSound.isPlaying);
        Assert.False(f.robot.isVisible2);

        // lost: one position refresh, a second later, to where the player is then
        var moved = f.player.transform.position + new Vector3(3, 0, 0);
        f.player.transform.position = moved;
        // 0.95 s is just short of the refresh after one second, and the further 0.1 s passes it.
        f.Seconds(0.95f);
        Assert.NotEqual(moved, f.robot.lastVPoint);
        f.Seconds(0.1f);
        Assert.Equal(moved, f.robot.lastVPoint);
        Assert.True(RobotFixture.Flat(f.agent.destination, moved) < 0.5f);
        f.player.transform.position = moved + new Vector3(2, 0, 0);
        f.Seconds(2f);
        Assert.Equal(moved, f.robot.lastVPoint); // no second refresh without a new sighting
    }

    [Fact]
    public void At_the_last_seen_point_with_the_player_far_away_the_robot_searches_six_seconds_and_gives_up()
    {
        var f = new RobotFixture(blind: true);
        f.robot.isVisible = true;
        f.robot.isLastPPos = true; // no refresh
        // One metre away counts as having arrived, while the player at its start is about 12 away,
        // far beyond the 2.8 within which no search starts.
        f.robot.lastVPoint = f.robot.transform.position + new Vector3(1, 0, 0);
        f.Step();
        Assert.True(f.robot.isCurotineWhait);
        Assert.Contains((LogType.Log, "a2"), f.logs);
        // 5.9 s is still within the search, and the 0.2 s that follow pass the sixth second.
        f.Seconds(5.9f);
        Assert.True(f.robot.isVisible);
        f.Seconds(0.2f);
        Assert.False(f.robot.isVisible);
        Assert.Equal(Vector3.Zero, f.robot.lastVPoint);
        // and the robot heads back to its current patrol point, lowered to the floor
        var point = f.patrol[f.robot.mowingStep].position;
        Assert.True(RobotFixture.Flat(f.agent.destination, point) < 0.3f, $"heads for {f.agent.destination}");
        // The heartbeat is checked one frame after the robot gave up.
        f.Step();
        Assert.False(f.robot.HearthSound.isPlaying);
    }

    [Fact]
    public void Between_1_9_and_2_8_from_the_player_at_the_last_seen_point_there_is_no_search()
    {
        var f = new RobotFixture(blind: true);
        var feet = new Vector3(10, 0, 10);
        // Flat 2.2 and a height gap of about 1.17 give sqrt(4.84 + 1.37) = 2.49.
        f.Place(feet, new Vector3(10, PlayerRig.PivotHeight, 12.2f)); // about 2.5 away
        f.robot.isVisible = true;
        f.robot.isLastPPos = true;
        f.robot.lastVPoint = feet;
        f.agent.enabled = false; // hold it there
        f.Step();
        Assert.False(f.robot.isCurotineWhait);
        // 1 is the action value the pause test finds on a walking robot, where a pausing one has
        // 0.
        Assert.Equal(1, f.robot.GetComponent<Animator>()!.GetInteger("action"));
    }
}

public class PatrolTests
{
    [Fact]
    public void The_first_patrol_target_is_point_0_lowered_and_arrival_draws_a_point_from_0_to_5()
    {
        var f = new RobotFixture(blind: true);
        var p0 = f.patrol[0].position - new Vector3(0, 1.5f, 0);
        Assert.True(RobotFixture.Flat(f.agent.destination, p0) < 0.3f);
        var seen = new HashSet<int>();
        // With even draws, sixty would miss one of the six points about once in 10,000 tries, and
        // the default seed makes the run repeatable.
        for (int k = 0; k < 60; k++)
        {
            // Puts the robot on its current target, lowered by the 1.5 the points hang above the
            // floor, so that the next call counts as an arrival.
            f.robot.transform.position = f.patrol[f.robot.mowingStep].position - new Vector3(0, 1.5f, 0);
            f.robot.moving();
            Assert.InRange(f.robot.mowingStep, 0, 5);
            seen.Add(f.robot.mowingStep);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void A_pause_lasts_eight_seconds_then_the_robot_walks_to_the_new_point()
    {
        var f = new RobotFixture(blind: true);
        // With the agent off, the robot can be set on point 0 by hand, and the single Step below
        // starts the pause there.
        f.agent.enabled = false;
        var anim = f.robot.GetComponent<Animator>()!;
        f.robot.transform.position = f.patrol[0].position - new Vector3(0, 1.5f, 0);
        f.robot.isEndWalk = false;
        f.Step();
        Assert.True(f.robot.isStoping);
        f.robot.transform.position = new Vector3(10, 0, 18); // off every point so no second pause starts
        f.agent.enabled = true;
        f.agent.Warp(new Vector3(10, 0, 18));
        // Read after the warp, which changes the destination itself, so that a later difference
        // could come only from the pausing robot.
        var before = f.agent.destination;
        // 7.9 s is just short of the eight-second pause, and the further 0.2 s ends it.
        f.Seconds(7.9f);
        Assert.True(f.robot.isStoping, "still pausing");
        Assert.Equal(0, anim.GetInteger("action"));
        Assert.Equal(before, f.agent.destination);
        f.Seconds(0.2f);
        Assert.False(f.robot.isEndWalk); // consumed by the next patrol step
        Assert.False(f.robot.isStoping);
        Assert.Equal(1, anim.GetInteger("action"));
        var next = f.patrol[f.robot.mowingStep].position;
        Assert.True(RobotFixture.Flat(f.agent.destination, next) < 0.3f, "walks to the newly drawn point");
    }

    /// <summary>
    /// Either flag is enough by itself to keep the patrol from taking over the agent.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_patrol_step_after_a_pause_leaves_the_agent_alone_while_a_sighting_is_raised(bool fresh, bool alert)
    {
        var f = new RobotFixture(blind: true);
        f.agent.isStopped = true;
        var aside = new Vector3(15, 0, 15);
        f.agent.destination = aside;
        f.robot.isEndWalk = true;
        f.robot.isStoping = true;
        f.robot.isVisible2 = fresh;
        f.robot.isVisible = alert;
        // Called directly and without a frame in between, so whatever has changed below was done
        // by this one patrol step: it uses up isEndWalk but leaves isStoping and the destination
        // alone.
        f.robot.moving();
        Assert.False(f.robot.isEndWalk);
        Assert.True(f.robot.isStoping);
        Assert.True(RobotFixture.Flat(f.agent.destination, aside) < 0.3f);
    }

    [Fact]
    public void A_robot_held_still_for_nine_seconds_is_sent_to_a_random_patrol_point_without_changing_its_current_one()
    {
        var seen = new HashSet<int>();
        // Each seed gives a new robot and one draw; six of them have to reach at least two
        // different points.
        for (int seed = 1; seed <= 6; seed++)
        {
            var f = new RobotFixture(seed: seed, blind: true);
            f.agent.isStopped = true; // held in place
            var aside = new Vector3(16, 0, 16); // a target that is no patrol point
            f.agent.destination = aside;
            int step = f.robot.mowingStep;
            // Just short of the nine-second check; the 0.3 s below pass it.
            f.Seconds(8.9f);
            Assert.True(RobotFixture.Flat(f.agent.destination, aside) < 0.3f, "not before nine seconds");
            f.Seconds(0.3f);
            Assert.Equal(step, f.robot.mowingStep);
            var d = f.agent.destination;
            // Patrol points are at least 4.7 apart, so 0.3 can match no more than one, and
            // FindIndex returns -1 when the destination is none of them.
            int k = Array.FindIndex(f.patrol, p => RobotFixture.Flat(p.position, d) < 0.3f);
            Assert.True(k >= 0, $"sent to {d}");
            seen.Add(k);
        }
        Assert.True(seen.Count > 1, "the point is drawn at random");
    }

    [Fact]
    public void A_robot_that_moved_2_2_or_more_in_nine_seconds_is_not_re_routed()
    {
        var f = new RobotFixture(blind: true);
        f.agent.isStopped = true;
        var aside = new Vector3(16, 0, 16);
        f.agent.destination = aside;
        f.Seconds(5f);
        // The agent is held still otherwise, so this jump of 2.3 is the whole movement within the
        // nine seconds, just over the limit of 2.2.
        f.agent.Warp(f.robot.transform.position + new Vector3(2.3f, 0, 0));
        f.agent.destination = aside; // the warp forgot it
        f.agent.isStopped = true;
        // 5 + 4.2 = 9.2 s, so the nine-second check has passed with the target unchanged.
        f.Seconds(4.2f);
        Assert.True(RobotFixture.Flat(f.agent.destination, aside) < 0.3f);
    }
}
