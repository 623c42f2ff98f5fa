namespace SteelWarden.Game.Tests.HouseRobot;

/// <summary>The robot in the real house.</summary>
public class HouseRobotTests
{
    static (Engine e, enemy_R2 robot, Game.Player player) House()
    {
        SceneSource.ResetForTests();
        LockSource.RestartValues();
        HideSource.ResetForTests();
        AdNetwork.Reset();
        AdNetwork.manualClock = true;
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
        var near = p + new Vector3(2.5f, -p.Y, 0);
        Assert.True(HousePlan.IsOpenFloor(near, 0.4f));
        agent.Warp(near);
        robot.isVisible = robot.isVisible2 = true;
        for (int i = 0; i < 240 && !robot.i; i++) { robot.isVisible2 = true; e.Tick(1f / 60f); }
        Assert.True(robot.i, $"attacked (closest {robot.dist})");
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
