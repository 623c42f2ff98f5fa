namespace SteelWarden.Platform.Ads;

/// <summary>A full-screen ad between two screens of the game. It closes by itself when its countdown
/// (<see cref="AdOverlay.interstitialSeconds"/>) runs out, or at once by its close button.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId, AdKind.Interstitial) { }
}
