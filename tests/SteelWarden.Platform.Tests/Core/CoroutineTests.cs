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
    public IEnumerator Forever() { while (true) { yield return null; log.Add(("tick", Time.frameCount)); } }
}

public class CoroutineTests
{
    static (Engine, Waiter) Setup()
    {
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
        e.Step(2, 0.1f);
        Assert.Empty(w.log);
        e.time.timeScale = 0f;
        e.Step(20, 0.1f);
        Assert.Empty(w.log);
        e.time.timeScale = 1f;
        e.Step(1, 0.1f);
        Assert.Single(w.log);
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

        w.StartCoroutine(w.Forever());
        e.Step(1);
        Object.Destroy(w.gameObject);
        e.Step(3);
        Assert.Equal(n + 2, w.log.Count); // one more tick in the frame whose end destroys it
    }

    [Fact]
    public void Starting_a_coroutine_on_an_inactive_object_does_nothing()
    {
        var (e, w) = Setup();
        e.log.echo = false;
        w.gameObject.SetActive(false);
        var c = w.StartCoroutine(w.NextFrame());
        e.Step(2);
        Assert.True(c.isDone);
        Assert.Empty(w.log);
    }
}
