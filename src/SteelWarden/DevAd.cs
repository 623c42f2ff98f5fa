namespace SteelWarden.Desktop;

/// <summary>A developer's switch for looking at the ad overlay: with <c>STEELWARDEN_SHOW_AD=interstitial</c> (or
/// <c>rewarded</c>) the desktop program loads a test ad at start and puts it on screen as soon as the network fills it,
/// once. Read by the desktop program only; the game never sees it.</summary>
sealed class DevAd
{
    public const string Variable = "STEELWARDEN_SHOW_AD";

    readonly FullScreenAd ad;
    readonly AdOverlay overlay;
    bool shown;

    DevAd(FullScreenAd ad, AdOverlay overlay)
    {
        this.ad = ad;
        this.overlay = overlay;
    }

    /// <summary>The switch as the environment sets it, or null when it is off; an unknown value is reported and ignored.</summary>
    public static DevAd? FromEnvironment(Engine engine, Action<string> say)
    {
        string? v = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (string.IsNullOrEmpty(v)) return null;
        FullScreenAd? ad = v.ToLowerInvariant() switch
        {
            "interstitial" => new InterstitialAd("desktop-test-interstitial"),
            "rewarded" => new RewardedAd("desktop-test-rewarded"),
            _ => null,
        };
        if (ad is null)
        {
            say($"{Variable}: '{LogText.Outside(v, 80)}' is neither interstitial nor rewarded; no test ad");
            return null;
        }
        say($"{Variable}: a test {ad.kind} ad goes on screen once the network fills it");
        ad.LoadAd(new AdRequest.Builder().Build());
        return new DevAd(ad, engine.Get<AdOverlay>());
    }

    /// <summary>Before each frame, on the main thread.</summary>
    public void Tick()
    {
        if (shown || overlay.current is not null || !ad.IsLoaded()) return;
        shown = true;
        ad.Show();
    }
}
