using System;

namespace SteelWarden.Platform.Ads;

/// <summary>A video that the player chooses to watch for a reward. It pays (<see cref="OnUserEarnedReward"/>,
/// then <see cref="FullScreenAd.OnAdClosed"/>) only when watched to the end (<see cref="AdOverlay.rewardedSeconds"/>);
/// closed early it raises only <see cref="FullScreenAd.OnAdClosed"/>.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string adUnitId) : base(adUnitId, AdKind.Rewarded) { }

    /// <summary>The video was watched to the end; carries what the network says it is worth. Main thread, just before OnAdClosed.</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    private protected override void Finished() => Raise(OnUserEarnedReward, (network ?? AdNetwork.current).reward, nameof(OnUserEarnedReward));
}
