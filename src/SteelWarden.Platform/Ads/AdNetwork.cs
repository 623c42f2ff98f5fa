using System;
using System.Collections.Generic;
using System.Threading;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Ads;

/// <summary>The ad network behind <see cref="InterstitialAd"/> and <see cref="RewardedAd"/>. It needs no connection:
/// every load is answered after a short delay, on a worker thread, the way a phone's ad client answers from its
/// background thread. The environment variable STEELWARDEN_ADS picks how it answers (fill, nofill, fail, slow);
/// tests set <see cref="mode"/> and switch to the manual clock to make loads finish exactly when they say.
///
/// Each engine has a network of its own (<c>engine.Get&lt;AdNetwork&gt;()</c>, or <see cref="current"/> for the
/// engine on this thread); an ad uses the network of the engine that loaded it. The answer of a load follows the
/// mode and delays in force when <see cref="FullScreenAd.LoadAd"/> was called.</summary>
public sealed class AdNetwork : EngineSystem
{
    public const string ModeVariable = "STEELWARDEN_ADS";
    public const float DefaultAnswerDelay = 0.3f;
    public const float DefaultSlowDelay = 5f;

    /// <summary>The network of the engine on this thread.</summary>
    public static AdNetwork current => Engine.Current.Get<AdNetwork>();

    public AdNetwork() => mode = ModeFromEnvironment();

    /// <summary>Where STEELWARDEN_ADS is read (tests give their own).</summary>
    public Func<string, string?> environment = Environment.GetEnvironmentVariable;
    /// <summary>How loads are answered; from STEELWARDEN_ADS when the network starts (fill if unset).</summary>
    public volatile AdNetworkMode mode;
    /// <summary>Seconds before a load is answered in the fill, nofill and fail modes.</summary>
    public float answerDelay = DefaultAnswerDelay;
    /// <summary>Seconds before a load fills in the slow mode.</summary>
    public float slowDelay = DefaultSlowDelay;
    /// <summary>What a watched rewarded video is reported to be worth.</summary>
    public Reward reward = new("coins", 10);

    readonly object gate = new();
    readonly List<Pending> waiting = new();     // manual clock
    readonly HashSet<Pending> timed = new();    // real clock, kept alive until they fire
    bool manual;
    double manualNow;
    long sent;

    /// <summary>Waits on a completion batch of the manual clock before giving up.</summary>
    public TimeSpan completionTimeout = TimeSpan.FromSeconds(10);

    /// <summary>With the manual clock on, loads wait until <see cref="Advance"/> or <see cref="CompletePendingLoads"/>
    /// moves the network's time past their delay; off (the default), they are answered after their delay in real time.</summary>
    public bool manualClock
    {
        get { lock (gate) return manual; }
        set { lock (gate) manual = value; }
    }

    /// <summary>Seconds the manual clock has moved since the last <see cref="Reset"/>.</summary>
    public double manualTime { get { lock (gate) return manualNow; } }

    /// <summary>Loads sent and not answered yet (either clock).</summary>
    public int pendingLoads { get { lock (gate) return waiting.Count + timed.Count; } }

    /// <summary>Moves the manual clock on by <paramref name="seconds"/> and answers every load whose delay has run out,
    /// in the order they fall due, on a worker thread; returns once their notifications have been raised.
    /// Returns how many loads were answered.</summary>
    public int Advance(float seconds)
    {
        List<Pending> due;
        lock (gate)
        {
            if (seconds > 0f) manualNow += seconds;
            due = TakeDue(manualNow);
        }
        return RunOnWorker(due);
    }

    /// <summary>Answers every load waiting on the manual clock, whatever its delay (the clock jumps to the last one),
    /// on a worker thread, and returns once their notifications have been raised. Returns how many loads were answered.</summary>
    public int CompletePendingLoads()
    {
        List<Pending> due;
        lock (gate)
        {
            for (int i = 0; i < waiting.Count; i++) manualNow = Math.Max(manualNow, waiting[i].due);
            due = TakeDue(double.PositiveInfinity);
        }
        return RunOnWorker(due);
    }

    /// <summary>Back to how a new network starts: the mode from STEELWARDEN_ADS (through <see cref="environment"/>), default delays and reward, the real clock.
    /// Loads still out are never answered (their ads stay loading).</summary>
    public void Reset()
    {
        lock (gate)
        {
            foreach (var p in timed) p.timer?.Dispose();
            timed.Clear();
            waiting.Clear();
            manual = false;
            manualNow = 0;
        }
        mode = ModeFromEnvironment();
        answerDelay = DefaultAnswerDelay;
        slowDelay = DefaultSlowDelay;
        reward = new Reward("coins", 10);
    }

    /// <summary>Reads a mode name as STEELWARDEN_ADS takes it: fill, nofill, fail or slow, in any case; empty means fill.</summary>
    public static bool TryParseMode(string? text, out AdNetworkMode result)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "fill": result = AdNetworkMode.Fill; return true;
            case "nofill" or "no-fill" or "no_fill": result = AdNetworkMode.NoFill; return true;
            case "fail": result = AdNetworkMode.Fail; return true;
            case "slow": result = AdNetworkMode.Slow; return true;
            default: result = AdNetworkMode.Fill; return false;
        }
    }

    AdNetworkMode ModeFromEnvironment()
    {
        var text = environment(ModeVariable);
        if (!TryParseMode(text, out var m))
            Console.Error.WriteLine($"warning: {ModeVariable}='{LogText.Outside(text, 80)}' is not fill, nofill, fail or slow; ads fill");
        return m;
    }

    // ---------------------------------------------------------------- requests

    sealed class Pending
    {
        public required FullScreenAd ad;
        public required int generation;
        public required AdNetworkMode mode;
        public double due;
        public long order;
        public Timer? timer;

        public void Answer() => ad.Answer(generation, mode switch
        {
            AdNetworkMode.NoFill => new AdFailedToLoadEventArgs(AdErrorCode.NoFill, "no fill"),
            AdNetworkMode.Fail => new AdFailedToLoadEventArgs(AdErrorCode.NetworkError, "network error: the ad server could not be reached"),
            _ => null,
        });
    }

    internal void Send(FullScreenAd ad, int generation)
    {
        var m = mode;
        float delay = m == AdNetworkMode.Slow ? slowDelay : answerDelay;
        if (!(delay >= 0f)) delay = 0f;
        var p = new Pending { ad = ad, generation = generation, mode = m };
        lock (gate)
        {
            p.order = sent++;
            if (manual)
            {
                p.due = manualNow + delay;
                waiting.Add(p);
                return;
            }
            timed.Add(p);
            // the timer answers on a pool thread; the set keeps it alive until then
            p.timer = new Timer(s => FireTimed((Pending)s!), p, (long)Math.Ceiling(delay * 1000.0), Timeout.Infinite);
        }
    }

    void FireTimed(Pending p)
    {
        lock (gate)
        {
            if (!timed.Remove(p)) return; // dropped by Reset
            p.timer?.Dispose();
        }
        p.Answer();
    }

    List<Pending> TakeDue(double now)
    {
        // a microsecond of slack: steps of float seconds (0.29 + 0.01) reach a 0.3 s delay
        now += 1e-6;
        var due = new List<Pending>();
        for (int i = 0; i < waiting.Count; i++) if (waiting[i].due <= now) due.Add(waiting[i]);
        waiting.RemoveAll(p => p.due <= now);
        due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        return due;
    }

    int RunOnWorker(List<Pending> due)
    {
        if (due.Count == 0) return 0;
        // a thread of its own, so the answers never run inline on the caller's thread
        var worker = new Thread(() => { foreach (var p in due) p.Answer(); }) { IsBackground = true, Name = "ad network" };
        worker.Start();
        if (!worker.Join(completionTimeout))
            throw new TimeoutException($"ad network: {due.Count} answers did not finish within {completionTimeout.TotalSeconds} s (a handler blocked?)");
        return due.Count;
    }
}
