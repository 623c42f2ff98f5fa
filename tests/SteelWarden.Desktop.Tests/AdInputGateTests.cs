/*
 * Feeds made-up input to the gate that stands between the keyboard, mouse and pad and the game,
 * and checks what gets through before, during and after a full-screen ad. A test brings an ad up
 * with Show, then calls Poll once per frame; Poll hands its values to gate.Filter, which rewrites
 * them in place, and the test looks at the result and at overlay.current. The gate remembers
 * earlier polls, so the order of the Poll calls is part of what is tested. The ad network is a
 * static shared by the process, so it is reset both before and after a test.
 */
using System.Numerics;

namespace SteelWarden.Desktop.Tests;

public sealed class AdInputGateTests : IDisposable
{
    const int W = 1280, H = 720;
    const int Keys = InputState.KeyCount;
    readonly Engine engine = new();
    readonly AdOverlay overlay;
    readonly AdInputGate gate;
    readonly List<string> events = new();
    /// <summary>
    /// One buffer serves for the whole test: Poll clears it, fills in the held keys and lets the
    /// gate overwrite it.
    /// </summary>
    readonly bool[] held = new bool[Keys];

    public AdInputGateTests()
    {
        engine.log.echo = false;
        // The reset comes before the mode and clock are set, so nothing left in the shared network
        // by another test carries over.
        AdNetwork.current.Reset();
        AdNetwork.current.mode = AdNetworkMode.Fill;
        AdNetwork.current.manualClock = true;
        overlay = engine.Get<AdOverlay>();
        gate = new AdInputGate(overlay, Keys);
    }

    public void Dispose() => AdNetwork.current.Reset();

    void Show(AdKind kind)
    {
        FullScreenAd ad = kind == AdKind.Rewarded ? new RewardedAd("test-rewarded") : new InterstitialAd("test-interstitial");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.LoadAd(new AdRequest.Builder().Build());
        // On the manual clock the load is completed by hand here, so that the ad is ready when
        // Show is called next.
        AdNetwork.current.CompletePendingLoads();
        ad.Show();
        Assert.NotNull(overlay.current);
    }

    /// <summary>One poll: the keys named are held, the mouse is at <paramref name="mouse"/>; gives what the game sees.</summary>
    (bool[] keys, Vector2 mouse, bool down) Poll(Vector2 mouse, bool down, params KeyCode[] keys)
    {
        Array.Clear(held);
        foreach (var k in keys) held[(int)k] = true;
        // The left button reaches the gate twice, as a key and as the down flag, and the two must
        // agree as they would in a real frame.
        if (down) held[(int)KeyCode.Mouse0] = true;
        gate.Filter(held, ref mouse, ref down, W, H);
        // The keys are cloned because the next Poll clears held; without the copy, an earlier
        // result would change under the test that kept it.
        return ((bool[])held.Clone(), mouse, down);
    }

    static Vector2 CloseCentre(AdKind kind)
    {
        var r = AdLayout.For(W, H, kind == AdKind.Rewarded).close;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void While_an_ad_shows_the_game_sees_no_keys_no_press_and_a_resting_pointer()
    {
        // This poll also gives the gate the last pointer position the game saw, (300, 400), which
        // is where the pointer must rest while the ad is up.
        var before = Poll(new Vector2(300, 400), false, KeyCode.W);
        Assert.True(before.keys[(int)KeyCode.W]);

        Show(AdKind.Interstitial);
        var during = Poll(new Vector2(900, 500), true, KeyCode.W, KeyCode.E, KeyCode.G);
        Assert.DoesNotContain(true, during.keys);
        Assert.False(during.down);
        Assert.Equal(new Vector2(300, 400), during.mouse);
        Assert.NotNull(overlay.current); // a click away from the close button does nothing

        overlay.Close();
        var after = Poll(new Vector2(910, 505), true, KeyCode.W);
        Assert.False(after.keys[(int)KeyCode.W]); // still the same press as during the ad
        Assert.False(after.down);
        Assert.Equal(new Vector2(910, 505), after.mouse);

        // Nothing is held in this poll, and that release is what lets the next press of W and the
        // button through.
        Poll(new Vector2(910, 505), false);
        var fresh = Poll(new Vector2(910, 505), true, KeyCode.W);
        Assert.True(fresh.keys[(int)KeyCode.W]);
        Assert.True(fresh.down);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]      // the close button has the keys' focus
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadSouth)]
    [InlineData(KeyCode.GamepadEast)]
    public void A_close_key_closes_the_ad_and_does_not_reach_the_game_until_it_is_let_go(KeyCode key)
    {
        Show(AdKind.Rewarded);
        // The poll that closes the ad must already hide the key, or the game would act on the same
        // press, for instance by opening its pause menu.
        var esc = Poll(Vector2.Zero, false, key);
        Assert.Null(overlay.current);
        Assert.Equal(new[] { "closed" }, events);
        Assert.False(esc.keys[(int)key]);
        Assert.False(Poll(Vector2.Zero, false, key).keys[(int)key]);

        Poll(Vector2.Zero, false);
        Assert.True(Poll(Vector2.Zero, false, key).keys[(int)key]); // the next press reaches the game
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Ad", "Skip (no reward)")]
    [InlineData(SystemLanguage.Ukrainian, "Реклама", "Пропустити (без нагороди)")]
    [InlineData(SystemLanguage.Russian, "Реклама", "Пропустить (без награды)")]
    [InlineData(SystemLanguage.German, "Ad", "Skip (no reward)")]
    public void The_ads_words_are_in_the_players_language(SystemLanguage lang, string ad, string skip)
    {
        Assert.Equal(ad, AdTexts.Ad(lang));
        Assert.Equal(skip, AdTexts.Skip(lang));
        // Comparing two bools with NotEqual means exactly one is true: Ukrainian and Russian must
        // differ from the English text, and the other languages must equal it. German is the row
        // that shows the fall back to English.
        Assert.NotEqual(lang is SystemLanguage.Ukrainian or SystemLanguage.Russian,
            AdTexts.RewardNote(lang) == "Your reward comes when the video ends");
        Assert.NotEqual(lang is SystemLanguage.Ukrainian or SystemLanguage.Russian,
            AdTexts.Body("Stay awake. Stay alert.", lang) == "Stay awake. Stay alert.");
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "close", "close", true)]
    [InlineData(AdKind.Interstitial, "close", "middle", false)]   // pressed on the button, let go elsewhere
    [InlineData(AdKind.Interstitial, "middle", "close", false)]   // pressed elsewhere, let go on the button
    [InlineData(AdKind.Rewarded, "close", "close", true)]
    [InlineData(AdKind.Rewarded, "skip", "skip", true)]            // the wide skip button, left of where the cross sits
    [InlineData(AdKind.Interstitial, "skip", "skip", false)]       // an interstitial's cross is small
    public void A_click_on_the_close_button_closes_the_ad(AdKind kind, string pressAt, string releaseAt, bool closes)
    {
        Show(kind);
        var cross = CloseCentre(AdKind.Interstitial);
        // The point lies 120 pixels left of the middle of the rewarded ad's button: still inside
        // that wide button, but outside an interstitial's small cross.
        var skipOnly = CloseCentre(AdKind.Rewarded) - new Vector2(120, 0);
        Vector2 At(string where) => where switch { "close" => cross, "skip" => skipOnly, _ => new Vector2(W / 2f, H / 2f) };

        // The pointer first arrives with the button up, so the next poll is a fresh press at that
        // place. The third poll moves it while held, and the last one lets go.
        Poll(At(pressAt), false);
        Poll(At(pressAt), true);
        Poll(At(releaseAt), true);
        Assert.NotNull(overlay.current); // nothing happens on the press
        Poll(At(releaseAt), false);
        Assert.Equal(closes, overlay.current is null);
        // Counting the events also catches an ad that reports its closing twice.
        Assert.Equal(closes ? 1 : 0, events.Count);
    }
}
