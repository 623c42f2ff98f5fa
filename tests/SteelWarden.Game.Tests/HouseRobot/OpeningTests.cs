using SteelWarden.Game.Playthrough;

namespace SteelWarden.Game.Tests.HouseRobot;

/// <summary>The opening of a visit: a newcomer who stands still where they woke up has a minute to find their feet,
/// while the robot patrols the rest of the house and still hunts whoever walks into its view.</summary>
public class OpeningTests
{
    [Fact]
    public void On_easy_a_player_standing_in_the_start_room_is_first_seen_no_sooner_than_a_minute_in_nine_of_ten_seeds()
    {
        var times = Enumerable.Range(1, 10).Select(seed => Opening.FirstSeen(seed, difficulty: 1, limit: 60f)).ToList();
        int early = times.Count(t => t is not null);
        Assert.True(early <= 1, "seen at " + string.Join(", ", times.Select(t => t?.ToString("F0") ?? "-")));
    }

    [Fact]
    public void The_start_room_is_on_no_patrol_point_and_the_robot_starts_far_from_it()
    {
        var startRoom = HousePlan.RoomAt(HousePlan.PlayerStart)!;
        foreach (var p in HousePlan.PatrolPoints) Assert.NotEqual(startRoom.name, HousePlan.RoomAt(p)?.name);
        Assert.True(Vector3.Distance(HousePlan.RobotStart, HousePlan.PlayerStart with { Y = 0 }) > 15f);
    }

    [Fact]
    public void Every_patrol_point_is_reachable_from_the_robots_start_and_each_is_visited_within_ten_minutes()
    {
        var host = HouseRun.Start(seed: 2, difficulty: 1);
        var robot = host.Script<enemy_R2>("Robot1");
        Assert.Equal(6, robot.WalkPositions.Length); // the robot never walks to a seventh
        var path = new NavMeshPath();
        foreach (var p in robot.WalkPositions)
        {
            Assert.True(NavMesh.CalculatePath(robot.transform.position, p.position - new Vector3(0, 1.5f, 0), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
        var visits = PatrolVisits.Count(seed: 2, difficulty: 1, seconds: 600f);
        Assert.All(visits, v => Assert.True(v > 0, "visits per point: " + string.Join(" ", visits)));
        // spread over the house: the points lie in at least five different rooms
        Assert.True(HousePlan.PatrolPoints.Select(p => HousePlan.RoomAt(p)!.name).Distinct().Count() >= 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_player_who_walks_into_the_robots_view_is_chased(int difficulty)
    {
        var host = HouseRun.Start(seed: 4, difficulty);
        var robot = host.Script<enemy_R2>("Robot1");
        var player = host.Find("Player").transform;
        host.Seconds(1.5f);
        // the player steps out in front of the robot, a few metres ahead of it
        var r = robot.transform;
        var at = new[] { 4f, 3.5f, 3f }.Select(d => r.position + r.forward * d).First(p => HousePlan.IsOpenFloor(p, 0.35f));
        player.position = at with { Y = PlayerRig.PivotHeight };
        host.Seconds(0.5f);
        Assert.True(robot.isVisible, "the robot does not see a player right in front of it");
        float seen = robot.dist;
        bool caught = false;
        for (int i = 0; i < 240 && !caught; i++) { host.Step(); caught = robot.i; }
        Assert.True(caught, $"the robot chased from {seen:F1} m and got no closer than {robot.dist:F1} m");
    }
}
