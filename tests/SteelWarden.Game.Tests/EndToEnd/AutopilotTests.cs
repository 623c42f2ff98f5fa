using SteelWarden.Game.Playthrough;

namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>The autopilot plays the real house through the input alone (keys and a dragged pointer). With the robot
/// out, it gets the generator running and both barricades down from where the tools lie, so the way to the exit can
/// be walked, looked at and acted on as a player would. With the seeing robot in, on Easy, it escapes: the house can
/// be won against the robot.</summary>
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
}
