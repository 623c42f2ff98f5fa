namespace SteelWarden.Game;

/// <summary>Gives a static text of the scene its English, Ukrainian or Russian wording when it starts; in any other
/// language the text keeps what the scene gave it.</summary>
public class LanguageSource : MonoBehaviour
{
    public string eng = "";
    public string ua = "";
    public string ru = "";

    void Start()
    {
        var own = GetComponent<Text>();
        var wording = Language.Pick(eng, ua, ru);
        if (own is not null && wording is not null) own.text = wording;
    }
}
