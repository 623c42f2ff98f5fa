using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Input;

/// <summary>The input of this frame: keys, pointers and the two movement axes. Polled at frame step 3 from
/// <see cref="device"/>; tests drive it headless through <see cref="SetKey"/>, <see cref="SetPointer"/> and <see cref="SetAxis"/>.
/// Whatever is set between two polls takes effect at the next poll, with its edges: a key set down and up again
/// before a poll is down and up in that one frame.</summary>
public sealed class InputState : EngineSystem
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    const int KeyCount = (int)KeyCode.Mouse2 + 1;

    /// <summary>What the keys and pointers are read from; the null device presses nothing.</summary>
    public IInputDevice device { get => device_; set => device_ = value ?? NullInputDevice.Instance; }
    IInputDevice device_ = NullInputDevice.Instance;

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

    protected internal override int Order => -100;

    protected internal override void PollInput()
    {
        Array.Clear(down);
        Array.Clear(up);
        for (int i = slots.Count - 1; i >= 0; i--)
            if (slots[i].gone) { spare.Push(slots[i]); slots.RemoveAt(i); }

        device_.Poll(this);

        for (int k = 0; k < KeyCount; k++)
        {
            down[k] = wantDown[k];
            up[k] = wantUp[k];
            held[k] = want[k];
            wantDown[k] = wantUp[k] = false;
        }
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
        }
    }

    // ---------------------------------------------------------------- keys

    /// <summary>Holds or lets go of a key (the device, or a test). Edges are seen at the next poll.</summary>
    public void SetKey(KeyCode key, bool isHeld)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || want[k] == isHeld) return;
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
        var s = Find(id);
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
    /// the keys (A/D or Left/Right, W/S or Up/Down, each ±1), clamped to -1..1. Unknown names read 0.</summary>
    public float GetAxisRaw(string axis)
    {
        if (overrides.Count > 0 && overrides.TryGetValue(axis, out var o)) return o;
        if (axis == Horizontal)
        {
            float v = JoystickSum().X + KeyPair(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
            return Mathf.Clamp(v, -1f, 1f);
        }
        if (axis == Vertical)
        {
            float v = JoystickSum().Y + KeyPair(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
            return Mathf.Clamp(v, -1f, 1f);
        }
        return 0f;
    }

    /// <summary>Same as <see cref="GetAxisRaw"/>: the axes are not smoothed.</summary>
    public float GetAxis(string axis) => GetAxisRaw(axis);

    /// <summary>Pins an axis to a value, whatever the joystick and keys say (tests, scripted input).</summary>
    public void SetAxis(string axis, float value) => overrides[axis] = value;
    public void ClearAxisOverrides() => overrides.Clear();

    float KeyPair(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
        => (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);

    Vector2 JoystickSum()
    {
        Vector2 v = Vector2.Zero;
        for (int i = 0; i < joysticks.Count; i++) v += joysticks[i].value;
        return v;
    }
}
