using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;

namespace SteelWarden.Platform.UI;

/// <summary>Turns pointers and bound keys into widget events (frame step 5), and raises the drag areas' value changes
/// (frame step 9).
///
/// Each pointer is hit-tested against the live raycast-target graphics: the canvas with the highest sorting order first,
/// within a canvas the graphic drawn last (later siblings and children over their parents). A pointer that hits no UI
/// is cast as a ray from the main camera into the scene, so a 3D object with a collider takes the same events.
/// Events go to the live components of the hit object that handle them or, failing that, of its nearest parent that does.
/// Pointers work like fingers: a pointer takes part only while pressed (enter on touch or on sliding onto an object,
/// exit on sliding off or lifting), unless <see cref="mouseHover"/> lets the mouse hover. A click is a press and a
/// release over the same object; a drag begins when a pressed pointer moves, and a press taken over by a drag of another
/// object is released without a click. Each pointer has its own state, so several fingers work several widgets at once.</summary>
public sealed partial class EventSystem : EngineSystem
{
    /// <summary>The mouse (pointer 0) enters and leaves objects while no button is held, as on a desktop.</summary>
    public bool mouseHover;
    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold;
    /// <summary>Reference pixels a look area turns per second with a gamepad's right stick fully over.</summary>
    public float stickLookSpeed = 700f;

    /// <summary>The game has a look area that a finger could drag now (<see cref="DragArea.takesLook"/>: live, nothing
    /// drawn over its centre) and no <see cref="FreeCursor"/> is live: on a desktop, the mouse is held in the window for
    /// looking. Worked out with the UI events of every frame.</summary>
    public bool wantsHeldCursor { get; private set; }
    internal int freeCursors;

    sealed class PointerState
    {
        public int id;
        public readonly PointerEventData data = new();
        public readonly List<GameObject> hovered = new();
        public bool eligibleForClick, seen;
    }

    readonly List<PointerState> states = new();
    readonly Stack<PointerState> spareStates = new();
    readonly List<UiDrawItem> hitScratch = new();
    internal readonly List<DragArea> dragAreas = new();
    internal readonly List<KeyBinding> keyBindings = new();
    readonly List<DragArea> dragScratch = new();
    readonly List<KeyBinding> keyScratch = new();

    static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    static readonly Action<IPointerClickHandler, PointerEventData> Click_ = static (h, d) => h.OnPointerClick(d);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    // ---------------------------------------------------------------- the frame

    protected internal override void UiEvents()
    {
        var input = engine.Get<InputState>();
        for (int i = 0; i < states.Count; i++) states[i].seen = false;
        for (int i = 0; i < input.pointerCount; i++)
        {
            var p = input.GetPointer(i);
            var s = StateFor(p.id);
            s.seen = true;
            engine.RunPendingStarts(); // what an earlier pointer's handler showed is set up before this one reaches it
            Process(s, p);
        }
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var s = states[i];
            if (s.seen) continue;
            // The pointer vanished without being lifted: let go of whatever it held.
            Release(s, null);
            UpdateHover(s, null);
            states.RemoveAt(i);
            spareStates.Push(s);
        }

        Look(input);
        Navigate(input);
        for (int i = 0; i < input.joysticks.Count; i++)
            if (input.joysticks[i] is Joystick j) j.Fade(input.touchInUse, engine.time.unscaledDeltaTime);

        if (keyBindings.Count == 0) return;
        keyScratch.Clear();
        keyScratch.AddRange(keyBindings);
        for (int i = 0; i < keyScratch.Count; i++)
        {
            engine.RunPendingStarts();
            ProcessKey(keyScratch[i], input);
        }
        keyScratch.Clear();
    }

    protected internal override void LateUpdate()
    {
        if (dragAreas.Count == 0) return;
        dragScratch.Clear();
        dragScratch.AddRange(dragAreas);
        for (int i = 0; i < dragScratch.Count; i++)
        {
            try { dragScratch[i].ReportValue(); }
            catch (Exception ex) { LogHandler("onValueChanged", dragScratch[i].gameObject, ex); }
        }
        dragScratch.Clear();
    }

    protected internal override void SceneUnloading()
    {
        focus_ = null;
        focusFrame = null; // goes with the scene
        focusTookKeys = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            s.hovered.Clear();
            s.data.pointerPress = s.data.pointerDrag = s.data.pointerCurrentRaycast = null;
            s.data.dragging = false;
            s.eligibleForClick = false;
        }
    }

    PointerState StateFor(int id)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].id == id) return states[i];
        var s = spareStates.Count > 0 ? spareStates.Pop() : new PointerState();
        s.id = id;
        s.hovered.Clear();
        s.eligibleForClick = false;
        var d = s.data;
        d.pointerId = id;
        d.pointerPress = d.pointerDrag = d.pointerCurrentRaycast = null;
        d.dragging = false;
        d.delta = Vector2.Zero;
        states.Add(s);
        return s;
    }

    void Process(PointerState s, in PointerInfo p)
    {
        var d = s.data;
        d.position = p.position;
        d.delta = p.delta;
        d.button = PointerButton.Left;
        bool hovering = mouseHover && p.id == 0;
        GameObject? over = p.pressed || p.began || p.ended || hovering ? RaycastAll(p.position, d) : null;
        d.pointerCurrentRaycast = over;

        if (p.began)
        {
            UpdateHover(s, over);
            Press(s, over, p.pressPosition);
        }
        if (p.ended)
        {
            Release(s, over);
            UpdateHover(s, hovering ? over : null);
            return;
        }
        UpdateHover(s, over);
        if (p.pressed) UpdateDrag(s, p);
    }

    void Press(PointerState s, GameObject? over, Vector2 pressPosition)
    {
        var d = s.data;
        d.pressPosition = pressPosition;
        d.dragging = false;
        s.eligibleForClick = true;
        var pressed = ExecuteHierarchy(over, d, Down) ?? HandlerOf<IPointerClickHandler>(over);
        d.pointerPress = pressed;
        d.pointerDrag = HandlerOf<IDragHandler>(over);
    }

    void Release(PointerState s, GameObject? over)
    {
        var d = s.data;
        var press = d.pointerPress;
        if (press is not null)
        {
            Execute(press, d, Up);
            var clickTarget = HandlerOf<IPointerClickHandler>(over);
            if (s.eligibleForClick && clickTarget is not null && ReferenceEquals(press, clickTarget)) Execute(press, d, Click_);
        }
        if (d.pointerDrag is not null && d.dragging) Execute(d.pointerDrag, d, EndDrag);
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        s.eligibleForClick = false;
    }

    void UpdateDrag(PointerState s, in PointerInfo p)
    {
        var d = s.data;
        var target = d.pointerDrag;
        if (target is null) return;
        if (!d.dragging)
        {
            if (Vector2.DistanceSquared(p.position, d.pressPosition) <= dragThreshold * dragThreshold) return;
            d.dragging = true;
            Execute(target, d, BeginDrag);
        }
        if (p.delta == Vector2.Zero) return;
        if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, target))
        {
            // Another object's drag takes the pointer over: its press ends without a click.
            Execute(d.pointerPress, d, Up);
            s.eligibleForClick = false;
            d.pointerPress = null;
        }
        Execute(target, d, Drag);
    }

    /// <summary>Leaves the hovered objects that are not <paramref name="over"/> or one of its parents, and enters
    /// <paramref name="over"/> and those of its parents not yet entered.</summary>
    void UpdateHover(PointerState s, GameObject? over)
    {
        var hovered = s.hovered;
        var d = s.data;
        // Leave the deepest first, as a finger sliding off a child leaves the child before its parent.
        while (true)
        {
            int pick = -1, pickDepth = -1;
            for (int i = 0; i < hovered.Count; i++)
            {
                var h = hovered[i];
                if (over is not null && !h.destroyed && IsSelfOrParentOf(h, over)) continue;
                int depth = h.destroyed ? int.MaxValue : Depth(h);
                if (depth > pickDepth) { pick = i; pickDepth = depth; }
            }
            if (pick < 0) break;
            var leaving = hovered[pick];
            hovered.RemoveAt(pick);
            Execute(leaving, d, Exit);
        }
        for (Transform? t = over?.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            if (hovered.Contains(g)) continue;
            hovered.Add(g);
            Execute(g, d, Enter);
        }
    }

    static int Depth(GameObject g)
    {
        int n = 0;
        for (var t = g.transform.parent; t is not null; t = t.parent) n++;
        return n;
    }

    internal static bool IsSelfOrParentOf(GameObject a, GameObject b)
    {
        for (Transform? t = b.transform; t is not null; t = t.parent) if (ReferenceEquals(t.gameObject, a)) return true;
        return false;
    }

    // ---------------------------------------------------------------- the held mouse and the right stick

    void Look(InputState input)
    {
        bool want = false;
        if (dragAreas.Count == 0) { wantsHeldCursor = false; return; }
        var move = input.lookDelta + input.rightStick * new Vector2(1f, -1f) * (stickLookSpeed * engine.time.unscaledDeltaTime);
        dragScratch.Clear();
        dragScratch.AddRange(dragAreas);
        for (int i = 0; i < dragScratch.Count; i++)
        {
            var area = dragScratch[i];
            if (!area.takesLook) continue;
            bool usable = freeCursors == 0 && Usable(area.gameObject, out _);
            want |= usable;
            try
            {
                if (usable && move != Vector2.Zero) area.Look(move);
                else area.EndLook();
            }
            catch (Exception ex) { LogHandler("look", area.gameObject, ex); }
        }
        dragScratch.Clear();
        wantsHeldCursor = want;
    }

    // ---------------------------------------------------------------- dispatch

    /// <summary>The object itself or its nearest parent with a live component of type <typeparamref name="T"/>.</summary>
    static GameObject? HandlerOf<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            if (g.destroyed || !g.activeInHierarchy_) continue;
            var comps = g.components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].isLive) return g;
        }
        return null;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(go);
        if (target is not null) Execute(target, d, call);
        return target;
    }

    void Execute<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go.destroyed || !go.activeInHierarchy_) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isLive) continue;
            try { call(h, d); }
            catch (Exception ex) { LogHandler(typeof(T).Name, go, ex); }
        }
    }

    void LogHandler(string what, GameObject go, Exception ex)
        => engine.log.Write(LogType.Error, $"Exception in {what} on '{go.name}': {ex}");
}
