namespace SteelWarden.Game;

/// <summary>The menu's captions button: each press turns the captions of the warning sounds on or off, and its label
/// says which they are.</summary>
public class CaptionSwitch : MonoBehaviour
{
    public Text label = null!;

    public void Switch() => CaptionLines.on = !CaptionLines.on;

    void Update()
    {
        var words = CaptionLines.on
            ? Language.Pick("Captions: on", "Субтитри: увімк.", "Субтитры: вкл.")
            : Language.Pick("Captions: off", "Субтитри: вимк.", "Субтитры: выкл.");
        if (words is not null && label.text != words) label.text = words;
    }
}
