/*
 * Carries the code and message of a failed ad load, set once when AdNetwork builds its answer.
 */
using System;

namespace SteelWarden.Platform.Ads;

public enum AdErrorCode { NoFill, NetworkError }

/// <summary>Arguments of <see cref="FullScreenAd.OnAdFailedToLoad"/>.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(AdErrorCode code, string message) { Code = code; Message = message; }
    public AdErrorCode Code { get; }
    public string Message { get; }
    /// <summary>
    /// A load answered in the nofill mode reads "NoFill: no fill".
    /// </summary>
    public override string ToString() => $"{Code}: {Message}";
}
