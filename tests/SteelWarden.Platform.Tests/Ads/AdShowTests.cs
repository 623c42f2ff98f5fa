/*
 * Tests showing a loaded ad: Show puts a showing on f.overlay, engine ticks run its time down, and
 * it ends by running out, by PressClose or Close, or by destroying the ad. f.Loaded supplies a
 * watched ad that is ready to show, and f.Taken empties the recorded events, so a test calls it to
 * drop the earlier ones before the step it checks. Engine time is moved by Frames, where 48 frames
 * make the 3 s of an interstitial and 80 the 5 s of a rewarded video.
 */
namespace SteelWarden.Platform.Tests.Ads;

public sealed class AdShowTests : IDisposable
{
    readonly AdFixture f = new();
    public void Dispose() => f.Dispose();

    // 1/16 s frames add up exactly; the game stops its clock while an ad is on screen
    const float Frame = 0.0625f;
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) f.engine.Tick(Frame);
    }

    [Theory]
    [InlineData(AdNetworkMode.Fill, false)]  // never loaded
    [InlineData(AdNetworkMode.Fill, true)]   // loading
    [InlineData(AdNetworkMode.NoFill, true)] // load failed
    public void Show_without_a_loaded_ad_does_nothing_but_log(AdNetworkMode mode, bool load)
    {
        AdNetwork.current.mode = mode;
        var ad = f.Watch(new InterstitialAd("unit"));
        if (load) ad.LoadAd(AdFixture.Request());
        // Only the NoFill row gets its answer; the Fill row with a load leaves the request out, so
        // that Show meets an ad still loading.
        if (mode == AdNetworkMode.NoFill) AdNetwork.current.CompletePendingLoads();
        // Drops the "failed NoFill" of the last row, so that the empty list below speaks for Show
        // alone.
        f.events.Clear();

        ad.Show();

        Assert.Null(f.overlay.current);
        Assert.Empty(f.Taken());
        Assert.Contains(f.log, l => l.text.Contains("not loaded"));
    }

    [Fact]
    public void An_interstitial_counts_down_in_real_time_and_closes_by_itself_when_its_countdown_runs_out()
    {
        var ad = f.Loaded(AdKind.Interstitial);
        // With the game clock stopped, the countdown can only move on the unscaled time passed to
        // Tick.
        f.engine.time.timeScale = 0f;

        ad.Show();
        var s = f.overlay.current;
        Assert.NotNull(s);
        Assert.Same(ad, s.ad);
        Assert.Equal(AdKind.Interstitial, s.kind);
        Assert.Equal(AdState.Showing, ad.state);
        Assert.Equal(new[] { "opening" }, f.Taken());
        Assert.Equal(f.mainThread, f.threads["opening"]);
        Assert.Equal(3, s.countdown);

        Frames(47); // 2.9375 s
        Assert.Same(s, f.overlay.current);
        // 0.0625 s are left and the countdown still says 1, so it rounds up and doesn't show 0
        // while the ad is on screen.
        Assert.Equal(1, s.countdown);
        Assert.Empty(f.Taken());

        Frames(1);
        Assert.Null(f.overlay.current);
        Assert.Equal(new[] { "closed" }, f.Taken());
        Assert.Equal(f.mainThread, f.threads["closed"]);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void The_close_button_closes_an_interstitial_at_once_and_a_second_press_goes_to_the_game()
    {
        var ad = f.Loaded(AdKind.Interstitial);
        ad.Show();
        Frames(2);
        f.Taken();

        Assert.True(f.overlay.PressClose());
        Assert.Equal(new[] { "closed" }, f.Taken());
        Assert.Null(f.overlay.current);
        // False means that there was nothing to close, which tells the caller that the press
        // belongs to the game.
        Assert.False(f.overlay.PressClose());
        // 60 frames are 3.75 s, past the 3 s countdown, so a countdown left running would show up
        // as a second "closed".
        Frames(60);
        Assert.Empty(f.Taken());
    }

    [Theory]
    [InlineData(80, false, "reward 10 coins,closed")] // watched to the end: 5 s
    [InlineData(79, true, "closed")]                  // closed at 4.94 s: no reward
    [InlineData(0, true, "closed")]                   // closed at once
    public void A_rewarded_video_pays_only_when_watched_to_the_end(int frames, bool pressClose, string expected)
    {
        var ad = (RewardedAd)f.Loaded(AdKind.Rewarded);
        f.engine.time.timeScale = 0f;
        ad.Show();
        f.Taken();

        Frames(frames);
        if (pressClose)
        {
            var s = f.overlay.current!;
            Assert.True(s.closeForfeitsReward);
            // After 79 frames this is 4.9375 / 5 = 0.9875, and after none it is 0.
            Assert.Equal(frames * Frame / 5f, s.progress, 4);
            Assert.True(f.overlay.PressClose());
        }

        // The reward is raised before the closing, so a closed handler can already count on it.
        Assert.Equal(expected, string.Join(",", f.Taken()));
        Assert.Null(f.overlay.current);
        Assert.False(ad.IsLoaded());
        if (!pressClose) Assert.Equal(f.mainThread, f.threads["reward"]);
    }

    [Fact]
    public void An_ad_is_single_use_a_request_sent_before_the_showing_does_not_reload_it_and_loading_again_does()
    {
        var ad = f.Loaded(AdKind.Interstitial);
        ad.LoadAd(AdFixture.Request()); // still out when the ad is shown
        ad.Show();
        f.overlay.Close();
        // The request sent before the showing is answered only now. Its fill must not make the
        // used ad ready again, so a reload takes a LoadAd made after the showing.
        AdNetwork.current.CompletePendingLoads();

        Assert.False(ad.IsLoaded());
        Assert.Equal(AdState.NotLoaded, ad.state);
        ad.Show();
        Assert.Null(f.overlay.current);

        ad.LoadAd(AdFixture.Request());
        AdNetwork.current.CompletePendingLoads();
        Assert.True(ad.IsLoaded());
        f.Taken();
        ad.Show();
        Assert.Same(ad, f.overlay.current?.ad);
        Assert.Equal(new[] { "opening" }, f.Taken());
    }

    [Fact]
    public void One_ad_at_a_time_and_a_closed_handler_may_show_the_next()
    {
        var first = f.Loaded(AdKind.Interstitial);
        var second = f.Loaded(AdKind.Rewarded);
        first.Show();
        second.Show();
        Assert.Same(first, f.overlay.current?.ad);
        // The refused Show doesn't use up the second ad, which is why it can be shown later
        // without another load.
        Assert.True(second.IsLoaded());

        // This works only if the overlay is free again before the closed handlers run; otherwise
        // the second Show would be refused like the one above.
        first.OnAdClosed += (_, _) => second.Show();
        f.overlay.PressClose();
        Assert.Same(second, f.overlay.current?.ad);
        Assert.Equal(AdKind.Rewarded, f.overlay.current?.kind);
    }

    [Fact]
    public void Destroying_the_ad_on_screen_takes_it_off_without_notifications()
    {
        var ad = f.Loaded(AdKind.Rewarded);
        ad.Show();
        f.Taken();
        ad.Destroy();
        // 100 frames are 6.25 s, longer than the 5 s video, so a reward or closing still due would
        // have come by now.
        Frames(100);
        Assert.Null(f.overlay.current);
        Assert.Empty(f.Taken());
    }

    /// <summary>Makes the ad the way the death screen does: on start, in the level; the closed handler loads the menu.</summary>
    sealed class LevelAd : MonoBehaviour
    {
        public InterstitialAd ad = null!;
        /// <summary>
        /// Start runs in a frame after the scene is loaded, so the test has to step one frame
        /// before there is a request to complete.
        /// </summary>
        void Start()
        {
            ad = new InterstitialAd("level");
            ad.LoadAd(new AdRequest.Builder().Build());
        }
        public void AD()
        {
            // The handler is added on each call, so calling this twice would ask for the menu
            // twice.
            ad.OnAdClosed += (_, _) => SceneManager.LoadScene(0);
            ad.Show();
        }
    }

    [Fact]
    public void The_ad_stays_on_screen_across_a_scene_load_and_its_closed_handler_can_load_a_scene()
    {
        LevelAd level = null!;
        f.engine.scenes.Register(0, "menu", () => new GameObject("menu"));
        // The variable follows the newest level: after the second load it points to another
        // LevelAd, while the ad on screen still belongs to the first.
        f.engine.scenes.Register(1, "level", () => level = new GameObject("wrapper").AddComponent<LevelAd>());
        f.engine.scenes.LoadNow(1);
        Frames(1);
        AdNetwork.current.CompletePendingLoads();
        level.AD();

        f.engine.scenes.LoadNow(0); // the player left while the ad covers the screen
        f.engine.time.timeScale = 0f;
        f.engine.scenes.LoadNow(1);
        Assert.NotNull(f.overlay.current);

        // 48 frames end the 3 s countdown, and the closed handler then asks for scene 0. The level
        // is the active scene until that request is carried out, so finding index 0 after one more
        // frame proves that the handler of the replaced level still ran.
        Frames(48);
        Assert.Null(f.overlay.current);
        Frames(1);
        Assert.Equal(0, f.engine.scenes.activeScene.buildIndex);
    }
}
