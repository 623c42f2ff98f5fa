/*
 * Checks the order of work within a frame, and how the engine handles fixed steps, stalls, posted
 * work and seeded random numbers. Recorder logs the callbacks it receives, and the first test
 * compares that list over two frames. The tests pass each frame's length themselves, so the step
 * counts do not depend on the speed of the machine.
 */
namespace SteelWarden.Platform.Tests.Core;

/// <summary>Writes what the engine calls, in order, into a shared list.</summary>
public sealed class Recorder : MonoBehaviour
{
    public List<string> log = new();
    void Awake() => log.Add("Awake");
    void OnEnable() => log.Add("OnEnable");
    void Start() { log.Add("Start"); StartCoroutine(Loop()); }
    void FixedUpdate() => log.Add("Fixed");
    void Update() => log.Add("Update");
    void LateUpdate() => log.Add("Late");
    void OnDisable() => log.Add("OnDisable");
    void OnDestroy() => log.Add("OnDestroy");
    /// <summary>
    /// One turn of the loop spans one frame. Start runs it up to the first yield, so the first
    /// frame logs neither line and the second logs both.
    /// </summary>
    IEnumerator Loop()
    {
        while (true)
        {
            yield return null;
            log.Add("NextFrame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("EndOfFrame");
        }
    }
}

public class FrameTests
{
    [Fact]
    public void A_frame_runs_fixed_steps_then_update_coroutines_late_update_and_end_of_frame_in_that_order()
    {
        var e = new Engine();
        Recorder r = null!;
        // Awake and OnEnable have run by the time Build returns, while Start waits for the first
        // tick.
        e.Build(() => r = new GameObject("r").AddComponent<Recorder>());
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        r.log.Clear();

        e.Tick(0.02f);  // first frame: Start, then Update (fixed steps skip a script that hasn't started)
        Assert.Equal(new[] { "Start", "Update", "Late" }, r.log);
        r.log.Clear();

        e.Tick(0.02f);
        Assert.Equal(new[] { "Fixed", "Update", "NextFrame", "Late", "EndOfFrame" }, r.log);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.1f, 10, 50)]
    public void Fixed_steps_run_at_50_hz_whatever_the_frame_rate(float dt, int frames, int expectedSteps)
    {
        var e = new Engine();
        // The first frame is kept out of the count. Each row then covers one second, such as 10
        // frames of 0.1 s, and steps of 0.02 s make that 50; the tolerance of one allows for time
        // carried over between frames.
        e.Step(1, dt);
        int steps = 0;
        for (int i = 0; i < frames; i++) { e.Tick(dt); steps += e.time.fixedStepsThisFrame; }
        Assert.InRange(steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void A_long_stall_is_capped_and_a_stopped_clock_runs_no_fixed_steps()
    {
        var e = new Engine { maxFixedStepsPerFrame = 3 };
        // Lets the whole second through, so the step cap is what limits the tick: 50 steps would
        // fit and 3 run.
        e.time.maximumDeltaTime = 1f;
        e.Tick(1f);
        Assert.Equal(3, e.time.fixedStepsThisFrame);
        e.Tick(0.02f);
        Assert.Equal(1, e.time.fixedStepsThisFrame); // the backlog was dropped

        e.time.timeScale = 0f;
        e.Tick(0.5f);
        Assert.Equal(0, e.time.fixedStepsThisFrame);
        Assert.Equal(0f, e.time.deltaTime);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var e = new Engine();
        int main = Environment.CurrentManagedThreadId, ranOn = -1;
        var t = new Thread(() => e.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // After Join the work has surely been posted, so the -1 shows that Post only queued it.
        t.Start(); t.Join();
        Assert.Equal(-1, ranOn);
        e.Tick(0.016f);
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_and_stay_in_the_half_open_range()
    {
        var e = new Engine();
        Random.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 3)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        // The upper bound 3 is excluded, so 2 is the highest value and has to turn up. An empty
        // range returns its lower bound.
        Assert.Contains(2, a);
        Assert.Equal(5, Random.Range(5, 5));
    }
}
