using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

/// <summary>The look area: a region of the HUD that a finger (or the mouse) drags over. Its 2D <see cref="value"/> moves
/// against the pointer, the way a scrolled page's position does: value -= pointer movement in reference pixels / 500,
/// x to the right, y up. Dragging right by one reference pixel therefore lowers value.x by 0.002; with the look input's
/// factor of 1000 and a look sensitivity of 0.1 that turns the view by 0.2 degrees.
/// <see cref="onBeginDrag"/> and <see cref="onEndDrag"/> are raised with the UI events (frame step 5); value changes are
/// collected there and raised once per frame in <see cref="onValueChanged"/> at frame step 9 (LateUpdate), after every
/// script's Update and before the end of the frame. Needs a raycast-target graphic on its object (a clear image will do).
/// One pointer drags it at a time.
/// With <see cref="takesLook"/> on, the mouse held in the window and a gamepad's right stick drag it too, whenever a
/// finger could (see <see cref="EventSystem.wantsHeldCursor"/>): their movement is a drag of as many reference pixels,
/// begun with the first movement and ended after a frame without one, or when a finger takes the area over.</summary>
public sealed class DragArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Reference pixels of pointer movement per unit of value.</summary>
    public const float PixelsPerUnit = 500f;
    /// <summary>The pointer id of the drag made by the held mouse or a gamepad's stick.</summary>
    public const int LookPointerId = -2;

    /// <summary>The held mouse and a gamepad's right stick drag this area (the look area of a first-person view).</summary>
    public bool takesLook;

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
        if (dragging && dragPointer == LookPointerId) EndLook(); // a finger takes over from the mouse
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

    /// <summary>The held mouse or a stick moved by <paramref name="referencePixels"/> (x right, y down): a drag's movement.</summary>
    internal void Look(Vector2 referencePixels)
    {
        if (dragging && dragPointer != LookPointerId) return;
        if (!dragging)
        {
            dragging = true;
            dragPointer = LookPointerId;
            onBeginDrag.Invoke();
        }
        pending -= new Vector2(referencePixels.X, -referencePixels.Y) / PixelsPerUnit;
        hasPending = true;
    }

    /// <summary>Ends the drag of the held mouse or stick, if one is on.</summary>
    internal void EndLook()
    {
        if (!dragging || dragPointer != LookPointerId) return;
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
