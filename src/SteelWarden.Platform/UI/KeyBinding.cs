using SteelWarden.Platform.Core;
using SteelWarden.Platform.Input;

namespace SteelWarden.Platform.UI;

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
    /// <summary>A gamepad button that does the same (None for none).</summary>
    public KeyCode padKey = KeyCode.None;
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
