/*
 * Checks how key, pointer, stick and mouse calls made on InputState turn into what scripts see in
 * each frame. The tests make these calls directly or through a device that is polled as a frame
 * starts, then step the engine and read InputState or the static Input facade, which show the same
 * state. Down and up edges last one frame. A press that follows a release within the same frame is
 * kept for the next, so that no press is lost.
 */
namespace SteelWarden.Platform.Tests.Input;

// the facade, not the namespace of the same name
using Input = SteelWarden.Platform.Input.Input;

public class InputTests
{
    [Fact]
    public void A_key_is_down_for_exactly_one_frame_held_while_held_and_up_for_one_frame()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        var seen = new List<(bool down, bool held, bool up)>();
        // Steps first and reads afterwards, because a call to SetKey shows up as an edge in the
        // frame that follows it.
        void Frame() { e.Step(); seen.Add((Input.GetKeyDown(KeyCode.E), Input.GetKey(KeyCode.E), Input.GetKeyUp(KeyCode.E))); }

        input.SetKey(KeyCode.E, true);
        Frame(); Frame(); Frame();
        input.SetKey(KeyCode.E, false);
        Frame(); Frame();

        // Frame 1 is down and held at once, frames 2 and 3 are held only, frame 4 is up and no
        // longer held, and frame 5 is clear.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen_going_down_and_up()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        input.SetKey(KeyCode.G, true);
        // Both calls come before the step. If only the latest state counted, the key would look
        // untouched and the tap would be missed.
        input.SetKey(KeyCode.G, false);
        input.SetPointer(1, new Vector2(10, 10), true);
        input.ReleasePointer(1);
        e.Step();
        Assert.True(input.GetKeyDown(KeyCode.G));
        Assert.True(input.GetKeyUp(KeyCode.G));
        Assert.False(input.GetKey(KeyCode.G));
        // An ended pointer stays listed for the frame it ends in, so that scripts can see the end,
        // and is gone in the next.
        Assert.True(input.TryGetPointer(1, out var p));
        Assert.True(p.began && p.ended && !p.pressed);
        Assert.Equal(1, input.touchCount); // counted in the frame it ends
        e.Step();
        Assert.False(input.TryGetPointer(1, out _));
        Assert.Equal(0, input.touchCount);
    }

    /// <summary>
    /// Each axis is limited to 1 before the diagonal is scaled to length 1. With S, D and
    /// RightArrow that gives (1, -1) and then (0.7071, -0.7071); adding up the two right keys would
    /// give (2, -1) and about (0.894, -0.447).
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.UpArrow }, -0.70710677f, 0.70710677f)]   // diagonal: no faster than straight
    [InlineData(new[] { KeyCode.S, KeyCode.D, KeyCode.RightArrow }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]   // two keys for one direction still give 1
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]            // opposite keys cancel
    public void The_keys_drive_the_two_axes(KeyCode[] keys, float h, float v)
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        foreach (var k in keys) input.SetKey(k, true);
        e.Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"), 5);
        Assert.Equal(v, Input.GetAxisRaw("Vertical"), 5);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void An_axis_override_wins_until_cleared()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        input.SetKey(KeyCode.W, true);
        input.SetAxis("Vertical", 0.3f);
        e.Step();
        // The override replaces the 1 that the held W gives and is not added to it. Clearing works
        // at once, without a step, and W counts again.
        Assert.Equal(0.3f, Input.GetAxis("Vertical"));
        input.ClearAxisOverrides();
        Assert.Equal(1f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_device_is_read_at_the_start_of_every_frame()
    {
        var e = new Engine();
        var device = new ScriptedDevice();
        e.Get<InputState>().device = device;
        device.mouse = new Vector2(300, 200);
        device.left = true;
        e.Step();
        Assert.True(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(300, 200, 0), Input.mousePosition);
        // The button stays down while the mouse moves, so there is no new down edge. The delta is
        // taken from the last frame, (10, -10), while the press position stays where the button
        // went down.
        device.mouse = new Vector2(310, 190);
        e.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(e.Get<InputState>().TryGetPointer(0, out var p));
        Assert.Equal(new Vector2(10, -10), p.delta);
        Assert.Equal(new Vector2(300, 200), p.pressPosition);
        Assert.Equal(0, Input.touchCount); // the mouse is not a finger
    }

    sealed class ScriptedDevice : IInputDevice
    {
        public Vector2 mouse;
        public bool left;
        /// <summary>
        /// Reports only the current position and button; InputState works out the edges by
        /// comparing with what it had before.
        /// </summary>
        public void Poll(InputState state) => state.SetPointer(0, mouse, left);
    }

    /// <summary>A device that hands over, at each poll, the presses and releases that happened since the last one, in order.</summary>
    sealed class QueuedDevice : IInputDevice
    {
        public readonly List<Action<InputState>> events = new();
        public void Poll(InputState state)
        {
            // Cleared after the replay, so that each event is handed over in one poll only.
            foreach (var ev in events) ev(state);
            events.Clear();
        }
        public void Key(KeyCode k, bool down) => events.Add(s => s.SetKey(k, down));
        public void Mouse(bool down) => events.Add(s => s.SetPointer(0, new Vector2(50, 60), down));
    }

    /// <summary>Per frame: key down, key up, mouse pointer began, mouse pointer ended.</summary>
    static string Seen(InputState s)
    {
        s.TryGetPointer(0, out var p);
        // Held state is left out, so a lone "/" means no edge, even while the key is down. A tap
        // of key and mouse gives "DU/be".
        return $"{(s.GetKeyDown(KeyCode.Return) ? "D" : "")}{(s.GetKeyUp(KeyCode.Return) ? "U" : "")}"
            + $"/{(p.began ? "b" : "")}{(p.ended ? "e" : "")}";
    }

    [Theory]
    // one press and release between two frames: both, in that frame
    [InlineData("du", "DU/be", "/")]
    // two presses between two frames: the second comes in the next frame
    [InlineData("dudu", "DU/be", "DU/be", "/")]
    // held from before, let go and pressed again: up now, down in the next frame
    [InlineData("d|ud", "D/b", "U/e", "D/b", "/")]
    // three quick presses: one a frame
    [InlineData("dududu", "DU/be", "DU/be", "DU/be", "/")]
    public void Presses_and_releases_between_two_frames_are_all_seen_in_order(string script, params string[] frames)
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        var device = new QueuedDevice();
        input.device = device;
        var seen = new List<string>();
        foreach (var part in script.Split('|'))
        {
            // All events of one part are queued before a single step, so "|" marks where a frame
            // runs. In "d|ud" the second part releases and presses again; a frame can show a press
            // and then its release, but not the reverse, so it gives "U/e" and the press follows
            // as "D/b".
            foreach (char c in part) { device.Key(KeyCode.Return, c == 'd'); device.Mouse(c == 'd'); }
            e.Step();
            seen.Add(Seen(input));
        }
        // Kept presses come out in later frames without new events, so the stepping goes on until
        // there are as many results as expected. "dudu" is one part but needs three frames.
        while (seen.Count < frames.Length) { e.Step(); seen.Add(Seen(input)); }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_key_held_through_a_kept_press_is_seen_held_after_it()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        var device = new QueuedDevice();
        input.device = device;
        device.Key(KeyCode.E, true); device.Key(KeyCode.E, false); device.Key(KeyCode.E, true); // tap, then hold
        e.Step();
        Assert.True(input.GetKeyDown(KeyCode.E) && input.GetKeyUp(KeyCode.E));
        // The second press was kept for this frame. No release follows it, so the key stays held
        // in the frame after, without a second down edge.
        e.Step();
        Assert.True(input.GetKeyDown(KeyCode.E) && input.GetKey(KeyCode.E));
        e.Step();
        Assert.True(input.GetKey(KeyCode.E) && !input.GetKeyDown(KeyCode.E));
    }

    /// <summary>
    /// The numbers fit a dead zone of 0.2 on the stick's length, with the rest stretched to 0..1:
    /// (0.6 - 0.2) / 0.8 = 0.5. The push (0.15, 0.1) has length 0.18 and gives nothing, and (1, 1)
    /// is cut back to length 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]          // inside the dead zone
    [InlineData(0f, 1f, 0f, 1f)]               // full forward
    [InlineData(0.6f, 0f, 0.5f, 0f)]           // past the dead zone, scaled from it
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)] // a stick's square corner is no faster than straight
    public void A_gamepad_left_stick_walks_with_a_dead_zone(float x, float y, float h, float v)
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        input.SetSticks(true, new Vector2(x, y), Vector2.Zero);
        e.Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(v, Input.GetAxis("Vertical"), 4);
        // The same stick values are passed again, so the zero must come from the disconnected
        // flag.
        input.SetSticks(false, new Vector2(x, y), Vector2.Zero); // unplugged
        e.Step();
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.False(input.gamepadConnected);
    }

    [Fact]
    public void The_held_mouse_movement_adds_up_until_the_poll_and_lasts_one_frame()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        // The two movements add up to (5, 3). The frame after gets no new movement and must read
        // zero, not the old sum.
        input.AddLook(new Vector2(3, -1));
        input.AddLook(new Vector2(2, 4));
        e.Step();
        Assert.Equal(new Vector2(5, 3), input.lookDelta);
        Assert.False(input.touchInUse);
        e.Step();
        Assert.Equal(Vector2.Zero, input.lookDelta);
    }
}
