using SteelWarden.Game.Playthrough;

namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>The autopilot plays the real house through the input alone (keys and a dragged pointer). With the robot
/// out, it gets the generator running and both barricades down from where the tools lie, so the way to the exit can
/// be walked, looked at and acted on as a player would. With the seeing robot in, on Easy, it escapes: the house can
/// be won against the robot. Caught in a side room by a robot on its round, it hides in the wardrobe, doors shut, and
/// the robot passes without seeing it.</summary>
public class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Through_the_input_alone_the_generator_runs_and_both_barricades_come_down(int seed)
    {
        const float dt = 1f / 30f;
        var host = HouseRun.Start(seed, difficulty: 1, dt: dt);
        host.Find("Robot1").SetActive(false);
        var pilot = new Autopilot(host, dt);
        while (pilot.time < 240f && !(LockSource.engineStart && LockSource.WoodPlank1 && LockSource.WoodPlank2)) pilot.Step();
        Assert.True(LockSource.engineStart, $"the generator stands after {pilot.time:F0} s ({pilot.phase})");
        Assert.True(LockSource.WoodPlank1 && LockSource.WoodPlank2, $"a barricade stands after {pilot.time:F0} s ({pilot.phase})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void On_easy_with_the_robot_hunting_the_autopilot_escapes(int seed)
    {
        const float dt = 1f / 30f;
        var host = HouseRun.Start(seed, difficulty: 1, dt: dt);
        var pilot = new Autopilot(host, dt);
        while (pilot.outcome == Autopilot.Outcome.Playing && pilot.time < 20 * 60f) pilot.Step();
        Assert.True(pilot.outcome == Autopilot.Outcome.Escaped,
            $"{pilot.outcome} after {pilot.time:F0} s while {pilot.phase}" + (pilot.deathRoom is { } room ? $", caught in the {room}" : ""));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Cornered_in_the_childs_bedroom_the_autopilot_shuts_itself_in_the_wardrobe_and_the_robot_passes_by(int seed)
    {
        const float dt = 1f / 30f;
        var host = HouseRun.Start(seed, difficulty: 1, dt: dt);
        var robot = host.Script<enemy_R2>("Robot1");
        var spot = HousePlan.Wardrobes.Single(w => HousePlan.RoomAt(w.hidePoint)?.name == "child's bedroom");
        var door = Object.FindObjectsOfType<DoorW>().Single(d => d.number == spot.number);
        var room = HousePlan.RoomAt(spot.hidePoint)!.index;
        // the player stands in the room, a few steps from the wardrobe; the robot comes down the corridor to the room's
        // patrol point
        var player = host.Find("Player").transform;
        player.position = (spot.hidePoint + spot.front * 2.2f) with { Y = PlayerRig.PivotHeight };
        var point = robot.WalkPositions.Select((t, i) => (t, i)).Single(x => HousePlan.RoomAt(x.t.position)?.index == room);
        robot.mowingStep = point.i;
        var agent = robot.GetComponent<NavMeshAgent>()!;
        agent.Warp(HousePlan.CellCenter(13, 8));
        agent.destination = point.t.position - new Vector3(0, 1.5f, 0);
        var log = new List<string>();
        var pilot = new Autopilot(host, dt, log.Add);
        bool shutIn = false, passed = false, cameOut = false, seen = false;
        while (pilot.time < 60f && !cameOut && !seen)
        {
            pilot.Step();
            seen = robot.isVisible;
            bool inside = Vector2.Distance(new(player.position.X, player.position.Z), new(spot.hidePoint.X, spot.hidePoint.Z)) < 0.3f;
            if (inside && !door.isOpen) shutIn = true;
            if (shutIn && HousePlan.RoomAt(robot.transform.position)?.index == room) passed = true;
            if (passed && !inside) cameOut = true;
        }
        Assert.False(seen, $"seen at {pilot.time:F0} s while {pilot.phase}");
        Assert.True(shutIn, $"never shut in the wardrobe ({pilot.phase} at {pilot.time:F0} s): " + string.Join("; ", log.Where(l => !l.StartsWith(' '))));
        Assert.True(passed, "the robot never came into the room while the player hid");
        Assert.True(cameOut, $"still in the wardrobe after {pilot.time:F0} s");
    }
}
