/*
 * Checks how touch and mouse drags become look input and joystick movement. TouchLookTests feeds
 * TouchMove one drag value a frame from LateReporter and reads what arrives in LookRecorder; its
 * last test drives the whole player rig with simulated pointer input instead. SwipeControlerTests
 * checks SwipeControler alone and then on the rig's own joystick, through its log lines, state
 * events and movement vector. A drag has to begin before SwipeControler takes values, and ending
 * it zeroes the movement.
 */
namespace SteelWarden.Game.Tests.Player;

/// <summary>Stands in for the player: records every look input it is sent.</summary>
public sealed class LookRecorder : MonoBehaviour
{
    public List<Vector2> got = new();
    /// <summary>
    /// The tests do not call this themselves, so an entry in got means that the code under test
    /// delivered an input.
    /// </summary>
    void Rotation(Vector2 v) => got.Add(v);
}

/// <summary>Reports a drag value in the late-update window each frame, as the look area does.</summary>
public sealed class LateReporter : MonoBehaviour
{
    public TouchMove touch = null!;
    public Vector2 step;
    public Vector2 value;
    /// <summary>
    /// The value is a running total, not the frame's change, and it goes on growing after EndDrag
    /// as long as step is set.
    /// </summary>
    void LateUpdate() { value += step; touch.OnValueChanged(value); }
}

public class TouchLookTests
{
    /// <summary>
    /// The recorder sits on an object of its own named Player, apart from the look area. One frame
    /// runs before returning, with step still zero, so the reporter has already passed on a zero
    /// value when a test begins its drag.
    /// </summary>
    static (Engine e, TouchMove touch, LateReporter drag, LookRecorder rec) Setup()
    {
        var e = new Engine();
        e.log.echo = false;
        TouchMove touch = null!; LateReporter drag = null!; LookRecorder rec = null!;
        e.Build(() =>
        {
            rec = new GameObject("Player").AddComponent<LookRecorder>();
            var area = new GameObject("LookArea");
            touch = area.AddComponent<TouchMove>();
            drag = area.AddComponent<LateReporter>();
            drag.touch = touch;
        });
        e.Step(1);
        return (e, touch, drag, rec);
    }

    /// <summary>
    /// The dead zone applies to the change since the last frame, not to the total: three frames of
    /// 0.00019 add up to 0.00057, well past the 0.00021 that is sent, and still nothing may arrive.
    /// What is sent is the change times -1000, so -0.0003 arrives as 0.3.
    /// </summary>
    [Theory]
    [InlineData(-0.00019f, 0.00019f, false)]  // both inside the dead zone: nothing is sent
    [InlineData(-0.0003f, 0f, true)]           // one axis outside: both components go
    [InlineData(0f, 0.00021f, true)]
    public void A_look_input_is_sent_unless_both_components_lie_in_the_dead_zone(float dx, float dy, bool sent)
    {
        var (e, touch, drag, rec) = Setup();
        touch.BeginDrag();
        drag.step = new Vector2(dx, dy);
        e.Step(3);
        if (!sent) { Assert.Empty(rec.got); return; }
        Assert.Equal(3, rec.got.Count);
        Assert.Equal(-dx * 1000f, rec.got[0].X, 3);
        Assert.Equal(-dy * 1000f, rec.got[0].Y, 3);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_look_input_at_once()
    {
        var (e, touch, drag, rec) = Setup();
        touch.BeginDrag();
        drag.step = new Vector2(0.01f, 0f);
        e.Step(2);
        touch.EndDrag();
        // LateReporter keeps reporting growing values in these three frames, so a count that stays
        // at 2 shows that they are ignored.
        e.Step(3);
        Assert.Equal(2, rec.got.Count);
        Assert.Equal(Vector2.Zero, touch.movementVector);
    }

    [Fact]
    public void The_real_look_area_turns_the_player_by_the_mouse_drag()
    {
        var f = new PlayerFixture();
        var look = GameObject.Find("LookArea")!;
        f.engine.Get<EventSystem>().CentreOf(look, out var at);
        f.input.SetPointer(0, at, true);
        f.Step(2);
        // 1280x720 window: one screen pixel is 1.5 reference pixels, 0.3 degrees at the default sensitivity
        for (int i = 1; i <= 10; i++) { f.input.SetPointer(0, at + new Vector2(i * 4f, 0), true); f.Step(); }
        f.input.ReleasePointer(0);
        f.Step(3);
        // Ten moves of 4 pixels end 40 screen pixels from the start: 40 * 0.3 = 12 degrees.
        Assert.Equal(12f, f.player.transform.eulerAngles.Y, 1);
    }
}

public class SwipeControlerTests
{
    [Fact]
    public void It_keeps_the_drag_value_logs_it_every_frame_and_recentres_when_the_finger_lifts()
    {
        var e = new Engine();
        e.log.echo = false;
        var logs = e.log.capture = new();
        SwipeControler s = null!;
        RectTransform area = null!;
        var states = new List<bool>();
        e.Build(() =>
        {
            var go = new GameObject("Joystick");
            area = go.AddComponent<RectTransform>();
            s = go.AddComponent<SwipeControler>();
            s.joystickArea = area;
        });
        s.TouchStateEvent += states.Add;
        s.OnValueChanged(new Vector2(3, 3)); // no drag yet: ignored
        s.BeginDrag();
        s.OnValueChanged(new Vector2(0.26f, -1.04f));
        // Moved by hand, so that the recentring has something to undo.
        area.anchoredPosition = new Vector2(40, 10);
        e.Step(1);
        // The log shows one decimal: 0.26 becomes 0.3 and -1.04 becomes -1.0.
        Assert.Contains("Touch Pos(0.3, -1.0)", logs.Select(l => l.text));
        s.EndDrag();
        e.Step(1);
        Assert.Equal("Touch Pos(0.0, 0.0)", logs[^1].text);
        Assert.Equal(Vector2.Zero, area.anchoredPosition);
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void On_the_players_joystick_it_follows_the_sticks_drag_and_zeroes_when_the_finger_lifts()
    {
        var f = new PlayerFixture();
        var logs = f.engine.log.capture = new();
        var stick = GameObject.Find("Joystick")!;
        var swipe = stick.GetComponent<SwipeControler>()!;
        var handle = swipe.joystickArea;
        var states = new List<bool>();
        swipe.TouchStateEvent += states.Add;
        f.engine.Get<EventSystem>().CentreOf(stick, out var at);
        f.input.SetPointer(3, at, true);
        f.Step();
        // Window y grows downward, so -60 is up, while the stick's own Y comes out positive: 90 /
        // 110 = 0.818, logged as 0.8.
        f.input.SetPointer(3, at + new Vector2(0, -60), true); // 60 window pixels up: 90 of the 110 reference pixels
        f.Step(2);
        Assert.True(swipe.touchPresent);
        Assert.Equal(stick.GetComponent<Joystick>()!.value, swipe.movementVector);
        Assert.Equal(90f / 110f, swipe.movementVector.Y, 3);
        Assert.Equal("Touch Pos(0.0, 0.8)", logs[^1].text);

        f.input.ReleasePointer(3);
        f.Step();
        Assert.False(swipe.touchPresent);
        Assert.Equal(Vector2.Zero, swipe.movementVector);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        Assert.Equal("Touch Pos(0.0, 0.0)", logs[^1].text);
        Assert.Equal(new[] { true, false }, states);
    }
}
