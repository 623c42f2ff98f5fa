/*
 * Drives the menu's video button through a MenuFixture and checks the money, the clock, the music
 * and the button's state around a video. Menu opens the menu and settles whether the pending ad
 * load has completed; the accessors below it then fetch the button, the overlay and the music
 * source from that fixture. The ad network is shared static state, so a load stays pending until a
 * test completes it, and disposing the fixture resets the network.
 */
namespace SteelWarden.Game.Tests.Menu;

public class AdVideoTests
{
    static MenuFixture Menu(bool videoReady)
    {
        var f = new MenuFixture();
        f.OpenMenu();
        if (videoReady)
        {
            // Completing the load is not enough: the menu needs a frame to take it in before the
            // button can be read as enabled.
            AdNetwork.current.CompletePendingLoads();
            f.Step();
        }
        return f;
    }

    static Button VideoButton(MenuFixture f) => f.Script<Button>("AdVideo");
    static AdOverlay Overlay(MenuFixture f) => f.engine.Get<AdOverlay>();
    static AudioSource Music(MenuFixture f) => f.Script<AudioSource>("Main Camera");

    [Fact]
    public void A_video_watched_to_the_end_pays_exactly_25_and_the_button_waits_for_the_next_video()
    {
        AdNetwork.current.reward = new Reward("coins", 999); // what the network says doesn't count
        using var f = Menu(videoReady: true);
        AdNetwork.current.reward = new Reward("coins", 999);
        Assert.True(VideoButton(f).interactable);
        Assert.True(Music(f).isPlaying);

        f.Press("AdVideo");
        Assert.True(Overlay(f).isShowing);
        Assert.Equal(0f, f.engine.time.timeScale);
        Assert.False(Music(f).isPlaying);

        f.Seconds(Overlay(f).rewardedSeconds + 0.2f); // the video counts real time
        Assert.False(Overlay(f).isShowing);
        // A new save holds 100, so 125 is the game's own 25 and not the network's 999.
        Assert.Equal(125, f.Record.money);
        Assert.Equal(1f, f.engine.time.timeScale);
        Assert.False(VideoButton(f).interactable);
        Assert.False(Music(f).isPlaying); // stopped sound stays stopped

        f.Step(10);
        Assert.False(VideoButton(f).interactable);
        // Exactly one load is waiting, so the finished video asked for one successor and the ten
        // idle frames added none.
        Assert.Equal(1, AdNetwork.current.CompletePendingLoads());
        f.Step();
        Assert.True(VideoButton(f).interactable);
        Assert.Equal(125, f.Record.money);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_is_replaced()
    {
        using var f = Menu(videoReady: true);
        f.Press("AdVideo");
        f.Seconds(1f);
        Assert.True(Overlay(f).PressClose());
        f.Step();
        Assert.Equal(100, f.Record.money);
        Assert.Equal(1f, f.engine.time.timeScale);
        Assert.False(VideoButton(f).interactable);
        Assert.Equal(1, AdNetwork.current.pendingLoads);
    }

    [Fact]
    public void With_no_video_loaded_the_button_is_disabled_and_a_press_changes_nothing()
    {
        using var f = Menu(videoReady: false);
        Assert.False(VideoButton(f).interactable);
        f.Press("AdVideo");
        // Calls the script directly, past the button's disabled state, so StartAd itself must do
        // nothing without a loaded video.
        f.Script<AdVideo>("AdVideo").StartAd();
        f.Step();
        Assert.False(Overlay(f).isShowing);
        Assert.Equal(1f, f.engine.time.timeScale);
        Assert.True(Music(f).isPlaying);
        Assert.Equal(100, f.Record.money);
    }

    [Fact]
    public void The_video_uses_the_rewarded_ad_unit()
    {
        using var f = Menu(videoReady: false);
        Assert.Equal(Settings.RewardedAdUnitId, f.Script<AdVideo>("AdVideo").VideoAd!.adUnitId);
    }
}
