namespace SteelWarden.Game;

/// <summary>The notice line: one notice at a time slides in at the top; a notice sent while one shows is dropped.</summary>
public class InformStrings : MonoBehaviour
{
    public bool messageEnd = true;
    public Text Text = null!;
    public Animator anim = null!;

    void Start() => anim = GetComponent<Animator>()!;

    public void Message(string title)
    {
        if (!messageEnd) return;
        messageEnd = false;
        anim.SetBool("slide", true);
        Text.text = title;
    }

    public void SetBoolFalse() => anim.SetBool("slide", false);
    public void EndOfAnim() => messageEnd = true;
}
