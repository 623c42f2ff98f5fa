using System.Numerics;
using Raylib_cs;

namespace SteelWarden.Desktop;

/// <summary>The keyboard, the mouse, a gamepad and (where Raylib reports them) touch points. The mouse is pointer 0,
/// pressed while its left button is held; its buttons are also the keys Mouse0..Mouse2. Touch points become pointers 1
/// and up for as long as they stay on the screen. A gamepad's buttons are the Gamepad keys and its sticks go to
/// <see cref="InputState.SetSticks"/>.
///
/// Nothing is lost between frames: the host calls <see cref="Sample"/> after every time Raylib reads the devices (when
/// the frame is shown, and again and again while the frame waits for its pacing), and each sample's changes are kept,
/// in order, for the next <see cref="Poll"/>. Raylib queues key presses, so a key that went down and up within one
/// sample is still seen going down and up; mouse buttons are caught at the next sample. While the cursor is held for
/// looking (<see cref="cursorHeld"/>), the mouse's movement is the look and pointer 0 rests at the window's centre.</summary>
public sealed class DesktopInput : IInputDevice
{
    const int KeyCount = InputState.KeyCount;
    static readonly (KeyCode key, KeyboardKey raylib)[] Map = BuildMap();
    static readonly KeyCode[] FromRaylib = BuildReverse();
    static readonly (KeyCode key, GamepadButton raylib)[] PadMap =
    {
        (KeyCode.GamepadSouth, GamepadButton.RightFaceDown), (KeyCode.GamepadEast, GamepadButton.RightFaceRight),
        (KeyCode.GamepadWest, GamepadButton.RightFaceLeft), (KeyCode.GamepadNorth, GamepadButton.RightFaceUp),
        (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp), (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadLeftTrigger, GamepadButton.LeftTrigger2), (KeyCode.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.GamepadLeftStick, GamepadButton.LeftThumb), (KeyCode.GamepadRightStick, GamepadButton.RightThumb),
        (KeyCode.GamepadSelect, GamepadButton.MiddleLeft), (KeyCode.GamepadStart, GamepadButton.MiddleRight),
    };
    const int MaxGamepads = 4;

    /// <summary>One change since the last poll: a key going down or up, or pointer 0 pressed or let go at a place.</summary>
    struct Change
    {
        public bool isPointer, down;
        public KeyCode key;
        public Vector2 position;
    }
    const int MaxChanges = 512;
    readonly Change[] changes = new Change[MaxChanges];
    int changeCount;

    readonly bool[] raw = new bool[KeyCount], lastRaw = new bool[KeyCount], between = new bool[KeyCount];
    readonly bool[] queued = new bool[KeyCount], held = new bool[KeyCount], reported = new bool[KeyCount];
    bool pointerReported, adHolds;
    Vector2 look, mouse;
    int skipLookSamples;

    const int MaxTouches = 10;
    readonly int[] touchRaylibId = new int[MaxTouches];
    readonly int[] touchPointer = new int[MaxTouches];
    readonly bool[] touchSeen = new bool[MaxTouches];
    int touchCount;

    readonly X11RawButtons? rawButtons;
    readonly bool[] rawLevel = new bool[3];
    bool rawTrusted;

    readonly AdInputGate? gate;
    readonly Action<string>? say;
    int pad = -1;
    bool padAnnounced;

    public DesktopInput() { }

    /// <summary>Input that an ad on <paramref name="ads"/> takes for itself while it shows (see <see cref="AdInputGate"/>);
    /// <paramref name="say"/> gets the one line about a gamepad.</summary>
    public DesktopInput(AdOverlay ads, Action<string>? say = null)
    {
        gate = new AdInputGate(ads, KeyCount);
        this.say = say;
        rawButtons = new X11RawButtons(out var why);
        if (!rawButtons.available)
        {
            say?.Invoke($"mouse: {why}; a click shorter than a frame can be missed");
            rawButtons = null;
        }
    }

    /// <summary>The mouse is held in the window for looking (the host hides and frees the cursor).</summary>
    public bool cursorHeld
    {
        get => cursorHeld_;
        set
        {
            if (cursorHeld_ == value) return;
            cursorHeld_ = value;
            skipLookSamples = 2; // the cursor jumps to the centre as it is held or freed
        }
    }
    bool cursorHeld_;

    static (KeyCode, KeyboardKey)[] BuildMap()
    {
        var m = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) m.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) m.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        m.Add((KeyCode.UpArrow, KeyboardKey.Up));
        m.Add((KeyCode.DownArrow, KeyboardKey.Down));
        m.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        m.Add((KeyCode.RightArrow, KeyboardKey.Right));
        m.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        m.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        m.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        m.Add((KeyCode.Space, KeyboardKey.Space));
        m.Add((KeyCode.Return, KeyboardKey.Enter));
        m.Add((KeyCode.Return, KeyboardKey.KpEnter));
        m.Add((KeyCode.Escape, KeyboardKey.Escape));
        m.Add((KeyCode.Tab, KeyboardKey.Tab));
        m.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        m.Add((KeyCode.Numlock, KeyboardKey.NumLock));
        m.Add((KeyCode.Insert, KeyboardKey.Insert));
        m.Add((KeyCode.Delete, KeyboardKey.Delete));
        for (int i = 0; i < 12; i++) m.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return m.ToArray();
    }

    static KeyCode[] BuildReverse()
    {
        var r = new KeyCode[400];
        foreach (var (key, raylib) in Map) if ((int)raylib < r.Length) r[(int)raylib] = key;
        return r;
    }

    /// <summary>Reads what Raylib saw at its last reading of the devices. Call once after each reading.</summary>
    public void Sample()
    {
        Array.Clear(raw);
        foreach (var (key, raylib) in Map)
            if (Raylib.IsKeyDown(raylib)) raw[(int)key] = true;
        raw[(int)KeyCode.Mouse0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw[(int)KeyCode.Mouse1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw[(int)KeyCode.Mouse2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (rawButtons is not null) TakeRawButtons();
        SamplePad();

        // keys that went down since the last reading, even if already let go
        Array.Clear(queued);
        bool anyBetween = false;
        for (int rk; (rk = Raylib.GetKeyPressed()) != 0;)
        {
            if ((uint)rk >= FromRaylib.Length || FromRaylib[rk] == KeyCode.None) continue;
            int k = (int)FromRaylib[rk];
            queued[k] = true;
            if (!raw[k] || lastRaw[k]) anyBetween = true;
        }

        var w = Math.Max(1, Raylib.GetScreenWidth());
        var h = Math.Max(1, Raylib.GetScreenHeight());
        var pos = cursorHeld ? new Vector2(w * 0.5f, h * 0.5f) : Raylib.GetMousePosition();
        if (cursorHeld)
        {
            var d = Raylib.GetMouseDelta();
            if (skipLookSamples > 0) skipLookSamples--;
            else look += d;
        }

        if (anyBetween)
        {
            // first the state in between: a tapped key down, a key pressed again up
            for (int k = 0; k < KeyCount; k++) between[k] = queued[k] ? !(lastRaw[k] && raw[k]) : raw[k];
            Feed(between, pos, w, h);
        }
        Feed(raw, pos, w, h);
        Array.Copy(raw, lastRaw, KeyCount);
    }

    /// <summary>The mouse buttons from the X server's raw events, which keep a click shorter than a frame. Once the
    /// first raw event has come they alone say what the buttons do (the window library's level could show the same
    /// press a moment earlier and count it twice); each press and release is fed as a state of its own, in order.
    /// A press while the window has no focus or the pointer is outside it belongs to another window.</summary>
    void TakeRawButtons()
    {
        var sink = new RawSink { input = this };
        rawButtons!.Drain(ref sink);
        if (!rawTrusted) return;
        raw[(int)KeyCode.Mouse0] = rawLevel[0];
        raw[(int)KeyCode.Mouse1] = rawLevel[1];
        raw[(int)KeyCode.Mouse2] = rawLevel[2];
    }

    struct RawSink : X11RawButtons.IEdgeSink
    {
        public DesktopInput input;
        public void Edge(X11RawButtons.Edge e) => input.RawEdge(e);
    }

    void RawEdge(X11RawButtons.Edge e)
    {
        if (!rawTrusted)
        {
            rawTrusted = true;
            for (int b = 0; b < 3; b++) rawLevel[b] = reported[(int)KeyCode.Mouse0 + b];
        }
        if (e.down == rawLevel[e.button]) return;
        if (e.down && !PointerOnWindow()) return;
        rawLevel[e.button] = e.down;
        Array.Copy(raw, between, KeyCount);
        for (int b = 0; b < 3; b++) between[(int)KeyCode.Mouse0 + b] = rawLevel[b];
        var w = Math.Max(1, Raylib.GetScreenWidth());
        var h = Math.Max(1, Raylib.GetScreenHeight());
        Feed(between, cursorHeld ? new Vector2(w * 0.5f, h * 0.5f) : Raylib.GetMousePosition(), w, h);
    }

    bool PointerOnWindow()
    {
        if (!Raylib.IsWindowFocused()) return false;
        if (cursorHeld) return true;
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    /// <summary>One state of the devices, through the ad's gate, into the changes for the next poll.</summary>
    void Feed(bool[] levels, Vector2 pos, int w, int h)
    {
        Array.Copy(levels, held, KeyCount);
        bool pointerDown = held[(int)KeyCode.Mouse0] && !cursorHeld;
        adHolds = gate is not null && gate.Filter(held, ref pos, ref pointerDown, w, h);
        mouse = pos;
        for (int k = 1; k < KeyCount; k++)
        {
            if (held[k] == reported[k]) continue;
            reported[k] = held[k];
            Add(new Change { key = (KeyCode)k, down = held[k] });
        }
        if (pointerDown != pointerReported)
        {
            pointerReported = pointerDown;
            Add(new Change { isPointer = true, down = pointerDown, position = pos });
        }
    }

    void Add(in Change c)
    {
        if (changeCount < MaxChanges) changes[changeCount++] = c;
    }

    void SamplePad()
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (int i = 0; i < MaxGamepads; i++) if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
            if (pad >= 0 && !padAnnounced)
            {
                padAnnounced = true;
                say?.Invoke($"gamepad: {SafeName(pad)}");
            }
        }
        if (pad < 0) return;
        foreach (var (key, button) in PadMap) raw[(int)key] = Raylib.IsGamepadButtonDown(pad, button);
    }

    static string SafeName(int pad)
    {
        try { return Raylib.GetGamepadName_(pad) ?? "unnamed"; }
        catch (Exception) { return "unnamed"; }
    }

    public void Poll(InputState state)
    {
        for (int i = 0; i < changeCount; i++)
        {
            var c = changes[i];
            if (c.isPointer) state.SetPointer(0, c.position, c.down);
            else state.SetKey(c.key, c.down);
        }
        changeCount = 0;
        state.SetPointer(0, mouse, pointerReported);
        if (look != Vector2.Zero) state.AddLook(look);
        look = Vector2.Zero;

        if (pad >= 0 && !adHolds)
        {
            var l = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            var r = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            state.SetSticks(true, l, r);
        }
        else state.SetSticks(pad >= 0, Vector2.Zero, Vector2.Zero);

        if (adHolds) ReleaseTouches(state);
        else PollTouches(state, Raylib.GetMousePosition(), reported[(int)KeyCode.Mouse0]);
    }

    void ReleaseTouches(InputState state)
    {
        for (int s = 0; s < touchCount; s++) state.ReleasePointer(touchPointer[s]);
        touchCount = 0;
    }

    void PollTouches(InputState state, Vector2 mouse, bool left)
    {
        Array.Clear(touchSeen);
        int n = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < n; i++)
        {
            var pos = Raylib.GetTouchPosition(i);
            // On a desktop Raylib reports the held mouse as a touch too; the mouse is already pointer 0.
            if (left && Vector2.DistanceSquared(pos, mouse) < 1f) continue;
            if (cursorHeld && left) continue;
            int rid = Raylib.GetTouchPointId(i);
            int slot = SlotOf(rid);
            if (slot < 0)
            {
                if (touchCount == MaxTouches) continue;
                slot = touchCount++;
                touchRaylibId[slot] = rid;
                touchPointer[slot] = FreePointerId();
            }
            touchSeen[slot] = true;
            state.SetPointer(touchPointer[slot], pos, true);
        }
        for (int s = touchCount - 1; s >= 0; s--)
        {
            if (touchSeen[s]) continue;
            state.ReleasePointer(touchPointer[s]);
            touchCount--;
            touchRaylibId[s] = touchRaylibId[touchCount];
            touchPointer[s] = touchPointer[touchCount];
            touchSeen[s] = touchSeen[touchCount];
        }
    }

    int SlotOf(int raylibId)
    {
        for (int s = 0; s < touchCount; s++) if (touchRaylibId[s] == raylibId) return s;
        return -1;
    }

    int FreePointerId()
    {
        for (int id = 1; ; id++)
        {
            bool used = false;
            for (int s = 0; s < touchCount; s++) if (touchPointer[s] == id) { used = true; break; }
            if (!used) return id;
        }
    }
}
