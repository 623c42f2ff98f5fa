namespace SteelWarden.Game;

/// <summary>The small label naming a HUD button's key: shown only while the button itself is (a button whose picture
/// is switched off, such as the drop button with nothing carried, hides its key too).</summary>
public class KeyHint : MonoBehaviour
{
    public Graphic button = null!;
    public Text label = null!;

    void LateUpdate()
    {
        bool shown = button.enabled;
        if (label.enabled != shown) label.enabled = shown;
    }
}
