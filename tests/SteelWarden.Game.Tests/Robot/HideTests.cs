/*
 * Checks how a hiding place marks the player as hidden and fades its sound. Make builds a small
 * scene of its own with a player and one testOnHide, without the robot fixture; the tests move the
 * player to a distance along x, step frames, and read HideSource.isPlayerAtDoor and the volume.
 * Two distances matter: 1.2 for being hidden and 3 for bringing the sound back.
 */
namespace SteelWarden.Game.Tests.Robot;

public class HideTests
{
    static (Engine e, testOnHide hide, GameObject player) Make(float volume)
    {
        // The hiding flags are static and would otherwise carry over from an earlier test.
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
            // Number selects the entry of isPlayerAtDoor; with 1, a write to the wrong entry would
            // show up in entry 0.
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

    /// <summary>
    /// Each 60-frame stretch is one second, long enough for a fade of about 0.75 s to finish before
    /// the volume is read.
    /// </summary>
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

    /// <summary>
    /// From 0.4 to 0.1 is 0.3, or 15 steps of 0.02; together with the starting volume that makes 16
    /// different readings.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_takes_16_settings_0_02_apart_every_0_05_s(bool up)
    {
        var (e, hide, player) = Make(up ? 0.1f : 0.4f);
        player.transform.position = new Vector3(up ? 2f : 0.5f, 0, 0);
        var settings = new List<float>();
        double start = -1, end = -1;
        for (int i = 0; i < 300; i++)
        {
            e.Step(1, 0.005f); // fine frames, so that the fade's own waits show
            float v = hide.aud.volume;
            if (settings.Count == 0 || settings[^1] != v)
            {
                if (settings.Count == 0) start = e.time.timeAsDouble;
                settings.Add(v);
                end = e.time.timeAsDouble;
            }
        }
        Assert.Equal(16, settings.Count);
        Assert.Equal(up ? 0.4f : 0.1f, settings[^1]);
        for (int k = 1; k < settings.Count; k++) Assert.Equal(0.02f, MathF.Abs(settings[k] - settings[k - 1]), 3);
        // 15 * 0.05 = 0.75 s, less one 0.005 s frame, gives the lower bound; 15 * 0.055 = 0.825 s
        // lies just under the upper one.
        Assert.InRange(end - start, 0.745, 0.83); // 15 waits of 0.05 s, each up to a frame longer
    }

    [Theory]
    [InlineData(2.99f, 0.4f)]   // near the hiding place: the sound comes back
    [InlineData(3.0f, 0.1f)]    // 3 away: it stays low
    public void Stepping_out_fades_the_sound_back_only_closer_than_3(float at, float volume)
    {
        // Starts at the low volume, as after a finished fade down, so that only a fade back up can
        // change it.
        var (e, hide, player) = Make(0.1f);
        player.transform.position = new Vector3(at, 0, 0);
        e.Step(60);
        Assert.Equal(volume, hide.aud.volume);
    }

    [Fact]
    public void With_another_starting_volume_no_fade_ever_starts()
    {
        // 0.3 is neither 0.4, from which the sound fades down, nor 0.1, from which it fades back
        // up. The hidden flag must be set all the same.
        var (e, hide, player) = Make(0.3f);
        player.transform.position = new Vector3(0.5f, 0, 0);
        e.Step(60);
        Assert.Equal(0.3f, hide.aud.volume);
        Assert.True(HideSource.isPlayerAtDoor[1]);
    }
}
