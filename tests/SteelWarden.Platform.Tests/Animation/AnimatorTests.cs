/*
 * Tests the Animator by stepping an engine in fixed time steps and reading back the state name,
 * the angle of a child object and the event calls noted by EventSink. Most tests start from Make,
 * which builds a door whose controller comes from Door, and then set parameters or speed before
 * stepping on. Animation events reach scripts by method name, so the names given to Event must
 * match the methods of EventSink. The second test class covers who receives an event and what
 * happens when nobody does.
 */
namespace SteelWarden.Platform.Tests.Animation;

public sealed class EventSink : MonoBehaviour
{
    public List<string> calls = new();
    /// <summary>
    /// These methods have no caller in C#; the animator finds them by name, so renaming one
    /// silences its event.
    /// </summary>
    void Step() => calls.Add("Step");
    void Blow(int n) => calls.Add("Blow" + n);
}

public class AnimatorTests
{
    /// <summary>
    /// Builds three states: closed has no clip, open turns the hinge by 90 degrees in 1 s, and walk
    /// loops every 0.5 s. The state declared first is the one the animator starts in. The walk can
    /// be entered from any state once action is 1.
    /// </summary>
    static AnimatorController Door(bool unscaled = false)
    {
        var open = new AnimationClip("open", 1f)
            .Curve("Hinge", AnimProperty.LocalEuler, new Keyframe(0, Vector4.Zero), new Keyframe(1, new Vector4(0, 90, 0, 0)))
            .Event(0.5f, "Step");
        var walk = new AnimationClip("walk", 0.5f, loop: true).Event(0.25f, "Blow", 2);
        var c = new AnimatorController("door") { unscaledTime = unscaled }.Bool("isOpen").Int("action");
        c.State("closed", null);
        c.State("open", open);
        c.State("walk", walk);
        c.Transition("closed", "open", AnimatorController.If("isOpen"));
        c.Transition("open", "closed", AnimatorController.IfNot("isOpen"));
        c.AnyTransition("walk", AnimatorController.Eq("action", 1));
        return c;
    }

    static (Engine, Animator, Transform, EventSink) Make(bool unscaled = false)
    {
        var e = new Engine();
        var go = new GameObject("door");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(go.transform);
        var sink = go.AddComponent<EventSink>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = Door(unscaled);
        // One step is run here so that the animator has already entered "closed" when a test sets
        // its parameters.
        e.Step(1, 0.1f);
        return (e, a, hinge.transform, sink);
    }

    [Fact]
    public void A_bool_parameter_starts_the_clip_which_keys_a_named_child_and_calls_its_event_once()
    {
        var (e, a, hinge, sink) = Make();
        Assert.Equal("closed", a.currentStateName);
        a.SetBool("isOpen", true);
        // 0.4 s into the 1 s clip: an even turn would be at 36 degrees, and the range leaves room
        // around it. The event at 0.5 s is still ahead.
        e.Step(4, 0.1f);
        Assert.Equal("open", a.currentStateName);
        Assert.InRange(hinge.localEulerAngles.Y, 30f, 40f);
        Assert.Empty(sink.calls);
        // 1.4 s in all is past the end. The clip doesn't loop, so it holds 90 degrees and its
        // event isn't called again.
        e.Step(10, 0.1f);
        Assert.Equal(90f, hinge.localEulerAngles.Y, 2);
        Assert.Equal(new[] { "Step" }, sink.calls);
    }

    [Theory]
    [InlineData(2f, 4)]     // 2 s of clip time: four loops of 0.5 s
    [InlineData(-2f, 4)]    // played backwards the play meets the event just as often
    [InlineData(-0.5f, 1)]
    public void Playback_speed_and_looping_events_with_an_argument(float speed, int events)
    {
        var (e, a, _, sink) = Make();
        a.SetInteger("action", 1);
        // Set before the first step, so the full second counts at this speed: at -0.5 that is 0.5
        // s of clip time, one loop, and so one event.
        a.speed = speed;
        e.Step(10, 0.1f);
        Assert.Equal("walk", a.currentStateName);
        Assert.Equal(events, sink.calls.Count(c => c == "Blow2"));
    }

    [Fact]
    public void Turning_back_over_an_event_meets_it_again_but_turning_back_at_it_does_not()
    {
        var (e, a, _, sink) = Make();
        a.SetInteger("action", 1);
        const float dt = 1f / 16f;         // exact in binary, so "exactly on the event" is exact
        e.Step(1, dt);                     // entered the walk: 1/16 s in
        e.Step(4, dt);                     // 5/16: past the event at 4/16
        Assert.Single(sink.calls);
        a.speed = -1f;
        e.Step(2, dt);                     // back to 3/16: over it again
        Assert.Equal(2, sink.calls.Count);
        a.speed = 1f;
        // Arriving exactly on the event counts as meeting it, which makes this the third call.
        // Leaving it again doesn't count, or the step back below would add a fourth.
        e.Step(1, dt);                     // forward onto it exactly
        a.speed = -1f;
        e.Step(1, dt);                     // and back from there: not met a fourth time
        Assert.Equal(3, sink.calls.Count);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 90f)]
    public void A_controller_on_real_time_plays_while_the_clock_stands_still(bool unscaled, float expected)
    {
        var (e, a, hinge, _) = Make(unscaled);
        // The 2 s stepped below are real time only. A controller on the scaled clock gets no time
        // from them and stays at 0 degrees, while the unscaled one plays its 1 s clip to the end.
        e.time.timeScale = 0f;
        a.SetBool("isOpen", true);
        e.Step(20, 0.1f);
        Assert.Equal(expected, hinge.localEulerAngles.Y, 2);
    }
}

public class AnimationEventReceiverTests
{
    [Fact]
    public void An_event_no_script_answers_is_logged_once_and_play_goes_on()
    {
        var e = new Engine();
        e.log.echo = false;
        var logs = e.log.capture = new();
        var go = new GameObject("lamp");
        var a = go.AddComponent<Animator>();
        var c = new AnimatorController("c");
        c.State("loop", new AnimationClip("loop", 0.5f, loop: true).Event(0.25f, "NobodyHome"));
        a.runtimeAnimatorController = c;
        // 2.4 s are almost five loops, and the event is passed five times, at 0.25, 0.75, 1.25,
        // 1.75 and 2.25 s. One warning therefore means that repeats are held back.
        e.Step(120, 0.02f);
        Assert.Single(logs, l => l.type == LogType.Warning && l.text.Contains("NobodyHome"));
        Assert.Equal("loop", a.currentStateName);
    }

    [Fact]
    public void An_event_goes_to_the_animators_object_or_else_its_nearest_parent_that_answers_it()
    {
        var e = new Engine();
        e.log.echo = false;
        var logs = e.log.capture = new();
        // The chain is entry, frame, lock, with a sink on each, so an event sent to too many
        // objects or to the wrong one is noticed.
        var top = new GameObject("entry").AddComponent<EventSink>();
        var mid = new GameObject("frame").AddComponent<EventSink>();
        mid.transform.SetParent(top.transform);
        var part = new GameObject("lock");
        part.transform.SetParent(mid.transform);
        var own = part.AddComponent<EventSink>();
        var c = new AnimatorController("c");
        c.State("once", new AnimationClip("once", 0.1f).Event(0.05f, "Step"));
        part.AddComponent<Animator>().runtimeAnimatorController = c;
        e.Step(10, 0.02f);
        Assert.Equal(new[] { "Step" }, own.calls);     // answered on its own object: nobody else hears it
        Assert.Empty(mid.calls);

        own.enabled = false;                           // messages reach enabled scripts only
        // The clip has ended and doesn't loop, so Play has to start it again; the 0.2 s that
        // follow pass the event at 0.05 s once more.
        part.GetComponent<Animator>()!.Play("once");
        e.Step(10, 0.02f);
        Assert.Equal(new[] { "Step" }, mid.calls);     // the nearest parent that answers, and only that one
        Assert.Empty(top.calls);
        Assert.DoesNotContain(logs, l => l.type == LogType.Warning);
    }
}
