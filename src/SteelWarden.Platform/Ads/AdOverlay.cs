using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Ads;

/// <summary>The full-screen ad over the game: at most one at a time, put there by <see cref="FullScreenAd.Show"/>.
/// Reached as <c>engine.Get&lt;AdOverlay&gt;()</c>. It counts real time: by itself in frame step 5 (the frame's
/// unscaled delta) while <see cref="autoAdvance"/> is on, or through <see cref="Advance"/>.
/// When the time is up the ad closes by itself: an interstitial raises OnAdClosed; a rewarded video raises
/// OnUserEarnedReward, then OnAdClosed. <see cref="PressClose"/> (the close button, or Escape) closes it early:
/// OnAdClosed only. All of this is main-thread work, and the notifications are raised on the main thread, inside
/// the call that ends the ad. The overlay outlives scene loads (the closed handler of an ad may load a scene).</summary>
public sealed class AdOverlay : EngineSystem
{
    /// <summary>Countdown of an interstitial, real seconds.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>Length of a rewarded video, real seconds.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Advance by the frame's real delta in frame step 5. Off, only <see cref="Advance"/> moves the ad on.</summary>
    public bool autoAdvance = true;

    /// <summary>The ad on screen, or null. Read it every frame to draw it.</summary>
    public ShowingAd? current { get; private set; }
    public bool isShowing => current is not null;

    int shown;

    /// <summary>The ad on screen has been on for <paramref name="realDt"/> more real seconds; closes it when its time is up.</summary>
    public void Advance(float realDt)
    {
        var s = current;
        if (s is null || !(realDt > 0f)) return;
        s.elapsed += realDt;
        if (s.elapsed >= s.duration) End(s, watchedToEnd: true);
    }

    /// <summary>The player pressed the close button, or Escape. Returns true when an ad was on screen and took
    /// the press (so it must not reach the game).</summary>
    public bool PressClose() => Close();

    /// <summary>Takes the ad off screen now, before its time is up: OnAdClosed only, no reward.
    /// Returns false when no ad was on screen.</summary>
    public bool Close()
    {
        var s = current;
        if (s is null) return false;
        End(s, watchedToEnd: s.elapsed >= s.duration);
        return true;
    }

    protected internal override void UiEvents()
    {
        if (autoAdvance && current is not null) Advance(engine.time.unscaledDeltaTime);
    }

    internal void Begin(FullScreenAd ad)
    {
        float duration = ad.kind == AdKind.Rewarded ? rewardedSeconds : interstitialSeconds;
        current = new ShowingAd(ad, duration, Creatives[shown++ % Creatives.Length]);
    }

    /// <summary>A destroyed ad leaves without notifications.</summary>
    internal void Drop(FullScreenAd ad)
    {
        if (current?.ad == ad) current = null;
    }

    void End(ShowingAd s, bool watchedToEnd)
    {
        // off the screen first, so a closed handler may show the next ad
        current = null;
        s.ad.Closed(watchedToEnd);
    }

    static readonly AdCreative[] Creatives =
    {
        new("Lantern & Wick", "Light that lasts the whole night.", Color.FromBytes(40, 34, 28), Color.FromBytes(255, 196, 90)),
        new("Bolt Street Hardware", "Every spanner, every size. Open till late.", Color.FromBytes(24, 38, 52), Color.FromBytes(120, 200, 255)),
        new("Quiet Step Shoes", "Soft soles for creaky floors.", Color.FromBytes(30, 44, 32), Color.FromBytes(150, 230, 140)),
        new("Night Owl Coffee", "Stay awake. Stay alert.", Color.FromBytes(48, 26, 30), Color.FromBytes(255, 130, 120)),
    };
}
