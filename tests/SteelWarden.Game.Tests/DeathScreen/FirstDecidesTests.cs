namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>While the robot holds the kill pose its vision sees the player again and it attacks again, so many
/// after-death sequences wait at once. The first to finish decides: once it shows the offer, the others wait while
/// time stands still, whatever the frame times that brought them due together.</summary>
public class FirstDecidesTests
{
    /// <summary>Frame times: steady at 60 or 30 Hz; steady with one long frame where the 3.5 s run out (a missed
    /// vsync, a stall); or random between 17 and 25 ms.</summary>
    static IEnumerable<float> Frames(string pattern, float longFrameAt)
    {
        var random = new System.Random(pattern.StartsWith("random:") ? int.Parse(pattern[7..]) : 0);
        float t = 0f;
        bool longDone = false;
        while (true)
        {
            float dt = pattern switch
            {
                "steady60" => 1f / 60f,
                "steady30" => 1f / 30f,
                "long33" or "long50" or "long100" when !longDone && t >= longFrameAt =>
                    int.Parse(pattern[4..]) / 1000f,
                "long33" or "long50" or "long100" => 1f / 60f,
                _ => (17 + 8 * (float)random.NextDouble()) / 1000f,
            };
            if (dt > 1f / 60f + 1e-4f && pattern.StartsWith("long")) longDone = true;
            t += dt;
            yield return dt;
        }
    }

    [Theory]
    [InlineData("steady60")]
    [InlineData("steady30")]
    [InlineData("long33")]
    [InlineData("long50")]
    [InlineData("long100")]
    [InlineData("random:1")]
    [InlineData("random:2")]
    [InlineData("random:9")]    // two sequences come due in one frame
    [InlineData("random:14")]
    public void After_the_first_death_the_offer_stays_up_and_time_stands_still(string pattern)
    {
        using var d = new HouseDeath(money: 100);
        Assert.True(d.UntilAttack(), "the robot attacks");
        int frames = 0;
        // the long frame, if any, ends a little after the 3.5 s of the first sequence have run out
        foreach (var dt in Frames(pattern, longFrameAt: 3.45f))
        {
            d.host.Step(1, dt);
            if (d.addLive.activeSelf || !d.robot || ++frames > 600) break;
        }
        Assert.True(d.addLive.activeSelf, "the offer is shown");
        Assert.True(d.robot.i, "the robot attacked again in the kill pose");
        Assert.Equal(0f, d.host.engine.time.timeScale);
        // the sequences that came due with the first, and those still waiting, change nothing
        int more = 0;
        foreach (var dt in Frames(pattern, 0f))
        {
            d.host.Step(1, dt);
            if (++more == 120) break;
        }
        Assert.True(d.addLive.activeSelf, "the offer is still shown");
        Assert.False(d.InMenu);
        Assert.False(d.host.engine.Get<AdOverlay>().isShowing);
        Assert.Equal(0f, d.host.engine.time.timeScale);
        Assert.Equal(100, d.save.Money);
        Assert.Empty(d.Errors);

        d.host.Press("PayButton");
        d.host.Step();
        Assert.Equal(60, d.save.Money);
        d.host.Seconds(4f); // the old robot's waiting sequences ended with it
        Assert.False(d.InMenu);
        Assert.False(d.addLive.activeSelf);
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Empty(d.Errors);
    }
}
