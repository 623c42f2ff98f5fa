/*
 * Handles the bindings UiEvents passes in one at a time each frame, after Look and Navigate have
 * set wantsHeldCursor and focusTookKeys, which decide here which keys count. A press binding goes
 * through down, up and click in one call, while a hold binding spreads enter, down, up and exit
 * over frames and keeps its state in the KeyBinding. Usable gates both; Gather and Look call it
 * too, so changing it also shifts focus and mouse holding.
 */
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.UI;

/// <summary>Key bindings: a bound key works its widget as a finger on the widget's centre would.</summary>
public sealed partial class EventSystem
{
    void ProcessKey(KeyBinding kb, InputState input)
    {
        // UiEvents walks a copy of the binding list, so a handler run for an earlier binding may
        // have ended this one.
        if (!kb.isLive) return;
        var d = kb.data;
        if (kb.mode == KeyBinding.Mode.Press)
        {
            if (!(KeyWentDown(kb.key, input) || KeyWentDown(kb.altKey, input) || KeyWentDown(kb.padKey, input))) return;
            if (!Usable(kb.gameObject, out var centre)) return;
            var go = kb.gameObject;
            PrepareKeyData(d, centre, go);
            var press = ExecuteHierarchy(go, d, Down) ?? HandlerOf<IPointerClickHandler>(go);
            d.pointerPress = press;
            if (press is null) return;
            Execute(press, d, Up);
            // Looked up again because the down or up handler may have hidden or destroyed the
            // pressed object; the lookup then passes it by and no click is sent.
            if (ReferenceEquals(HandlerOf<IPointerClickHandler>(go), press)) Execute(press, d, Click_);
            d.pointerPress = null;
            return;
        }

        // Tests whether a key is down, not whether it just went down: the hold can start late,
        // when the widget becomes usable, and ends if the widget is covered with the key still
        // down.
        bool held = KeyHeld(kb.key, input) || KeyHeld(kb.altKey, input) || KeyHeld(kb.padKey, input);
        bool want = false;
        Vector2 c = default;
        if (held) want = Usable(kb.gameObject, out c);
        if (want && !kb.holding)
        {
            var go = kb.gameObject;
            kb.holding = true;
            PrepareKeyData(d, c, go);
            ExecuteHierarchy(go, d, Enter);
            kb.holdPress = ExecuteHierarchy(go, d, Down) ?? HandlerOf<IPointerClickHandler>(go);
            d.pointerPress = kb.holdPress;
        }
        else if (!want && kb.holding) EndHold(kb);
    }

    /// <summary>A key of a binding went down this frame, unless the focus took it. A gamepad's back button (east) is
    /// Escape while no look area holds the mouse, so it backs out of panels and menus.</summary>
    bool KeyWentDown(KeyCode key, InputState input)
    {
        if (key == KeyCode.None || focusTookKeys && IsFocusKey(key)) return false;
        if (input.GetKeyDown(key)) return true;
        return key == KeyCode.Escape && !wantsHeldCursor && input.GetKeyDown(KeyCode.GamepadEast);
    }

    /// <summary>
    /// Turns false when the focus takes the keys, which ends a running hold on a focus key.
    /// </summary>
    bool KeyHeld(KeyCode key, InputState input)
        => key != KeyCode.None && !(focusTookKeys && IsFocusKey(key)) && input.GetKey(key);

    void EndHold(KeyBinding kb)
    {
        kb.holding = false;
        var d = kb.data;
        if (kb.holdPress is not null) Execute(kb.holdPress, d, Up);
        kb.holdPress = null;
        d.pointerPress = null;
        ExecuteHierarchy(kb.gameObject, d, Exit);
    }

    static void PrepareKeyData(PointerEventData d, Vector2 centre, GameObject go)
    {
        d.position = d.pressPosition = centre;
        d.delta = Vector2.Zero;
        d.button = PointerButton.Left;
        d.pointerCurrentRaycast = go;
        d.dragging = false;
    }

    /// <summary>Could a finger work this widget now?</summary>
    bool Usable(GameObject go, out Vector2 centre)
    {
        centre = default;
        if (!go.activeInHierarchy_) return false;
        bool catchesPointers = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Selectable sel when !sel.IsInteractable(): return false;
                case Graphic g when !g.isLive: return false;
                case Graphic g when g.raycastTarget: catchesPointers = true; break;
            }
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            // a 3D object: in front of the camera, with no UI over where it is seen
            var w = engine.Get<RenderWorld>();
            var cam = w.MainCamera;
            if (cam is null) return true;
            var local = cam.transform.InverseTransformDirection(go.transform.position - cam.transform.position);
            // Rejects what is behind or level with the camera, and keeps the divisions below from
            // a zero depth.
            if (local.Z <= 1e-4f) return false;
            float ty = System.MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
            float aspect = w.screenWidth / (float)System.Math.Max(1, w.screenHeight);
            float nx = local.X / (local.Z * ty * aspect), ny = local.Y / (local.Z * ty);
            // Inside the view nx and ny run from -1 to 1, ny upwards but window y down: at 800 by
            // 600, nx 0.5 and ny 0.5 give (600, 150).
            centre = new Vector2((nx + 1f) * 0.5f * w.screenWidth, (1f - ny) * 0.5f * w.screenHeight);
            return Hit(centre) is null;
        }
        centre = rt.GetScreenRect().center;
        if (!catchesPointers) return true;
        var top = Hit(centre);
        // A child on top counts as this widget, since handler lookup climbs from child to parent.
        return top is not null && IsSelfOrParentOf(go, top);
    }
}
