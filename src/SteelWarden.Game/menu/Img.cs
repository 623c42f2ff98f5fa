namespace SteelWarden.Game;

/// <summary>The information screen's page viewer, on the image that shows the page's picture. The next button pages
/// through the pictures and their texts; after the last page it turns into "Exit", and the press after that returns
/// to the main menu.</summary>
public class Img : MonoBehaviour
{
    /// <summary>The next button's label.</summary>
    public Text buttonText = null!;
    /// <summary>One picture per page.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    /// <summary>The English page texts, one per picture.</summary>
    public string[] text = Array.Empty<string>();
    public string[] textUa = Array.Empty<string>();
    public string[] textRu = Array.Empty<string>();
    /// <summary>Shows the page text.</summary>
    public Text txt = null!;
    /// <summary>The viewer's own image, taken when the script starts.</summary>
    public Image img = null!;
    /// <summary>The page that the next press shows.</summary>
    public byte order = 0;

    void Start()
    {
        img = GetComponent<Image>()!;
        if (sprites.Length > 0 && sprites[0] is not null) img.sprite = sprites[0];
        ShowText(0);
        order = 1;
    }

    public void Next()
    {
        if (order < sprites.Length)
        {
            img.sprite = sprites[order];
            ShowText(order);
        }
        else Destroy(gameObject);
        if (order == 3) buttonText.text = "Exit";
        if (order == 4) SceneManager.LoadScene(GameScenes.MainMenu);
        order++;
    }

    void ShowText(int page)
    {
        var texts = SceneSource.language == SystemLanguage.English ? text
            : SceneSource.language == SystemLanguage.Ukrainian ? textUa
            : SceneSource.language == SystemLanguage.Russian ? textRu
            : null;
        if (texts is not null && page < texts.Length) txt.text = texts[page];
    }
}
