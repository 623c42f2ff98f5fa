using System.Numerics;
using Raylib_cs;

namespace SteelWarden.Desktop;

/// <summary>The keyboard, the mouse and (where Raylib reports them) touch points, read once per frame. The mouse is
/// pointer 0, pressed while its left button is held; its buttons are also the keys Mouse0..Mouse2. Touch points become
/// pointers 1 and up for as long as they stay on the screen. Raylib reads the devices when the previous frame is shown.</summary>
public sealed class DesktopInput : IInputDevice
{
    static readonly (KeyCode key, KeyboardKey raylib)[] Map = BuildMap();
    readonly bool[] held = new bool[(int)KeyCode.Mouse2 + 1];

    const int MaxTouches = 10;
    readonly int[] touchRaylibId = new int[MaxTouches];
    readonly int[] touchPointer = new int[MaxTouches];
    readonly bool[] touchSeen = new bool[MaxTouches];
    int touchCount;

    readonly AdInputGate? gate;

    public DesktopInput() { }

    /// <summary>Input that an ad on <paramref name="ads"/> takes for itself while it shows (see <see cref="AdInputGate"/>).</summary>
    public DesktopInput(AdOverlay ads) => gate = new AdInputGate(ads, held.Length);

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

    public void Poll(InputState state)
    {
        Array.Clear(held);
        foreach (var (key, raylib) in Map)
            if (Raylib.IsKeyDown(raylib)) held[(int)key] = true;

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        held[(int)KeyCode.Mouse0] = left;
        held[(int)KeyCode.Mouse1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        held[(int)KeyCode.Mouse2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var mouse = Raylib.GetMousePosition();
        var rawMouse = mouse;
        bool pointerDown = left;
        bool adHolds = gate is not null
            && gate.Filter(held, ref mouse, ref pointerDown, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

        for (int k = 1; k < held.Length; k++) state.SetKey((KeyCode)k, held[k]);
        state.SetPointer(0, mouse, pointerDown);
        if (adHolds) ReleaseTouches(state);
        else PollTouches(state, rawMouse, left);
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
