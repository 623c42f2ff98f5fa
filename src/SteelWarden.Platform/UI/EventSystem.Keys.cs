using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;

namespace SteelWarden.Platform.UI;

/// <summary>Key bindings: a bound key works its widget as a finger on the widget's centre would.</summary>
public sealed partial class EventSystem
{
    void ProcessKey(KeyBinding kb, InputState input)
    {
        if (!kb.isLive) return;
        bool alt = kb.altKey != KeyCode.None;
        var d = kb.data;
        if (kb.mode == KeyBinding.Mode.Press)
        {
            if (!(input.GetKeyDown(kb.key) || (alt && input.GetKeyDown(kb.altKey)))) return;
            if (!Usable(kb.gameObject, out var centre)) return;
            var go = kb.gameObject;
            PrepareKeyData(d, centre, go);
            var press = ExecuteHierarchy(go, d, Down) ?? HandlerOf<IPointerClickHandler>(go);
            d.pointerPress = press;
            if (press is null) return;
            Execute(press, d, Up);
            if (ReferenceEquals(HandlerOf<IPointerClickHandler>(go), press)) Execute(press, d, Click_);
            d.pointerPress = null;
            return;
        }

        bool held = input.GetKey(kb.key) || (alt && input.GetKey(kb.altKey));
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
        if (rt is null) return true;
        centre = rt.GetScreenRect().center;
        if (!catchesPointers) return true;
        var top = Hit(centre);
        return top is not null && IsSelfOrParentOf(go, top);
    }
}
