/*
 * Tests how an ad loads through AdNetwork: a test makes an ad, calls LoadAd, and then lets the
 * network answer. The answer comes from CompletePendingLoads, which answers what is still out at
 * once, from Advance, which moves network time on, or by itself when manualClock is off. The
 * fixture f records the notifications of a watched ad in f.events and their threads in f.threads,
 * and Taken hands over the recorded events and empties the list. AdNetwork.current is shared
 * state, so a test sets its mode before the LoadAd it is meant to affect.
 */
namespace SteelWarden.Platform.Tests.Ads;

public sealed class AdLoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// fixture, and Dispose ends it even when the test fails.
    /// </summary>
    readonly AdFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_load_is_answered_on_a_worker_thread_and_work_posted_from_there_runs_on_the_main_thread_at_the_next_tick()
    {
        var ad = f.Watch(new InterstitialAd("unit"));
        int postedOn = 0;
        ad.OnAdLoaded += (_, _) => f.engine.Post(() => postedOn = Environment.CurrentManagedThreadId);

        ad.LoadAd(AdFixture.Request());
        Assert.Equal(AdState.Loading, ad.state);
        Assert.False(ad.IsLoaded());

        // The call returns how many loads it answered, and their handlers have run by then, so the
        // checks below need no waiting.
        Assert.Equal(1, AdNetwork.current.CompletePendingLoads());
        Assert.True(ad.IsLoaded());
        Assert.NotEqual(f.mainThread, f.threads["loaded"]);
        // No managed thread has the id 0, so a value still at 0 shows that the posted action waits
        // for the tick.
        Assert.Equal(0, postedOn);

        f.engine.Tick(0.016f);
        Assert.Equal(f.mainThread, postedOn);
    }

    [Fact]
    public void On_the_real_clock_a_load_is_answered_by_itself_on_a_worker_thread()
    {
        AdNetwork.current.manualClock = false;
        AdNetwork.current.answerDelay = 0.01f;
        var ad = new RewardedAd("unit");
        using var answered = new ManualResetEventSlim();
        int thread = 0;
        // The thread id is stored before Set, so the waiting test can't read it too early.
        ad.OnAdLoaded += (_, _) => { thread = Environment.CurrentManagedThreadId; answered.Set(); };

        ad.LoadAd(AdFixture.Request());

        // The ten seconds only limit a failing run; a good one goes on as soon as the handler
        // calls Set.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), "the load was never answered");
        Assert.NotEqual(f.mainThread, thread);
        Assert.True(ad.IsLoaded());
        Assert.Equal(0, AdNetwork.current.pendingLoads);
    }

    // what has been raised after 0.29 s, 0.3 s and 5 s of network time
    [Theory]
    [InlineData(AdNetworkMode.Fill, "", "loaded", "loaded")]
    [InlineData(AdNetworkMode.NoFill, "", "failed NoFill", "failed NoFill")]
    [InlineData(AdNetworkMode.Fail, "", "failed NetworkError", "failed NetworkError")]
    [InlineData(AdNetworkMode.Slow, "", "", "loaded")]
    public void Each_network_mode_answers_as_it_says_and_when(AdNetworkMode mode, string at029, string at03, string at5)
    {
        AdNetwork.current.mode = mode;
        var ad = f.Watch(new InterstitialAd("unit"));
        string? message = null;
        ad.OnAdFailedToLoad += (_, e) => message = e.Message;
        ad.LoadAd(AdFixture.Request());

        // Seen joins the events without taking them, so each expected column is the total so far:
        // "loaded" at 5 s also means that it was raised just once.
        string Seen() => string.Join(",", f.events);
        AdNetwork.current.Advance(0.29f);
        Assert.Equal(at029, Seen());
        AdNetwork.current.Advance(0.01f);
        Assert.Equal(at03, Seen());
        AdNetwork.current.Advance(4.7f);
        Assert.Equal(at5, Seen());

        Assert.Equal(at5 == "loaded", ad.IsLoaded());
        Assert.Equal(at5 == "loaded" ? AdState.Loaded : AdState.NotLoaded, ad.state);
        if (mode == AdNetworkMode.NoFill) Assert.Equal("no fill", message);
        if (mode == AdNetworkMode.Fail) Assert.StartsWith("network error", message);
    }

    [Theory]
    [InlineData("fill", AdNetworkMode.Fill)]
    [InlineData("nofill", AdNetworkMode.NoFill)]
    [InlineData(" FAIL ", AdNetworkMode.Fail)]
    [InlineData("Slow", AdNetworkMode.Slow)]
    [InlineData("", AdNetworkMode.Fill)]
    [InlineData("sometimes", AdNetworkMode.Fill)]
    public void The_environment_variable_sets_the_mode(string value, AdNetworkMode expected)
    {
        var network = AdNetwork.current;
        network.environment = n => n == AdNetwork.ModeVariable ? value : null;
        // Starts from a mode other than the expected one, so only Reset can make the check pass.
        // For "sometimes" the mode goes from Slow to Fill, which shows that an unknown word gives
        // the default and doesn't keep the old mode.
        network.mode = expected == AdNetworkMode.Fill ? AdNetworkMode.Slow : AdNetworkMode.Fill;
        network.Reset();
        Assert.Equal(expected, network.mode);
    }

    [Fact]
    public void Loading_twice_answers_twice_and_a_failure_does_not_undo_a_fill()
    {
        var ad = f.Watch(new InterstitialAd("unit"));
        ad.LoadAd(AdFixture.Request());
        // The mode changes while the first request is still out, yet that request is answered with
        // a fill: the mode that counts is the one at LoadAd, not the one at the answer.
        AdNetwork.current.mode = AdNetworkMode.NoFill;
        ad.LoadAd(AdFixture.Request());

        Assert.Equal(2, AdNetwork.current.CompletePendingLoads());
        Assert.Equal(new[] { "loaded", "failed NoFill" }, f.Taken());
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_and_the_network_carry_on()
    {
        var ad = f.Watch(new InterstitialAd("unit"));
        // The throwing handler is added before the one that sets later. A plain event call would
        // stop at the exception, so the handlers have to be called one by one.
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler fault");
        bool later = false;
        ad.OnAdLoaded += (_, _) => later = true;
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured); // the worker thread has no engine, so its log goes to standard error
        try
        {
            ad.LoadAd(AdFixture.Request());
            Assert.Equal(1, AdNetwork.current.CompletePendingLoads());
        }
        finally { Console.SetError(err); }

        Assert.True(later);
        Assert.True(ad.IsLoaded());
        Assert.Contains("handler fault", captured.ToString());
    }

    [Fact]
    public void A_destroyed_ad_drops_its_pending_answer_and_shows_nothing()
    {
        var ad = f.Watch(new RewardedAd("unit"));
        ad.LoadAd(AdFixture.Request());
        ad.Destroy();
        AdNetwork.current.CompletePendingLoads();
        // A load asked for after Destroy isn't sent at all, which the pending count of 0 below
        // confirms.
        ad.LoadAd(AdFixture.Request());
        ad.Show();

        Assert.Empty(f.Taken());
        Assert.Equal(0, AdNetwork.current.pendingLoads);
        Assert.Equal(AdState.Destroyed, ad.state);
        Assert.Null(f.overlay.current);
    }
}
