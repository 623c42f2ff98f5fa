using System;

namespace SteelWarden.Platform.Ads;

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
