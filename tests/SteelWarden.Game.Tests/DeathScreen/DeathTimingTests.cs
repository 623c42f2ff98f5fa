namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>The kill's timing in the real house, with the robot seeing (it attacks again in the kill pose): the blow
/// 0.8 s into the strike, the decision 3.5 s after the first attack.</summary>
public class DeathTimingTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(30, false)]
    public void The_blow_lands_0_8_s_into_the_strike_and_the_first_death_decides_3_5_s_after_the_attack(int money, bool offered)
    {
        using var d = new HouseDeath(money);
        Assert.True(d.UntilAttack());
        double attackedAt = d.host.engine.time.timeAsDouble;
        double Since() => d.host.engine.time.timeAsDouble - attackedAt;
        // steps until the clock reads t after the attack, or something stops it: at most 5 s of frames
        void Until(double t, Func<bool>? stop = null)
        {
            for (int i = 0; i < 300 && Since() < t && !(stop?.Invoke() ?? false); i++) d.host.Step();
        }
        var blow = d.robot.Damege;

        Until(0.7);
        Assert.False(d.robot.DeathScreen.activeSelf, "no blow before 0.8 s");
        Assert.False(blow.isPlaying);
        Until(0.9);
        Assert.True(d.robot.DeathScreen.activeSelf, "the blow shows the death overlay");
        Assert.True(blow.isPlaying, "and sounds");

        Until(3.4, () => SceneSource.isDie);
        Assert.False(d.addLive.activeSelf);
        Assert.False(SceneSource.isDie);
        Assert.False(d.InMenu);
        Until(3.6, () => SceneSource.isDie);
        Assert.True(SceneSource.isDie, "decided by 3.6 s");
        Assert.Equal(offered, d.addLive.activeSelf);
        if (!offered)
        {
            d.host.Step(2);
            Assert.True(d.InMenu, "no money for a life, no advertisement ready: the menu");
        }
        Assert.Empty(d.Errors);
    }
}
