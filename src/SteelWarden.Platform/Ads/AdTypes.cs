namespace SteelWarden.Platform;

/// <summary>The two kinds of full-screen ad.</summary>
public enum AdKind { Interstitial, Rewarded }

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

/// <summary>How the simulated network answers a load.</summary>
public enum AdNetworkMode
{
    /// <summary>Every load fills after <see cref="AdNetwork.answerDelay"/>.</summary>
    Fill,
    /// <summary>Every load fails with <see cref="AdErrorCode.NoFill"/> after <see cref="AdNetwork.answerDelay"/>.</summary>
    NoFill,
    /// <summary>Every load fails with <see cref="AdErrorCode.NetworkError"/> after <see cref="AdNetwork.answerDelay"/>.</summary>
    Fail,
    /// <summary>Every load fills, but only after <see cref="AdNetwork.slowDelay"/>.</summary>
    Slow,
}

public enum AdErrorCode { NoFill, NetworkError }

/// <summary>Arguments of <see cref="FullScreenAd.OnAdFailedToLoad"/>.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(AdErrorCode code, string message) { Code = code; Message = message; }
    public AdErrorCode Code { get; }
    public string Message { get; }
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What the network says a watched rewarded video is worth (the game pays its own fixed amount).</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
    public override string ToString() => $"{Amount} {Type}";
}
