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
        void Frame() { e.Step(); seen.Add((Input.GetKeyDown(KeyCode.E), Input.GetKey(KeyCode.E), Input.GetKeyUp(KeyCode.E))); }

        input.SetKey(KeyCode.E, true);
        Frame(); Frame(); Frame();
        input.SetKey(KeyCode.E, false);
        Frame(); Frame();

        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen_going_down_and_up()
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        input.SetKey(KeyCode.G, true);
        input.SetKey(KeyCode.G, false);
        input.SetPointer(1, new Vector2(10, 10), true);
        input.ReleasePointer(1);
        e.Step();
        Assert.True(input.GetKeyDown(KeyCode.G));
        Assert.True(input.GetKeyUp(KeyCode.G));
        Assert.False(input.GetKey(KeyCode.G));
        Assert.True(input.TryGetPointer(1, out var p));
        Assert.True(p.began && p.ended && !p.pressed);
        Assert.Equal(1, input.touchCount); // counted in the frame it ends
        e.Step();
        Assert.False(input.TryGetPointer(1, out _));
        Assert.Equal(0, input.touchCount);
    }

    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.UpArrow }, -1f, 1f)]
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]   // two keys for one direction still give 1
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]            // opposite keys cancel
    public void The_keys_drive_the_two_axes(KeyCode[] keys, float h, float v)
    {
        var e = new Engine();
        var input = e.Get<InputState>();
        foreach (var k in keys) input.SetKey(k, true);
        e.Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxisRaw("Vertical"));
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
        public void Poll(InputState state) => state.SetPointer(0, mouse, left);
    }
}
