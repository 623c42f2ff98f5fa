namespace SteelWarden.Platform;

/// <summary>The look area: a region of the HUD that a finger (or the mouse) drags over. Its 2D <see cref="value"/> moves
/// against the pointer, the way a scrolled page's position does: value -= pointer movement in reference pixels / 500,
/// x to the right, y up. Dragging right by one reference pixel therefore lowers value.x by 0.002; with the look input's
/// factor of 1000 and a look sensitivity of 0.1 that turns the view by 0.2 degrees.
/// <see cref="onBeginDrag"/> and <see cref="onEndDrag"/> are raised with the UI events (frame step 5); value changes are
/// collected there and raised once per frame in <see cref="onValueChanged"/> at frame step 9 (LateUpdate), after every
/// script's Update and before the end of the frame. Needs a raycast-target graphic on its object (a clear image will do).
/// One pointer drags it at a time.</summary>
public sealed class DragArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Reference pixels of pointer movement per unit of value.</summary>
    public const float PixelsPerUnit = 500f;

    public UiEvent onBeginDrag = new();
    public UiEvent onEndDrag = new();
    public UiEvent<Vector2> onValueChanged = new();
    [SerializeField] Vector2 value_;
    Vector2 pending;
    bool hasPending, dragging;
    int dragPointer;

    /// <summary>The value as last reported. Setting it reports nothing and drops movement not yet reported.</summary>
    public Vector2 value
    {
        get => value_;
        set { value_ = value; pending = Vector2.Zero; hasPending = false; }
    }
    public bool isDragging => dragging;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (dragging) return;
        dragging = true;
        dragPointer = eventData.pointerId;
        onBeginDrag.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.pointerId != dragPointer) return;
        var c = UiLayout.FindCanvas(transform);
        float k = c?.scaleFactor ?? 1f;
        // Window pixels are y down; the value is y up.
        pending -= new Vector2(eventData.delta.X, -eventData.delta.Y) / (k * PixelsPerUnit);
        hasPending = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.pointerId != dragPointer) return;
        dragging = false;
        onEndDrag.Invoke();
    }

    /// <summary>Frame step 9: the movement of this frame becomes the new value.</summary>
    internal void ReportValue()
    {
        if (!hasPending) return;
        hasPending = false;
        value_ += pending;
        pending = Vector2.Zero;
        onValueChanged.Invoke(value_);
    }

    protected internal override void OnBecameLive() => gameObject.engine.Get<EventSystem>().dragAreas.Add(this);
    protected internal override void OnBecameDead()
    {
        gameObject.engine.Get<EventSystem>().dragAreas.Remove(this);
        dragging = false;
        pending = Vector2.Zero;
        hasPending = false;
    }

    protected internal override void OnCloned()
    {
        onBeginDrag = onBeginDrag.Copy(); onEndDrag = onEndDrag.Copy(); onValueChanged = onValueChanged.Copy();
    }
}

/// <summary>The on-screen joystick. A pointer pressed on it takes it; moving that pointer moves <see cref="handle"/> away from
/// the centre of <see cref="background"/> by up to <see cref="handleRange"/> reference pixels, and <see cref="value"/> is
/// that offset over the range (-1..1 per axis, x right, y up = forward). Below <see cref="deadZone"/> (length) the value is 0.
/// Letting go re-centres it. Every live joystick adds its value to the axes "Horizontal" and "Vertical" of <see cref="InputState"/>.
/// Needs a raycast-target graphic on its object or a child (the background image).</summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The area the handle moves in; the joystick's own rectangle when unset.</summary>
    public RectTransform? background;
    /// <summary>A child of the background, anchored at its centre.</summary>
    public RectTransform? handle;
    public float handleRange = 100f;
    public float deadZone = 0.1f;
    const int NoPointer = int.MinValue;
    int pointer = NoPointer;

    public Vector2 value { get; private set; }
    public bool isHeld => pointer != NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pointer != NoPointer) return;
        pointer = eventData.pointerId;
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
        value = raw.Length() < deadZone ? Vector2.Zero : raw;
    }

    void Recentre()
    {
        pointer = NoPointer;
        value = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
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
}

/// <summary>Lets a key work a widget the way a finger does, so the game can't tell them apart.
/// <see cref="Mode.Press"/>: the key going down is a tap (pointer down, up and click on the widget).
/// <see cref="Mode.Hold"/>: while the key is held the widget is entered and pressed; letting go releases and leaves it.
/// The key acts only while the widget could take a finger: its object active, this binding, its graphics and its
/// selectables enabled, its selectables interactable, and (for a widget with a raycast-target graphic) nothing drawn over its centre.
/// Handled with the UI events (frame step 5).</summary>
public sealed class KeyBinding : Behaviour
{
    public enum Mode { Press, Hold }

    public KeyCode key;
    /// <summary>A second key that does the same (None for none).</summary>
    public KeyCode altKey = KeyCode.None;
    public Mode mode = Mode.Press;

    internal bool holding;
    internal GameObject? holdPress;
    internal readonly PointerEventData data = new() { pointerId = PointerEventData.KeyPointerId };

    protected internal override void OnBecameLive() => gameObject.engine.Get<EventSystem>().keyBindings.Add(this);
    /// <summary>A widget that goes away while its key is held is let go of silently, as a finger's widget is
    /// (a hidden object takes no events); it is taken up again if it comes back while the key is still held.</summary>
    protected internal override void OnBecameDead()
    {
        gameObject.engine.Get<EventSystem>().keyBindings.Remove(this);
        holding = false;
        holdPress = null;
        data.pointerPress = null;
    }
}
