namespace SteelWarden.Platform.Ads;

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
