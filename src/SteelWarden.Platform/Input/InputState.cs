using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Input;

/// <summary>The input of this frame: keys, pointers, the held mouse's movement, a gamepad's sticks and the two movement
/// axes. Polled at frame step 3 from <see cref="device"/>; tests drive it headless through <see cref="SetKey"/>,
/// <see cref="SetPointer"/>, <see cref="AddLook"/>, <see cref="SetSticks"/> and <see cref="SetAxis"/>.
/// Whatever is set between two polls takes effect at the next poll, with its edges: a key set down and up again
/// before a poll is down and up in that one frame. No press is lost: a key or pointer that would go down (or up) a
/// second time before a poll keeps that edge, and everything after it, for the next poll, so two quick presses are
/// seen in two frames, in order.</summary>
public sealed class InputState : EngineSystem
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    /// <summary>How many key codes there are (keyboard, mouse buttons, gamepad buttons).</summary>
    public const int KeyCount = (int)KeyCode.GamepadStart + 1;
    /// <summary>A stick's deflection below this (of full) reads as centred; above it the rest is scaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>What the keys and pointers are read from; the null device presses nothing.</summary>
    public IInputDevice device { get => device_; set => device_ = value ?? NullInputDevice.Instance; }
    IInputDevice device_ = NullInputDevice.Instance;

    /// <summary>Told of every call of the setters that can change the input, in order, while it is set (a recorder of
    /// the device's input). Calls that change nothing (a key set to what it already is) are not reported.</summary>
    public Action<InputChange>? listener;

    readonly bool[] held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount];
    readonly bool[] want = new bool[KeyCount], wantDown = new bool[KeyCount], wantUp = new bool[KeyCount];

    sealed class Slot
    {
        public int id;
        public Vector2 setPos, position, delta, pressPosition, pendingPressPosition;
        public bool want, pendingBegan, pendingEnded, releaseAsked;
        public bool pressed, began, ended, gone, fresh;
    }
    readonly List<Slot> slots = new();
    readonly Stack<Slot> spare = new();
    readonly Dictionary<string, float> overrides = new();
    internal readonly List<IAxisStick> joysticks = new();
    Vector2 lastMouse;

    /// <summary>An edge kept for a later poll: a key (<see cref="id"/> a key code) or a pointer (its id).</summary>
    struct Deferred
    {
        public bool isPointer, isDown, release;
        public int id;
        public Vector2 position;
    }
    const int MaxDeferred = 64;
    readonly Deferred[] deferred = new Deferred[MaxDeferred], replaying = new Deferred[MaxDeferred];
    int deferredCount;

    Vector2 wantLook, wantLeftStick, wantRightStick;
    bool wantPad;

    /// <summary>How far the held mouse moved this frame, window pixels (x right, y down); zero while the cursor is free.</summary>
    public Vector2 lookDelta { get; private set; }
    /// <summary>A gamepad's left stick (x right, y up = forward), dead zone taken off; zero without a gamepad.</summary>
    public Vector2 leftStick { get; private set; }
    /// <summary>A gamepad's right stick (x right, y up), dead zone taken off; zero without a gamepad.</summary>
    public Vector2 rightStick { get; private set; }
    /// <summary>A gamepad is connected.</summary>
    public bool gamepadConnected { get; private set; }
    /// <summary>The last input came from a finger on the screen (true until something else is used): the on-screen
    /// controls show while it holds and may fade out of the way while keys, the mouse or a gamepad are used.</summary>
    public bool touchInUse { get; private set; } = true;

    protected internal override int Order => -100;

    protected internal override void PollInput()
    {
        Array.Clear(down);
        Array.Clear(up);
        for (int i = slots.Count - 1; i >= 0; i--)
            if (slots[i].gone) { spare.Push(slots[i]); slots.RemoveAt(i); }

        // edges kept from the last poll come first, in their order
        int n = deferredCount;
        Array.Copy(deferred, replaying, n);
        deferredCount = 0;
        for (int i = 0; i < n; i++)
        {
            var d = replaying[i];
            if (!d.isPointer) SetKey((KeyCode)d.id, d.isDown);
            else if (d.release) ReleasePointer(d.id);
            else SetPointer(d.id, d.position, d.isDown);
        }

        device_.Poll(this);

        lookDelta = wantLook;
        wantLook = Vector2.Zero;
        gamepadConnected = wantPad;
        leftStick = DeadZone(wantLeftStick);
        rightStick = DeadZone(wantRightStick);
        bool anyKeyWentDown = false;

        for (int k = 0; k < KeyCount; k++)
        {
            down[k] = wantDown[k];
            up[k] = wantUp[k];
            held[k] = want[k];
            wantDown[k] = wantUp[k] = false;
            anyKeyWentDown |= down[k];
        }
        if (anyKeyWentDown || lookDelta != Vector2.Zero || leftStick != Vector2.Zero || rightStick != Vector2.Zero)
            touchInUse = false;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            s.delta = s.fresh ? Vector2.Zero : s.setPos - s.position;
            s.position = s.setPos;
            s.fresh = false;
            s.began = s.pendingBegan;
            s.ended = s.pendingEnded;
            s.pressed = s.want;
            if (s.began) s.pressPosition = s.pendingPressPosition;
            s.pendingBegan = s.pendingEnded = false;
            if (s.releaseAsked) s.gone = true;
            if (s.id == 0) lastMouse = s.position;
            if (s.began) touchInUse = s.id > 0;
        }
    }

    static Vector2 DeadZone(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    bool Defer(bool isPointer, int id, bool isDown, bool release, Vector2 position)
    {
        if (deferredCount == MaxDeferred) return false;
        deferred[deferredCount++] = new Deferred { isPointer = isPointer, id = id, isDown = isDown, release = release, position = position };
        return true;
    }

    bool HasDeferred(bool isPointer, int id)
    {
        for (int i = 0; i < deferredCount; i++)
            if (deferred[i].isPointer == isPointer && deferred[i].id == id) return true;
        return false;
    }

    // ---------------------------------------------------------------- look and gamepad

    /// <summary>The mouse, held in the window for looking, moved by <paramref name="delta"/> window pixels (x right,
    /// y down). Movements between two polls add up.</summary>
    public void AddLook(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        if (listener is not null && delta != Vector2.Zero) listener(new InputChange(InputChangeKind.Look, 0, delta, false));
        wantLook += delta;
    }

    /// <summary>A gamepad's sticks as they stand (each axis -1..1, x right, y up), or none connected. Its buttons are
    /// keys (<see cref="KeyCode.GamepadSouth"/> and on).</summary>
    public void SetSticks(bool connected, Vector2 left, Vector2 right)
    {
        if (listener is not null && (wantPad != connected || wantLeftStick != (connected ? left : Vector2.Zero)
            || wantRightStick != (connected ? right : Vector2.Zero)))
            listener(new InputChange(InputChangeKind.Sticks, 0, left, connected, null, right));
        wantPad = connected;
        wantLeftStick = connected ? left : Vector2.Zero;
        wantRightStick = connected ? right : Vector2.Zero;
    }

    // ---------------------------------------------------------------- keys

    /// <summary>Holds or lets go of a key (the device, or a test). Edges are seen at the next poll.</summary>
    public void SetKey(KeyCode key, bool isHeld)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        if (listener is not null && (want[k] != isHeld || deferredCount > 0 && HasDeferred(false, k)))
            listener(new InputChange(InputChangeKind.Key, k, default, isHeld));
        if (deferredCount > 0 && HasDeferred(false, k)) { Defer(false, k, isHeld, false, default); return; }
        if (want[k] == isHeld) return;
        // a second press (or release), or a press after a release, before the poll waits for the next one
        if ((isHeld ? wantDown[k] || wantUp[k] : wantUp[k]) && Defer(false, k, isHeld, false, default)) return;
        want[k] = isHeld;
        if (isHeld) wantDown[k] = true; else wantUp[k] = true;
    }

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && held[(int)key];
    /// <summary>True in the one frame in which the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCount && down[(int)key];
    /// <summary>True in the one frame in which the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCount && up[(int)key];

    // ---------------------------------------------------------------- pointers

    /// <summary>Moves a pointer and presses or releases it (the device, or a test). Id 0 is the mouse, touches use 1 and up.
    /// A pointer stays known (hovering when not pressed) until <see cref="ReleasePointer"/>.</summary>
    public void SetPointer(int id, Vector2 position, bool isDown)
    {
        if (listener is not null && (Find(id) is not { gone: false, releaseAsked: false } p || p.setPos != position
            || p.want != isDown || deferredCount > 0 && HasDeferred(true, id)))
            listener(new InputChange(InputChangeKind.Pointer, id, position, isDown));
        if (deferredCount > 0 && HasDeferred(true, id)) { Defer(true, id, isDown, false, position); return; }
        var s = Find(id);
        if (s is not null && !s.gone && s.want != isDown
            && (isDown ? s.pendingBegan || s.pendingEnded : s.pendingEnded)
            && Defer(true, id, isDown, false, position)) return;
        if (s is null || s.gone)
        {
            if (s is null) { s = spare.Count > 0 ? spare.Pop() : new Slot(); slots.Add(s); }
            s.id = id;
            s.want = s.pendingBegan = s.pendingEnded = s.releaseAsked = false;
            s.pressed = s.began = s.ended = s.gone = false;
            s.fresh = true;
            s.position = position;
        }
        s.setPos = position;
        s.releaseAsked = false;
        if (isDown && !s.want) { s.want = true; s.pendingBegan = true; s.pendingPressPosition = position; }
        else if (!isDown && s.want) { s.want = false; s.pendingEnded = true; }
    }

    /// <summary>Lifts a pointer for good (a finger leaves the screen): it ends at the next poll and is gone the poll after.</summary>
    public void ReleasePointer(int id)
    {
        if (listener is not null && (Find(id) is { gone: false } || deferredCount > 0 && HasDeferred(true, id)))
            listener(new InputChange(InputChangeKind.ReleasePointer, id, default, false));
        if (deferredCount > 0 && HasDeferred(true, id)) { Defer(true, id, false, true, default); return; }
        var s = Find(id);
        if (s is null || s.gone) return;
        if (s.want) { s.want = false; s.pendingEnded = true; }
        s.releaseAsked = true;
    }

    Slot? Find(int id)
    {
        for (int i = 0; i < slots.Count; i++) if (slots[i].id == id) return slots[i];
        return null;
    }

    public int pointerCount => slots.Count;
    public PointerInfo GetPointer(int index)
    {
        var s = slots[index];
        return new PointerInfo(s.id, s.position, s.delta, s.pressPosition, s.pressed, s.began, s.ended);
    }
    public bool TryGetPointer(int id, out PointerInfo pointer)
    {
        var s = Find(id);
        if (s is null) { pointer = default; return false; }
        pointer = new PointerInfo(s.id, s.position, s.delta, s.pressPosition, s.pressed, s.began, s.ended);
        return true;
    }

    /// <summary>Fingers on the screen this frame, counting those lifted this frame.</summary>
    public int touchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Count; i++) if (slots[i].id > 0 && (slots[i].pressed || slots[i].ended)) n++;
            return n;
        }
    }

    /// <summary>The mouse position in window pixels (top-left origin, y down); the last known one when the mouse is gone.</summary>
    public Vector2 mousePosition => Find(0) is { } m ? m.position : lastMouse;

    // ---------------------------------------------------------------- axes

    /// <summary>"Horizontal" (strafe, right positive) or "Vertical" (forward positive): the on-screen joystick plus
    /// the keys (A/D or Left/Right, W/S or Up/Down, each ±1) plus a gamepad's left stick, the two together clamped to
    /// the unit circle as the joystick is, so walking diagonally is no faster than walking straight. Unknown names read 0.</summary>
    public float GetAxisRaw(string axis)
    {
        if (overrides.Count > 0 && overrides.TryGetValue(axis, out var o)) return o;
        if (axis != Horizontal && axis != Vertical) return 0f;
        var v = JoystickSum() + leftStick + new Vector2(
            KeyPair(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
            KeyPair(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow));
        float len2 = v.LengthSquared();
        if (len2 > 1f) v /= MathF.Sqrt(len2);
        return axis == Horizontal ? v.X : v.Y;
    }

    /// <summary>Same as <see cref="GetAxisRaw"/>: the axes are not smoothed.</summary>
    public float GetAxis(string axis) => GetAxisRaw(axis);

    /// <summary>Pins an axis to a value, whatever the joystick and keys say (tests, scripted input).</summary>
    public void SetAxis(string axis, float value)
    {
        if (listener is not null && !(overrides.TryGetValue(axis, out var was) && was.Equals(value)))
            listener(new InputChange(InputChangeKind.Axis, 0, new Vector2(value, 0f), false, axis));
        overrides[axis] = value;
    }

    public void ClearAxisOverrides()
    {
        if (listener is not null && overrides.Count > 0) listener(new InputChange(InputChangeKind.ClearAxes, 0, default, false));
        overrides.Clear();
    }

    /// <summary>Makes <paramref name="change"/> through its setter (a replay of recorded input).</summary>
    public void Apply(in InputChange change)
    {
        switch (change.kind)
        {
            case InputChangeKind.Key: SetKey((KeyCode)change.id, change.down); break;
            case InputChangeKind.Pointer: SetPointer(change.id, change.value, change.down); break;
            case InputChangeKind.ReleasePointer: ReleasePointer(change.id); break;
            case InputChangeKind.Axis: SetAxis(change.name ?? "", change.value.X); break;
            case InputChangeKind.ClearAxes: ClearAxisOverrides(); break;
            case InputChangeKind.Look: AddLook(change.value); break;
            case InputChangeKind.Sticks: SetSticks(change.down, change.value, change.value2); break;
            default: throw new ArgumentException($"unknown input change {change.kind}", nameof(change));
        }
    }

    float KeyPair(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
        => (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);

    Vector2 JoystickSum()
    {
        Vector2 v = Vector2.Zero;
        for (int i = 0; i < joysticks.Count; i++) v += joysticks[i].value;
        return v;
    }
}
