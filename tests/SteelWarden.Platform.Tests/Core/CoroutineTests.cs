/*
 * Checks when coroutines resume and when they end: timed waits, next-frame waits, end-of-frame
 * waits, a stopped clock, and an owner that is deactivated or destroyed. Setup builds an engine
 * with one Waiter, whose coroutines log a label and the frame number as they resume. The tests
 * start them between frames, step the engine and read the log. The frame count has already moved
 * on when Step returns, so a resume in the frame just run carries a number one lower.
 */
namespace SteelWarden.Platform.Tests.Core;

public sealed class Waiter : MonoBehaviour
{
    public List<(string what, int frame)> log = new();
    public IEnumerator Seconds(float s) { yield return new WaitForSeconds(s); log.Add(("seconds", Time.frameCount)); }
    public IEnumerator TwoEnds()
    {
        yield return WaitForEndOfFrame.Instance; log.Add(("end1", Time.frameCount));
        yield return WaitForEndOfFrame.Instance; log.Add(("end2", Time.frameCount));
    }
    public IEnumerator NextFrame() { yield return null; log.Add(("next", Time.frameCount)); }
    /// <summary>Waits, then stops the clock (a panel that freezes the game).</summary>
    public IEnumerator SecondsThenStop(float s, string what)
    {
        yield return new WaitForSeconds(s);
        log.Add((what, Time.frameCount));
        // The static Time works on the engine's own clock: the test reads this 0 back through
        // e.time.
        Time.timeScale = 0f;
    }
    public IEnumerator Forever() { while (true) { yield return null; log.Add(("tick", Time.frameCount)); } }
}

public class CoroutineTests
{
    static (Engine, Waiter) Setup()
    {
        // GameObject takes no engine argument, so the engine has to exist first. The one step
        // takes the Waiter through its first frame before a test starts anything.
        var e = new Engine();
        var w = new GameObject("w").AddComponent<Waiter>();
        e.Step(1);
        return (e, w);
    }

    [Fact]
    public void Seconds_are_scaled_time_and_a_stopped_clock_holds_the_wait()
    {
        var (e, w) = Setup();
        w.StartCoroutine(w.Seconds(0.25f));
        // 0.2 s have passed of the 0.25 s. The 20 frames with a stopped clock add nothing, so the
        // last frame brings the total to 0.3 s and ends the wait.
        e.Step(2, 0.1f);
        Assert.Empty(w.log);
        e.time.timeScale = 0f;
        e.Step(20, 0.1f);
        Assert.Empty(w.log);
        e.time.timeScale = 1f;
        e.Step(1, 0.1f);
        Assert.Single(w.log);
    }

    [Theory]
    [InlineData(0.25f, 0.26f)]   // both come due in one long frame
    [InlineData(0.25f, 0.25f)]   // due at the same moment
    [InlineData(0.26f, 0.25f)]   // the later one was started first
    public void A_coroutine_that_stops_the_clock_holds_the_timed_waits_due_after_it_in_the_same_frame(float first, float second)
    {
        var (e, w) = Setup();
        w.StartCoroutine(w.SecondsThenStop(first, "a"));
        w.StartCoroutine(w.SecondsThenStop(second, "b"));
        w.StartCoroutine(w.Forever());
        e.Step(2, 0.1f);
        e.Step(1, 0.1f); // 0.3 s: both due in this frame's pass
        // Whichever resumes first sets the scale to 0, and the other must then be held although it
        // is due too. The labels are not compared, so the order between them is left open.
        var resumed = w.log.Where(l => l.what is "a" or "b").ToList();
        Assert.Single(resumed);
        Assert.Equal(0f, e.time.timeScale);
        e.Step(10, 0.1f);
        Assert.Single(w.log, l => l.what is "a" or "b");
        Assert.Contains(w.log, l => l.what == "tick" && l.frame == e.time.frameCount - 1); // next-frame waits go on
        // The held wait is delayed, not lost: one frame with the clock running brings the count
        // from one to two.
        e.time.timeScale = 1f;
        e.Step(1, 0.1f);
        Assert.Equal(2, w.log.Count(l => l.what is "a" or "b"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coroutines_end_when_their_object_is_destroyed_not_at_the_end_of_the_frame(bool child)
    {
        var (e, w) = Setup();
        var parent = new GameObject("parent");
        if (child) w.transform.SetParent(parent.transform);
        // The first step uses 0.1 s, so this wait would end at 0.2 s in the second, the frame in
        // which the Destroy is pending.
        w.StartCoroutine(w.Seconds(0.15f));
        w.StartCoroutine(w.Forever());
        e.Step(1, 0.1f);
        int ticks = w.log.Count;
        Object.Destroy(child ? parent : w.gameObject); // the object goes at the end of the next frame
        e.Step(1, 0.1f); // the seconds are over in this frame's pass
        Assert.Equal(ticks, w.log.Count);
        // The variable still holds its reference, so this relies on the platform's own ==, which
        // reports a destroyed object as null. Assert.Null would test the plain reference and fail.
        Assert.True(w == null);
    }

    [Fact]
    public void A_wait_shorter_than_a_frame_resumes_in_the_next_frame_not_the_same()
    {
        var (e, w) = Setup();
        int f = e.time.frameCount;
        w.StartCoroutine(w.Seconds(0.001f));
        w.StartCoroutine(w.NextFrame());
        Assert.Empty(w.log);
        e.Step(1);
        // Both resume in the first frame stepped, in the order they were started.
        Assert.Equal(new[] { ("seconds", f), ("next", f) }, w.log);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_and_a_second_wait_in_the_next()
    {
        var (e, w) = Setup();
        int f = e.time.frameCount;
        w.StartCoroutine(w.TwoEnds()); // started outside a frame: the first end of frame is this coming frame's
        e.Step(1);
        Assert.Equal(new[] { ("end1", f) }, w.log);
        e.Step(1);
        Assert.Equal(("end2", f + 1), w.log[1]);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_coroutines_and_reactivating_does_not_revive_them()
    {
        var (e, w) = Setup();
        w.StartCoroutine(w.Forever());
        e.Step(2);
        int n = w.log.Count;
        w.gameObject.SetActive(false);
        e.Step(3);
        w.gameObject.SetActive(true);
        e.Step(3);
        Assert.Equal(n, w.log.Count);

        // A new start works on the reactivated object: one tick gives n + 1, and the three frames
        // after Destroy add none.
        w.StartCoroutine(w.Forever());
        e.Step(1);
        Object.Destroy(w.gameObject);
        e.Step(3);
        Assert.Equal(n + 1, w.log.Count); // none after the Destroy call, though the object stays to the frame's end
    }

    [Fact]
    public void Starting_a_coroutine_on_an_inactive_object_does_nothing()
    {
        var (e, w) = Setup();
        e.log.echo = false;
        w.gameObject.SetActive(false);
        // The call returns a handle that is already done, not null.
        var c = w.StartCoroutine(w.NextFrame());
        e.Step(2);
        Assert.True(c.isDone);
        Assert.Empty(w.log);
    }
}
