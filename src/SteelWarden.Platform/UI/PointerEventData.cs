using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer handler is told. Positions are window pixels (top-left origin, y down).
/// One instance per pointer is reused from event to event: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>0 the mouse, 1 and up fingers, <see cref="KeyPointerId"/> a key acting through a <see cref="KeyBinding"/>,
    /// 1000 and up the test helpers of <see cref="EventSystem"/>.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public PointerButton button;
    /// <summary>The object under the pointer (UI, or a 3D object with a collider), or null.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object that took the current press, or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object being dragged, or null.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>Where the ray hit a 3D object (when <see cref="pointerCurrentRaycast"/> is one).</summary>
    public Vector3 worldPosition;

    public const int KeyPointerId = -1;
}
