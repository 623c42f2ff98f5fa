namespace SteelWarden.Game.Tests.HouseObjects;

/// <summary>The crosshair in the real house: a dot while playing, a ring while the action button would show, hidden
/// under the pause panel, the death screen and the ending.</summary>
public class CrosshairTests
{
    static (bool dot, bool ring) Mark(HouseVisit v)
        => (v.host.Find("GuideHUD").transform.Find("CrosshairDot")!.gameObject.activeSelf,
            v.host.Find("GuideHUD").transform.Find("CrosshairRing")!.gameObject.activeSelf);

    [Fact]
    public void A_dot_while_playing_turns_into_a_ring_in_front_of_a_tool_and_back_when_looking_away()
    {
        var v = new HouseVisit(seed: 3);
        v.Seconds(1f);
        Assert.Equal((true, false), Mark(v));
        var tool = Object.FindObjectsOfType<wrench>().First().gameObject;
        Assert.True(v.Face(tool));
        v.Step(2);
        Assert.True(v.actionButton.activeSelf);
        Assert.Equal((false, true), Mark(v));
        // turned round, nothing in reach: the button goes and so does the ring
        v.player.transform.rotation *= Rotation.Euler(0, 180, 0);
        v.Step(2);
        Assert.False(v.actionButton.activeSelf);
        Assert.Equal((true, false), Mark(v));
    }

    [Fact]
    public void The_pause_panel_hides_the_crosshair_until_the_game_resumes()
    {
        var v = new HouseVisit(seed: 3);
        v.Step(2);
        v.host.Press("PauseButton");
        v.Step();
        Assert.Equal((false, false), Mark(v));
        v.host.Press("ResumeButton");
        v.Step();
        Assert.Equal((true, false), Mark(v));
    }

    [Fact]
    public void The_death_screen_hides_the_crosshair()
    {
        var v = new HouseVisit(seed: 3, robot: true);
        var robot = v.host.Script<enemy_R2>("Robot1");
        var p = HousePlan.FallResetPoint;
        v.player.transform.position = p;
        robot.GetComponent<NavMeshAgent>()!.Warp(p + new Vector3(1.2f, -p.Y, 0));
        for (int i = 0; i < 600 && !robot.DeathScreen.activeSelf; i++) { robot.isVisible = robot.isVisible2 = true; v.Step(); }
        Assert.True(robot.DeathScreen.activeSelf, "the robot did not kill");
        v.Step();
        Assert.Equal((false, false), Mark(v));
    }

    [Fact]
    public void The_ending_hides_the_crosshair()
    {
        var v = new HouseVisit(seed: 3);
        v.Step(2);
        v.host.Script<MaidDoor>("ExitDoor").EndGameImage.SetActive(true); // as the opened exit does
        v.Step();
        Assert.Equal((false, false), Mark(v));
    }
}
