namespace SteelWarden.Platform;

/// <summary>The full-screen ad on screen, as the desktop program draws it. All times are real seconds: an ad plays
/// on while the game's time scale is 0.</summary>
public sealed class ShowingAd
{
    internal ShowingAd(FullScreenAd ad, float duration, AdCreative creative)
    {
        this.ad = ad;
        this.duration = duration;
        this.creative = creative;
    }

    public readonly FullScreenAd ad;
    public AdKind kind => ad.kind;
    public string adUnitId => ad.adUnitId;
    /// <summary>What the ad shows.</summary>
    public readonly AdCreative creative;
    /// <summary>Interstitial: its countdown; rewarded: the length of the video.</summary>
    public readonly float duration;
    /// <summary>Real seconds on screen so far.</summary>
    public float elapsed { get; internal set; }
    public float remaining => MathF.Max(0f, duration - elapsed);
    /// <summary>Whole seconds left, for the countdown text (3, 2, 1).</summary>
    public int countdown => (int)MathF.Ceiling(remaining);
    /// <summary>0..1, for the rewarded video's progress bar.</summary>
    public float progress => duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
    /// <summary>The close button is there from the start. On a rewarded video, pressing it before the end forfeits the reward.</summary>
    public bool closeForfeitsReward => kind == AdKind.Rewarded && elapsed < duration;
}

/// <summary>The made-up advertiser of a showing: a title, a line of text and a colour to draw it in.</summary>
public readonly record struct AdCreative(string headline, string body, Color background, Color accent);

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
