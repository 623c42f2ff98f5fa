namespace SteelWarden.Platform.Ads;

/// <summary>Where a full-screen ad is in its life. An ad is single-use: closing it brings it back to
/// <see cref="NotLoaded"/>, and it must be loaded again before it can be shown again.</summary>
public enum AdState
{
    /// <summary>Never loaded, its last load failed, or its creative was spent by a showing.</summary>
    NotLoaded,
    /// <summary>A request is out; the answer comes on the network's worker thread.</summary>
    Loading,
    /// <summary>Ready: <see cref="FullScreenAd.Show"/> will show it now.</summary>
    Loaded,
    /// <summary>On screen, in <see cref="AdOverlay.current"/>.</summary>
    Showing,
    /// <summary>Destroyed: loads and shows are ignored, pending answers are dropped.</summary>
    Destroyed,
}
