using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.UI;

/// <summary>Keyboard and gamepad focus: Tab and Shift+Tab step through the buttons and sliders a finger could work now
/// (top to bottom, left to right, wrapping round), the arrows and a gamepad's D-pad move to the nearest one that way,
/// Enter, Space or the gamepad's south button press the focused one as a tap would, and left and right move a focused
/// slider by a step. The focus is shown by a frame over its widget. It takes no keys until one of them is used, so
/// the keys bound to widgets work as before; and none while a look area holds the mouse (playing in the house).</summary>
public sealed partial class EventSystem
{
    /// <summary>Colour of the frame round the focused widget.</summary>
    public Color focusColor = new(1f, 0.84f, 0.3f, 1f);
    /// <summary>How far a key moves a focused slider, as a part of its range (a whole-number slider moves by 1).</summary>
    public float sliderStep = 0.1f;

    internal readonly List<Selectable> selectables = new();
    readonly List<Selectable> focusable = new();
    readonly PointerEventData focusData = new() { pointerId = PointerEventData.KeyPointerId };
    Selectable? focus_;
    GameObject? focusFrame;
    bool focusTookKeys;

    /// <summary>The widget that has the keyboard and gamepad focus, or null.</summary>
    public Selectable? focused => focus_ is not null && focus_.isLive ? focus_ : null;

    static bool IsFocusKey(KeyCode k) => k is KeyCode.Tab or KeyCode.Return or KeyCode.Space
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.GamepadSouth or KeyCode.GamepadDpadUp or KeyCode.GamepadDpadDown
        or KeyCode.GamepadDpadLeft or KeyCode.GamepadDpadRight;

    /// <summary>Gives the focus to <paramref name="target"/> (null: none).</summary>
    public void Focus(Selectable? target)
    {
        focus_ = target;
        focusTookKeys = target is not null;
        ShowFrame();
    }

    void Navigate(InputState input)
    {
        if (wantsHeldCursor)
        {
            if (focus_ is not null) Focus(null);
            return;
        }
        Gather();
        if (focus_ is not null && !focusable.Contains(focus_))
        {
            // the widget went away or was covered: the focus goes to the nearest one left, if the keys were in use
            var was = focus_;
            focus_ = null;
            if (focusTookKeys && focusable.Count > 0) focus_ = Nearest(was);
            else focusTookKeys = false;
            ShowFrame();
        }

        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        int step = 0;
        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.Tab)) step = shift ? -1 : 1;
        else if (Went(input, KeyCode.DownArrow, KeyCode.GamepadDpadDown)) dir = new Vector2(0, 1);
        else if (Went(input, KeyCode.UpArrow, KeyCode.GamepadDpadUp)) dir = new Vector2(0, -1);
        else if (Went(input, KeyCode.RightArrow, KeyCode.GamepadDpadRight)) dir = new Vector2(1, 0);
        else if (Went(input, KeyCode.LeftArrow, KeyCode.GamepadDpadLeft)) dir = new Vector2(-1, 0);
        bool press = Went(input, KeyCode.Return, KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadSouth);

        if (step == 0 && dir == Vector2.Zero && !press) return;
        if (focusable.Count == 0) return;
        if (focus_ is null)
        {
            // the first key that moves the focus shows it on the first widget; a press alone goes to the bindings
            if (step == 0 && dir == Vector2.Zero) return;
            Focus(focusable[0]);
            return;
        }
        focusTookKeys = true;
        if (press) { PressFocused(); return; }
        if (dir.X != 0f && focus_ is Slider slider && slider.IsInteractable())
        {
            float range = slider.maxValue - slider.minValue;
            float by = slider.wholeNumbers ? 1f : range * sliderStep;
            slider.value += dir.X * by;
            return;
        }
        int at = focusable.IndexOf(focus_);
        Selectable next;
        if (step != 0) next = focusable[(at + step + focusable.Count) % focusable.Count];
        else next = Toward(focus_, dir) ?? focusable[(at + (dir.X + dir.Y > 0 ? 1 : -1) + focusable.Count) % focusable.Count];
        Focus(next);
    }

    static bool Went(InputState input, KeyCode a, KeyCode b) => input.GetKeyDown(a) || input.GetKeyDown(b);

    /// <summary>The live, interactable buttons and sliders that a finger could reach now, in reading order.</summary>
    void Gather()
    {
        focusable.Clear();
        var screen = engine.Get<RenderWorld>();
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.IsInteractable() || !(s is Button or Slider || TakesPresses(s))) continue;
            if (s.gameObject.GetComponent<RectTransform>() is null || !Usable(s.gameObject, out var c)) continue;
            if (c.X < 0f || c.Y < 0f || c.X > screen.screenWidth || c.Y > screen.screenHeight) continue; // off the screen
            focusable.Add(s);
        }
        focusable.Sort(ReadingOrder);
    }

    /// <summary>A plain selectable counts when a script beside it takes the press.</summary>
    static bool TakesPresses(Selectable s)
    {
        var comps = s.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Selectable && comps[i] is IPointerDownHandler or IPointerClickHandler) return true;
        return false;
    }

    static Vector2 CentreOf(Selectable s) => s.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    static int ReadingOrder(Selectable a, Selectable b)
    {
        Vector2 ca = CentreOf(a), cb = CentreOf(b);
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    }

    /// <summary>The nearest widget in direction <paramref name="dir"/> (window pixels, y down), its distance off to the
    /// side counting twice; null when there is none that way.</summary>
    Selectable? Toward(Selectable from, Vector2 dir)
    {
        var c = CentreOf(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < focusable.Count; i++)
        {
            var o = focusable[i];
            if (ReferenceEquals(o, from)) continue;
            var v = CentreOf(o) - c;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float aside = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = v.Length() + aside;
            if (score < bestScore) { bestScore = score; best = o; }
        }
        return best;
    }

    Selectable Nearest(Selectable was)
    {
        Vector2 c = was.gameObject.destroyed || was.gameObject.GetComponent<RectTransform>() is null ? Vector2.Zero : CentreOf(was);
        Selectable best = focusable[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < focusable.Count; i++)
        {
            float d = Vector2.DistanceSquared(CentreOf(focusable[i]), c);
            if (d < bestD) { bestD = d; best = focusable[i]; }
        }
        return best;
    }

    void PressFocused()
    {
        var go = focus_!.gameObject;
        var centre = CentreOf(focus_);
        PrepareKeyData(focusData, centre, go);
        var press = ExecuteHierarchy(go, focusData, Down) ?? HandlerOf<IPointerClickHandler>(go);
        focusData.pointerPress = press;
        if (press is null) return;
        Execute(press, focusData, Up);
        if (ReferenceEquals(HandlerOf<IPointerClickHandler>(go), press)) Execute(press, focusData, Click_);
        focusData.pointerPress = null;
    }

    /// <summary>Puts the frame over the focused widget, or hides it.</summary>
    void ShowFrame()
    {
        if (focusFrame is not null && focusFrame.destroyed) focusFrame = null;
        if (focus_ is null)
        {
            focusFrame?.SetActive(false);
            return;
        }
        if (focusFrame is null)
        {
            focusFrame = new GameObject("FocusFrame");
            var rt = focusFrame.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
            rt.sizeDelta = new Vector2(20f, 20f);
            var img = focusFrame.AddComponent<Image>();
            img.fillCenter = false;
            img.frameWidth = 5f;
            img.raycastTarget = false;
        }
        focusFrame.GetComponent<Image>()!.color = focusColor;
        focusFrame.transform.SetParent(focus_.transform, false);
        focusFrame.transform.SetAsLastSibling();
        focusFrame.SetActive(true);
    }
}
