using System.Numerics;
using Object = SteelWarden.Platform.Core.Object;

namespace SteelWarden.Playthrough;

/// <summary>A seeded random player: each frame it presses and lets go of the game's keys and a gamepad's buttons,
/// moves the sticks and the held mouse, and taps, holds and drags the mouse and two fingers, all through the input
/// state as the desktop's device fills it. Half of its presses go to a widget that is on the screen (a button, a
/// slider, the joystick) so that it gets through the menus; the rest land anywhere.</summary>
public sealed class MonkeyDevice : IInputDevice
{
    static readonly KeyCode[] Keys =
    {
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.LeftShift, KeyCode.C, KeyCode.E, KeyCode.G, KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.Tab,
        KeyCode.Numlock, KeyCode.Insert, KeyCode.Mouse1, KeyCode.GamepadSouth, KeyCode.GamepadEast, KeyCode.GamepadStart,
        KeyCode.GamepadDpadUp, KeyCode.GamepadDpadDown, KeyCode.GamepadDpadLeft, KeyCode.GamepadDpadRight,
    };

    readonly System.Random random;
    readonly Func<(int w, int h)> screen;
    readonly bool[] held = new bool[Keys.Length];
    readonly Vector2[] pointerAt = new Vector2[3];
    readonly bool[] pointerDown = new bool[3];
    readonly List<RectTransform> targets = new();
    int frame;

    /// <summary>Changes made so far (each key, pointer, look or stick change counts one).</summary>
    public long inputs;

    public MonkeyDevice(int seed, Func<(int w, int h)> screen)
    {
        random = new System.Random(seed);
        this.screen = screen;
    }

    public void Poll(InputState state)
    {
        var (w, h) = screen();
        if (frame++ % 30 == 0) FindTargets();

        // keys: mostly short presses, now and then a long hold
        for (int i = 0; i < Keys.Length; i++)
        {
            if (held[i] ? random.NextDouble() < 0.2 : random.NextDouble() < 0.02)
            {
                held[i] = !held[i];
                state.SetKey(Keys[i], held[i]);
                inputs++;
            }
        }
        // a tap within the frame
        if (random.NextDouble() < 0.05)
        {
            var k = Keys[random.Next(Keys.Length)];
            state.SetKey(k, true);
            state.SetKey(k, false);
            inputs += 2;
        }

        // the mouse and two fingers
        for (int p = 0; p < 3; p++)
        {
            if (!pointerDown[p] && random.NextDouble() < (p == 0 ? 0.08 : 0.03))
            {
                pointerAt[p] = random.NextDouble() < 0.5 && targets.Count > 0 ? OnTarget() : new Vector2(random.Next(w), random.Next(h));
                pointerDown[p] = true;
            }
            else if (pointerDown[p] && random.NextDouble() < 0.25)
            {
                pointerDown[p] = false;
            }
            else if (pointerDown[p] && random.NextDouble() < 0.5)
            {
                pointerAt[p] = Vector2.Clamp(pointerAt[p] + new Vector2(random.Next(-40, 41), random.Next(-40, 41)),
                    Vector2.Zero, new Vector2(w - 1, h - 1));
            }
            else if (p == 0 && random.NextDouble() < 0.1)
            {
                pointerAt[0] = new Vector2(random.Next(w), random.Next(h)); // hovering
            }
            if (p == 0 || pointerDown[p]) { state.SetPointer(p, pointerAt[p], pointerDown[p]); inputs++; }
            else if (random.NextDouble() < 0.5) { state.ReleasePointer(p); }
        }

        if (random.NextDouble() < 0.1) { state.AddLook(new Vector2(random.Next(-30, 31), random.Next(-30, 31))); inputs++; }
        if (random.NextDouble() < 0.05)
        {
            bool pad = random.NextDouble() < 0.7;
            state.SetSticks(pad, Stick(), Stick());
            inputs++;
        }
    }

    Vector2 Stick() => random.NextDouble() < 0.3 ? Vector2.Zero
        : new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));

    Vector2 OnTarget()
    {
        var t = targets[random.Next(targets.Count)];
        if (t == null || !t.gameObject.activeInHierarchy) return Vector2.Zero;
        var r = t.GetScreenRect();
        return new Vector2(r.x + (float)random.NextDouble() * r.width, r.y + (float)random.NextDouble() * r.height);
    }

    void FindTargets()
    {
        targets.Clear();
        foreach (var s in Object.FindObjectsOfType<Selectable>())
            if (s.IsInteractable() && s.GetComponent<RectTransform>() is { } r) targets.Add(r);
        foreach (var j in Object.FindObjectsOfType<Joystick>())
            if (j.GetComponent<RectTransform>() is { } r) targets.Add(r);
    }
}
