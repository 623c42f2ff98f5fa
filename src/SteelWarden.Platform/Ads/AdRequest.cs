namespace SteelWarden.Platform.Ads;

/// <summary>What an ad load asks the network for. The game sends an empty request
/// (<c>new AdRequest.Builder().Build()</c>); the builder is there so a request reads the way it does on phones.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    /// <summary>Builds an <see cref="AdRequest"/>.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
