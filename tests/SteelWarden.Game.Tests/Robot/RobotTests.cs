namespace SteelWarden.Game.Tests.Robot;

public class DifficultyTests
{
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
        f.robot.isVisible = f.robot.isVisible2 = false;
    }

    [Theory]
    [InlineData(8, 0f, true)]
    [InlineData(8, 78f, true)]    // the outermost rays at (8-1)/8 of 90
    [InlineData(8, 87f, false)]   // beyond them (the body is 0.3 wide), however close
    [InlineData(1, 0f, true)]     // one step: the centre ray only
    [InlineData(1, 12f, false)]
    [InlineData(0, 0f, false)]    // no rays: never seen
    [InlineData(-3, 0f, false)]
    public void The_fan_covers_its_rays_and_nothing_beyond(int rays, float bearing, bool seen)
    {
        var f = new RobotFixture();
        f.vision.rays = rays;
        f.agent.enabled = false; // hold the robot still, facing +z
        PutPlayer(f, 3f, bearing);
        f.vision.transform.parent!.rotation = Quaternion.Identity;
        PutPlayer(f, 3f, bearing);
        Assert.Equal(seen, f.vision.RayToScan());
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(5.95f, true)]
    public void A_player_exactly_at_the_sight_distance_is_not_looked_for(float at, bool seen)
    {
        var f = new RobotFixture();
        f.agent.enabled = false;
        f.vision.distance = 6;
        PutPlayer(f, at, 0f);
        f.Step();
        Assert.Equal(seen, f.robot.isVisible);
    }

    [Fact]
    public void A_wall_between_hides_the_player()
    {
        var f = new RobotFixture(() =>
        {
            var wall = new GameObject("Wall");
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
        f.robot.isVisible = f.robot.isVisible2 = true;
        f.Step();
        Assert.Equal(f.player.transform.position, f.robot.lastVPoint);
        Assert.True(RobotFixture.Flat(f.agent.destination, f.player.transform.position) < 0.5f);
        Assert.True(f.robot.HearthSound.isPlaying);
        Assert.False(f.robot.isVisible2);

        // lost: one position refresh, a second later, to where the player is then
        var moved = f.player.transform.position + new Vector3(3, 0, 0);
        f.player.transform.position = moved;
        f.Seconds(0.5f);
        Assert.NotEqual(moved, f.robot.lastVPoint);
        f.Seconds(0.6f);
        Assert.Equal(moved, f.robot.lastVPoint);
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
        f.robot.lastVPoint = f.robot.transform.position + new Vector3(1, 0, 0);
        f.Step();
        Assert.True(f.robot.isCurotineWhait);
        Assert.Contains((LogType.Log, "a2"), f.logs);
        f.Seconds(5.9f);
        Assert.True(f.robot.isVisible);
        f.Seconds(0.2f);
        Assert.False(f.robot.isVisible);
        Assert.Equal(Vector3.Zero, f.robot.lastVPoint);
        f.Step();
        Assert.False(f.robot.HearthSound.isPlaying);
    }

    [Fact]
    public void Between_1_9_and_2_8_from_the_player_at_the_last_seen_point_there_is_no_search()
    {
        var f = new RobotFixture(blind: true);
        var feet = new Vector3(10, 0, 10);
        f.Place(feet, new Vector3(10, PlayerRig.PivotHeight, 12.2f)); // about 2.5 away
        f.robot.isVisible = true;
        f.robot.isLastPPos = true;
        f.robot.lastVPoint = feet;
        f.agent.enabled = false; // hold it there
        f.Step();
        Assert.False(f.robot.isCurotineWhait);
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
        for (int k = 0; k < 60; k++)
        {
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
        f.agent.enabled = false;
        f.robot.transform.position = f.patrol[0].position - new Vector3(0, 1.5f, 0);
        f.robot.isEndWalk = false;
        f.Step();
        Assert.True(f.robot.isStoping);
        f.robot.transform.position = new Vector3(10, 0, 18); // off every point so no second pause starts
        f.Seconds(7.9f);
        Assert.False(f.robot.isEndWalk);
        f.Seconds(0.2f);
        Assert.False(f.robot.isEndWalk); // consumed by the next patrol step
        Assert.False(f.robot.isStoping);
    }

    [Fact]
    public void A_stuck_robot_is_sent_to_a_random_patrol_point_without_changing_its_current_one()
    {
        var f = new RobotFixture(blind: true);
        f.agent.isStopped = true; // held in place
        int step = f.robot.mowingStep;
        f.Seconds(9.2f);
        Assert.Equal(step, f.robot.mowingStep);
        var d = f.agent.destination;
        Assert.Contains(f.patrol, p => RobotFixture.Flat(p.position, d) < 0.3f);
    }
}
