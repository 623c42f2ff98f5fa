namespace SteelWarden.Game.Tests.Robot;

public class HideTests
{
    static (Engine e, testOnHide hide, GameObject player) Make(float volume)
    {
        HideSource.ResetForTests();
        var e = new Engine();
        e.log.echo = false;
        testOnHide hide = null!;
        GameObject player = null!;
        e.Build(() =>
        {
            player = new GameObject("Player");
            var spot = new GameObject("HidePlace");
            hide = spot.AddComponent<testOnHide>();
            hide.Number = 1;
            hide.aud = spot.AddComponent<AudioSource>();
            hide.aud.volume = volume;
        });
        e.Step(1);
        return (e, hide, player);
    }

    [Theory]
    [InlineData(1.19f, true)]
    [InlineData(1.2f, false)]
    public void The_player_counts_as_hidden_closer_than_1_2(float at, bool inside)
    {
        var (e, hide, player) = Make(0.4f);
        player.transform.position = new Vector3(at, 0, 0);
        e.Step();
        Assert.Equal(inside, HideSource.isPlayerAtDoor[1]);
        Assert.False(HideSource.isPlayerAtDoor[0]);
    }

    [Fact]
    public void Stepping_in_fades_the_sound_to_0_1_and_stepping_out_nearby_fades_it_back_to_0_4()
    {
        var (e, hide, player) = Make(0.4f);
        player.transform.position = new Vector3(0.5f, 0, 0);
        e.Step(60);
        Assert.Equal(0.1f, hide.aud.volume);
        player.transform.position = new Vector3(2f, 0, 0);
        e.Step(60);
        Assert.Equal(0.4f, hide.aud.volume);
        player.transform.position = new Vector3(5f, 0, 0);
        e.Step(5);
        Assert.Equal(0.4f, hide.aud.volume);
    }

    [Fact]
    public void With_another_starting_volume_no_fade_ever_starts()
    {
        var (e, hide, player) = Make(0.3f);
        player.transform.position = new Vector3(0.5f, 0, 0);
        e.Step(60);
        Assert.Equal(0.3f, hide.aud.volume);
        Assert.True(HideSource.isPlayerAtDoor[1]);
    }
}
