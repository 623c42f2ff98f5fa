using System;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;

namespace SteelWarden.Platform.UI;

/// <summary>The on-screen joystick. A pointer pressed on it takes it; moving that pointer moves <see cref="handle"/> away from
/// the centre of <see cref="background"/> by up to <see cref="handleRange"/> reference pixels, and <see cref="value"/> is
/// that offset over the range (-1..1 per axis, x right, y up = forward). Below <see cref="deadZone"/> (length) the value is 0.
/// Letting go re-centres it. Every live joystick adds its value to the axes "Horizontal" and "Vertical" of <see cref="InputState"/>.
/// Like a drag area it reports its drag: <see cref="onBeginDrag"/> when a pointer takes it, <see cref="onValueChanged"/>
/// whenever <see cref="value"/> changes, and <see cref="onEndDrag"/> once it is let go (or goes away while held), after the
/// value is back at zero; all with the UI events (frame step 5).
/// Needs a raycast-target graphic on its object or a child (the background image).</summary>
public sealed class Joystick : Behaviour, IAxisStick, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The area the handle moves in; the joystick's own rectangle when unset.</summary>
    public RectTransform? background;
    /// <summary>A child of the background, anchored at its centre.</summary>
    public RectTransform? handle;
    public float handleRange = 100f;
    public float deadZone = 0.1f;
    public UiEvent onBeginDrag = new();
    public UiEvent onEndDrag = new();
    public UiEvent<Vector2> onValueChanged = new();
    /// <summary>Fades almost out of the way (to <see cref="fadedAlpha"/>) while the player uses keys, the mouse or a
    /// gamepad rather than a finger, and comes back with the first touch (see <see cref="InputState.touchInUse"/>).</summary>
    public bool fadesWithoutTouch;
    public float fadedAlpha = 0.15f;
    const float FadeSeconds = 0.4f;
    float shown = 1f;
    Graphic[]? graphics;
    const int NoPointer = int.MinValue;
    int pointer = NoPointer;

    public Vector2 value { get; private set; }
    public bool isHeld => pointer != NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pointer != NoPointer) return;
        pointer = eventData.pointerId;
        onBeginDrag.Invoke();
        MoveTo(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == pointer) MoveTo(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == pointer) Recentre();
    }

    void MoveTo(Vector2 screen)
    {
        var bg = background ?? gameObject.GetComponent<RectTransform>();
        if (bg is null || !bg.ScreenPointToLocal(screen, out var local)) return;
        var offset = local - bg.rect.center;
        float range = MathF.Max(handleRange, 1e-3f);
        float len = offset.Length();
        if (len > range) offset *= range / len;
        if (handle is not null) handle.anchoredPosition = offset;
        var raw = offset / range;
        SetValue(raw.Length() < deadZone ? Vector2.Zero : raw);
    }

    void SetValue(Vector2 v)
    {
        if (v == value) return;
        value = v;
        onValueChanged.Invoke(v);
    }

    void Recentre()
    {
        bool wasHeld = pointer != NoPointer;
        pointer = NoPointer;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
        SetValue(Vector2.Zero);
        if (wasHeld) onEndDrag.Invoke();
    }

    /// <summary>With the UI events: towards shown or faded, by the frame's real time.</summary>
    internal void Fade(bool touch, float realDt)
    {
        if (!fadesWithoutTouch) return;
        float target = touch || isHeld ? 1f : fadedAlpha;
        if (shown == target) return;
        float step = realDt / FadeSeconds;
        shown = shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        graphics ??= gameObject.GetComponentsInChildren<Graphic>();
        var tint = new Color(1f, 1f, 1f, shown);
        for (int i = 0; i < graphics.Length; i++) if (!graphics[i].destroyed) graphics[i].tint = tint;
    }

    protected internal override void OnBecameLive()
    {
        var e = gameObject.engine;
        e.Get<InputState>().joysticks.Add(this);
        e.Get<EventSystem>();
    }

    protected internal override void OnBecameDead()
    {
        gameObject.engine.Get<InputState>().joysticks.Remove(this);
        Recentre();
    }

    protected internal override void OnCloned()
    {
        onBeginDrag = onBeginDrag.Copy(); onEndDrag = onEndDrag.Copy(); onValueChanged = onValueChanged.Copy();
    }
}
