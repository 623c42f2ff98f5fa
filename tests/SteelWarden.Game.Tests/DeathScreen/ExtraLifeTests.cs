/*
 * Kills the player in the real house through HouseDeath, then answers the extra-life offer with
 * button presses queued on the host and delivered by its steps. Offered brings a test to the open
 * panel, and AssertRestarted checks the state a paid life must leave behind. The tests between
 * them cover repeated and conflicting presses, the panel's first frame and its fade-out.
 */
namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>The extra-life panel in the real house, answered through its buttons as a player would.</summary>
public class ExtraLifeTests
{
    /// <summary>
    /// Asserts each stage on the way, so a failure here means the offer never came up, not that the
    /// answer was wrong. The caller disposes the result.
    /// </summary>
    static HouseDeath Offered(int money = 100)
    {
        var d = new HouseDeath(money);
        Assert.True(d.UntilAttack(), "the robot attacks");
        d.UntilOffer();
        Assert.True(d.addLive.activeSelf, "the offer is shown");
        return d;
    }

    /// <summary>
    /// The wait lets the panel finish closing first. The tag search must find exactly one robot,
    /// and not the old one, so a restart that left both standing would fail.
    /// </summary>
    static void AssertRestarted(HouseDeath d)
    {
        d.host.Seconds(0.6f);
        Assert.False(d.addLive.activeSelf);
        Assert.False(d.robot.DeathScreen.activeSelf);
        var robots = GameObject.FindGameObjectsWithTag("Enemy");
        var robot = Assert.Single(robots);
        Assert.NotSame(d.robot.gameObject, robot);
        Assert.True(robot.GetComponent<NavMeshAgent>()!.enabled);
        Assert.Equal(HousePlan.PlayerStart.X, d.player.transform.position.X, 2);
        Assert.Equal(1f, d.host.engine.time.timeScale);
        Assert.Empty(d.Errors);
    }

    /// <summary>
    /// The second press comes 1, 5 or 20 frames after the first, while the panel is still closing.
    /// A life costs 40, so 100 must end at 60; a second charge would leave 20.
    /// </summary>
    [Theory]
    [InlineData("PayButton", 1)]
    [InlineData("PayButton", 5)]
    [InlineData("PayButton", 20)]
    [InlineData("ExitButton", 1)]
    [InlineData("ExitButton", 20)]
    public void One_press_of_pay_pays_once_and_a_later_press_of_either_button_does_nothing(string second, int frames)
    {
        using var d = Offered(100);
        d.host.Step(10);
        d.host.Press("PayButton");
        d.host.Step(frames);
        Assert.True(d.addLive.activeSelf, "still closing");
        d.host.Press(second);
        d.host.Step();
        Assert.Equal(60, d.save.Money);
        AssertRestarted(d);
        // Gives a wrongly accepted ExitButton press time to reach the menu before the check.
        d.host.Seconds(1f);
        Assert.False(d.InMenu);
    }

    [Fact]
    public void After_leave_a_press_of_pay_in_the_same_frame_or_the_next_pays_nothing()
    {
        using var d = Offered(100);
        // Both presses are queued before a single step, so leaving has to win by order within the
        // frame.
        d.host.Press("ExitButton");
        d.host.Press("PayButton");
        d.host.Step();
        Assert.Equal(100, d.save.Money);
        d.host.Step(2);
        Assert.True(d.InMenu);
        Assert.Empty(d.Errors);
    }

    [Fact]
    public void Pay_pressed_in_the_panels_first_frame_pays_once_and_restarts()
    {
        using var d = Offered(100); // the panel came up in the frame just stepped
        d.host.Press("PayButton");
        d.host.Step();
        Assert.Equal(60, d.save.Money);
        AssertRestarted(d);
    }

    [Fact]
    public void The_panel_fades_away_at_full_size_so_its_texts_keep_their_lines()
    {
        using var d = Offered(100);
        var box = d.Find("Box").GetComponent<RectTransform>()!;
        var offer = d.Find("Offer").GetComponent<Text>()!;
        var label = d.Find("PayButton").transform.Find("Label")!.GetComponent<Text>()!;
        d.host.Seconds(0.5f); // in
        // Measured once the fade-in is over, as the full size that each fading frame is compared
        // with.
        float width = box.GetScreenRect().width;
        Assert.Equal(1f, offer.color.a, 2);
        d.host.Press("PayButton");
        var seen = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            d.host.Step();
            if (!d.addLive.activeSelf) break;
            Assert.Equal(width, box.GetScreenRect().width, 1);
            Assert.Equal(Vector3.One, box.transform.localScale);
            seen.Add(offer.color.a);
            Assert.Equal(offer.color.a, label.color.a, 2);
        }
        // The loop stops before recording a frame in which the panel is gone, so the last entry is
        // the alpha last seen on screen.
        Assert.True(seen[^1] < 0.2f, $"faded to {seen[^1]}");
        // Compares each alpha with the next: 0.6 then 0.6 passes, 0.6 then 0.7 fails. The small
        // margin absorbs float rounding.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "fades steadily");
    }
}
