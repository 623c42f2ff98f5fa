using System;
using SteelWarden.Platform.Core;
using Debug = SteelWarden.Platform.Core.Debug;

namespace SteelWarden.Platform.Ads;

/// <summary>A full-screen ad of one ad unit: create it, load it, show it once, load it again.
///
/// Threads, as on a phone:
/// <list type="bullet">
/// <item><see cref="OnAdLoaded"/> and <see cref="OnAdFailedToLoad"/> come on the ad network's worker thread, never
/// the main thread. A handler that touches the game must hand its work to the main thread
/// (<see cref="Engine.Post"/> or <see cref="MainThreadDispatcher"/>).</item>
/// <item><see cref="OnAdOpening"/> comes on the thread that calls <see cref="Show"/> (the main thread).</item>
/// <item><see cref="OnAdClosed"/> (and the rewarded video's <see cref="RewardedAd.OnUserEarnedReward"/>) come on the
/// main thread, from <see cref="AdOverlay"/>: in frame step 5 when the ad's time is up, or inside
/// <see cref="AdOverlay.PressClose"/> / <see cref="AdOverlay.Close"/>.</item>
/// </list>
/// <see cref="LoadAd"/>, <see cref="IsLoaded"/> and <see cref="Destroy"/> are safe from any thread;
/// <see cref="Show"/> belongs to the main thread, with the engine bound.
/// An exception thrown by a handler is logged and does not reach the network or the frame.</summary>
public abstract class FullScreenAd
{
    readonly object gate = new();
    AdState state_;
    // Show and Destroy bump the generation: answers to requests sent before are dropped
    int generation;
    int requestsOut;
    /// <summary>The network of the engine that first loaded the ad.</summary>
    private protected AdNetwork? network;
    AdOverlay? showingOn;

    private protected FullScreenAd(string adUnitId, AdKind kind)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        this.adUnitId = adUnitId;
        this.kind = kind;
    }

    public string adUnitId { get; }
    public AdKind kind { get; }
    public AdState state { get { lock (gate) return state_; } }

    /// <summary>A load filled. Worker thread.</summary>
    public event EventHandler<EventArgs>? OnAdLoaded;
    /// <summary>A load came back empty ("no fill") or the network failed. Worker thread.</summary>
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    /// <summary>The ad went on screen. The thread that called <see cref="Show"/>.</summary>
    public event EventHandler<EventArgs>? OnAdOpening;
    /// <summary>The ad left the screen (time up or closed by the player). Main thread, once per showing.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Sends a request; the answer comes later on the network's worker thread. Loading again while a
    /// request is out, or while already loaded, is fine: each request answers once. Ignored while showing or destroyed.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int gen;
        AdState was;
        lock (gate)
        {
            was = state_;
            if (was is AdState.NotLoaded) state_ = AdState.Loading;
            if (was is not (AdState.Showing or AdState.Destroyed)) requestsOut++;
            gen = generation;
        }
        if (was is AdState.Showing or AdState.Destroyed)
        {
            Debug.Log($"Ads: {kind} '{adUnitId}' is {was}; load ignored");
            return;
        }
        (network ??= AdNetwork.current).Send(this, gen);
    }

    /// <summary>True only when <see cref="Show"/> would put the ad on screen now.</summary>
    public bool IsLoaded()
    {
        lock (gate) return state_ == AdState.Loaded;
    }

    /// <summary>Puts a loaded ad on screen (it becomes <see cref="AdOverlay.current"/> of the engine on this thread)
    /// and raises <see cref="OnAdOpening"/>. An ad that is not loaded, or a second ad while one is on screen, does nothing but log a line.</summary>
    public void Show()
    {
        var engine = Engine.CurrentOrNull;
        var overlay = engine?.Get<AdOverlay>();
        string? refused = null;
        lock (gate)
        {
            if (state_ != AdState.Loaded) refused = $"Ads: {kind} '{adUnitId}' is not loaded ({state_}); show ignored";
            else if (overlay is null) refused = $"Ads: no engine runs on this thread; {kind} '{adUnitId}' not shown";
            else if (overlay.current is not null) refused = $"Ads: another ad is on screen; {kind} '{adUnitId}' not shown";
            else
            {
                state_ = AdState.Showing;
                generation++;
                requestsOut = 0;
                showingOn = overlay;
            }
        }
        if (refused is not null) { Debug.Log(refused); return; }
        overlay!.Begin(this);
        Raise(OnAdOpening, EventArgs.Empty, nameof(OnAdOpening));
    }

    /// <summary>Ends the ad for good: it leaves the screen at once (no notifications), and loads, shows and pending answers are ignored.</summary>
    public void Destroy()
    {
        AdOverlay? overlay;
        lock (gate)
        {
            if (state_ == AdState.Destroyed) return;
            overlay = state_ == AdState.Showing ? showingOn : null;
            state_ = AdState.Destroyed;
            generation++;
            requestsOut = 0;
            showingOn = null;
        }
        overlay?.Drop(this);
    }

    /// <summary>The network's answer to a request sent at <paramref name="gen"/>; null error means a fill. Worker thread.</summary>
    internal void Answer(int gen, AdFailedToLoadEventArgs? error)
    {
        lock (gate)
        {
            if (gen != generation || state_ is AdState.Showing or AdState.Destroyed) return;
            requestsOut--;
            if (error is null) state_ = AdState.Loaded;
            else if (state_ == AdState.Loading && requestsOut == 0) state_ = AdState.NotLoaded;
        }
        if (error is null) Raise(OnAdLoaded, EventArgs.Empty, nameof(OnAdLoaded));
        else Raise(OnAdFailedToLoad, error, nameof(OnAdFailedToLoad));
    }

    /// <summary>The overlay took the ad off screen. Main thread.</summary>
    internal void Closed(bool watchedToEnd)
    {
        lock (gate)
        {
            if (state_ != AdState.Showing) return;
            state_ = AdState.NotLoaded; // the creative is spent
            showingOn = null;
        }
        if (watchedToEnd) Finished();
        Raise(OnAdClosed, EventArgs.Empty, nameof(OnAdClosed));
    }

    /// <summary>Runs before <see cref="OnAdClosed"/> when the ad stayed on screen to the end of its time.</summary>
    private protected virtual void Finished() { }

    private protected void Raise<T>(EventHandler<T>? handlers, T args, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler<T>)d)(this, args); }
            catch (Exception ex) { Debug.LogError($"Exception in {name} handler of {kind} '{adUnitId}': {ex}"); }
        }
    }

    public override string ToString() => $"{kind} '{adUnitId}' ({state})";
}
