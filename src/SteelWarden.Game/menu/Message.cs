using System.Globalization;

namespace SteelWarden.Game;

/// <summary>The gain popup: shows an amount and plays itself in ("isOpen" true) or out.</summary>
public class Message : MonoBehaviour
{
    /// <summary>Shows the amount.</summary>
    public Text text = null!;
    /// <summary>The popup's own controller, taken when the script starts.</summary>
    public Animator anim = null!;

    void Start() => anim = GetComponent<Animator>()!;

    /// <summary>The named message "MessageStart" of the gain button.</summary>
    public void MessageStart(int value)
    {
        if (anim is null) anim = GetComponent<Animator>()!; // shown in the very frame it was first activated
        text.text = value.ToString(CultureInfo.InvariantCulture);
        anim.SetBool("isOpen", true);
    }

    public void MessageExit() => anim.SetBool("isOpen", false);
}
