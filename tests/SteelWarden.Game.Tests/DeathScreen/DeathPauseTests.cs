namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>The pause button is out of reach while the death overlay or the extra-life offer is up: Escape there
/// must not bring the pause panel, whose resume would set the clock running under the offer.</summary>
public class DeathPauseTests
{
    static void Escape(HouseDeath d)
    {
        d.host.Hold(KeyCode.Escape, true);
        d.host.Step();
        d.host.Hold(KeyCode.Escape, false);
        d.host.Step();
    }

    static bool Paused => GameObject.Find("PausePanel") is not null;

    [Fact]
    public void Escape_at_the_blow_and_with_the_offer_open_does_not_pause()
    {
        using var d = new HouseDeath(money: 100);
        Assert.True(d.UntilAttack());
        for (int i = 0; i < 120 && !d.robot.DeathScreen.activeSelf; i++) d.host.Step();
        Assert.True(d.robot.DeathScreen.activeSelf, "the blow shows the death overlay");
        Escape(d);
        Assert.False(Paused);
        Assert.Equal(1f, d.host.engine.time.timeScale);

        d.UntilOffer();
        Assert.True(d.addLive.activeSelf);
        Escape(d);
        Assert.False(Paused);
        Assert.Equal(0f, d.host.engine.time.timeScale);
        d.host.Seconds(4f);
        Assert.True(d.addLive.activeSelf, "the offer waits for an answer");
        Assert.Equal(100, d.save.Money);
    }

    [Fact]
    public void Escape_still_pauses_in_play_and_after_a_paid_life()
    {
        using var d = new HouseDeath(money: 100);
        Escape(d);
        Assert.True(Paused);
        d.host.Press("ResumeButton");
        d.host.Step();
        Assert.False(Paused);

        Assert.True(d.UntilAttack());
        d.UntilOffer();
        d.host.Press("PayButton");
        d.host.Seconds(0.6f);
        Assert.False(d.robot.DeathScreen.activeSelf);
        Escape(d);
        Assert.True(Paused);
    }
}
