using System.Collections.Concurrent;

namespace SteelWarden.Platform.Tests.Ads;

/// <summary>An engine on the test's thread and the network on the manual clock, filling, with the shipped delays.
/// Notifications are written to <see cref="events"/> as "name" and their thread to <see cref="threads"/>.</summary>
public sealed class AdFixture : IDisposable
{
    public readonly Engine engine = new();
    public readonly List<(LogType type, string text)> log = new();
    public readonly ConcurrentQueue<string> events = new();
    public readonly ConcurrentDictionary<string, int> threads = new();
    public readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdFixture()
    {
        AdNetwork.current.Reset();
        AdNetwork.current.mode = AdNetworkMode.Fill;
        AdNetwork.current.manualClock = true;
        engine.log.echo = false;
        engine.log.capture = log;
    }

    public void Dispose() => AdNetwork.current.Reset();

    public AdOverlay overlay => engine.Get<AdOverlay>();

    public static AdRequest Request() => new AdRequest.Builder().Build();

    public T Watch<T>(T ad) where T : FullScreenAd
    {
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.OnAdFailedToLoad += (_, e) => Note("failed " + e.Code);
        ad.OnAdOpening += (_, _) => Note("opening");
        ad.OnAdClosed += (_, _) => Note("closed");
        if (ad is RewardedAd r) r.OnUserEarnedReward += (_, e) => Note($"reward {e.Amount} {e.Type}");
        return ad;
    }

    void Note(string what)
    {
        events.Enqueue(what);
        threads[what.Split(' ')[0]] = Environment.CurrentManagedThreadId;
    }

    /// <summary>A watched ad of <paramref name="kind"/>, loaded and ready.</summary>
    public FullScreenAd Loaded(AdKind kind)
    {
        FullScreenAd ad = kind == AdKind.Rewarded ? new RewardedAd("test-rewarded") : new InterstitialAd("test-interstitial");
        Watch(ad).LoadAd(Request());
        AdNetwork.current.CompletePendingLoads();
        Assert.True(ad.IsLoaded());
        events.Clear();
        return ad;
    }

    public string[] Taken()
    {
        var r = events.ToArray();
        events.Clear();
        return r;
    }
}
