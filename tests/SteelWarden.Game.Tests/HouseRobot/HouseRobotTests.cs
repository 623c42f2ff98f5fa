/*
 * Loads the real house headless and puts its robot in chosen situations: on patrol, chasing a
 * player in the open, and searching a shut wardrobe. The patrol and chase tests share one loader
 * and tick the engine themselves, while the wardrobe test builds its own host and steps that. Game
 * state such as HideSource is static and would carry over between tests, so the holders are reset
 * before each house is loaded.
 */
namespace SteelWarden.Game.Tests.HouseRobot;

/// <summary>The robot in the real house.</summary>
public class HouseRobotTests
{
    /// <summary>
    /// Leaves the robot active, which HouseVisit by default does not, and hands back the engine so
    /// that a test picks its own tick length.
    /// </summary>
    static (Engine e, enemy_R2 robot, Game.Player player) House()
    {
        GameHost.ResetHolders();
        var host = new GameHost(seed: 3);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        var robot = GameObject.FindWithTag("Enemy")!.GetComponent<enemy_R2>()!;
        var player = GameObject.Find("Player")!.GetComponent<Game.Player>()!;
        return (host.engine, robot, player);
    }

    [Fact]
    public void The_robot_starts_its_patrol_on_the_walk_mesh_and_walks_towards_point_0()
    {
        var (e, robot, _) = House();
        var agent = robot.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.isOnNavMesh);
        var target = robot.WalkPositions[0].position;
        float before = Flat(robot.transform.position, target);
        // 180 ticks of 1/60 s make 3 s, so gaining more than 2 m needs an average of about 0.7 m/s
        // towards the point.
        for (int i = 0; i < 180; i++) e.Tick(1f / 60f);
        Assert.True(Flat(robot.transform.position, target) < before - 2f, "the robot walks its patrol");
    }

    [Fact]
    public void A_chasing_robot_reaches_a_player_in_the_open_and_attacks()
    {
        var (e, robot, player) = House();
        // the player stands in the living room, the robot a few metres off, alert
        var p = HousePlan.FallResetPoint;
        player.transform.position = p;
        var agent = robot.GetComponent<NavMeshAgent>()!;
        // Adding -p.Y cancels the height of p, which puts the robot at floor level 2.5 m along x
        // from the player.
        var near = p + new Vector3(2.5f, -p.Y, 0);
        Assert.True(HousePlan.IsOpenFloor(near, 0.4f));
        agent.Warp(near);
        robot.isVisible = robot.isVisible2 = true;
        // isVisible2 is raised again before each tick to keep the robot alert; the loop ends at
        // the attack or after 4 s.
        for (int i = 0; i < 240 && !robot.i; i++) { robot.isVisible2 = true; e.Tick(1f / 60f); }
        Assert.True(robot.i, $"attacked (closest {robot.dist})");
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

public class WardrobeDistanceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void At_a_shut_wardrobe_the_robot_searches_from_within_1_9_never_1_5_and_its_break_in_opens_that_wardrobe(int number)
    {
        GameHost.ResetHolders();
        var host = new GameHost(seed: 5);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        var robot = GameObject.FindWithTag("Enemy")!.GetComponent<enemy_R2>()!;
        var player = GameObject.Find("Player")!.GetComponent<Game.Player>()!;
        var spot = HousePlan.Wardrobes.Single(w => w.number == number);
        var wardrobe = Object.FindObjectsOfType<DoorW>().Single(d => d.number == number);

        player.transform.position = spot.hidePoint;
        var start = spot.doorCenter + spot.front * 3f;
        start.Y = 0;
        robot.GetComponent<NavMeshAgent>()!.Warp(start);
        float closest = float.MaxValue;
        bool searched = false;
        // Sight and the last seen point are renewed before each step, so the robot keeps making
        // for the hidden player. The closest distance includes the step on which the search
        // begins.
        for (int i = 0; i < 600 && !searched; i++)
        {
            robot.isVisible = true;
            robot.lastVPoint = player.transform.position;
            host.Step();
            closest = MathF.Min(closest, robot.dist);
            searched = robot.isCurotinePlayerHide;
        }
        Assert.True(HideSource.isPlayerAtDoor[number], "the player counts as hidden");
        Assert.False(HideSource.isDoorOpen[number]);
        Assert.True(searched, $"the robot got no closer than {closest}");
        Assert.True(closest >= 1.5f, $"the robot came {closest} from a hidden player");
        // Checked before the break-in, so that the same flag being set afterwards can only come
        // from DoorAttack.
        Assert.False(robot.i, "a player in a shut wardrobe is not attacked on sight");

        // the break-in goes to the first door within 3 in the scene's order: the leaf of the wardrobe searched
        var first = GameObject.FindGameObjectsWithTag("Door")
            .First(d => Vector3.Distance(d.transform.position, robot.transform.position) < 3f);
        Assert.Same(wardrobe.transform, first.transform.parent);
        // A snapshot of the room doors, compared after the break-in to show that it moved none of
        // them.
        var roomDoors = Object.FindObjectsOfType<Door>().ToDictionary(d => d, d => d.isOpen);
        robot.DoorAttack();
        host.Step();
        Assert.True(wardrobe.isOpen);
        Assert.True(HideSource.isDoorOpen[number]);
        Assert.True(robot.i, "the break-in kills");
        Assert.All(roomDoors, d => Assert.Equal(d.Value, d.Key.isOpen));
    }
}
