namespace SteelWarden.Game;

/// <summary>A line of help over the view the first time a player starts the house: it holds for a few seconds, fades
/// out and is gone. The game remembers it in a small file beside the save, so that later visits, in this run of the
/// game or a later one, start without it.</summary>
public class FirstHint : MonoBehaviour
{
    /// <summary>The file in the data folder that says the hint has been shown once.</summary>
    public const string SeenFile = "hint-seen";

    /// <summary>The hint has been shown in this run of the game (it holds when the file can't be written).</summary>
    public static bool shown;

    public Text text = null!;
    public Image back = null!;
    /// <summary>Seconds at full strength, then seconds of fading (game time: a pause holds it).</summary>
    public float hold = 5f, fade = 1.5f;
    float t;
    Color textColor, backColor;

    void Start()
    {
        if (shown || Seen()) { gameObject.SetActive(false); return; }
        shown = true;
        Remember();
        textColor = text.color;
        backColor = back.color;
    }

    void Update()
    {
        t += Time.deltaTime;
        float a = t <= hold ? 1f : 1f - (t - hold) / fade;
        if (a <= 0f) { gameObject.SetActive(false); return; }
        text.color = textColor with { a = textColor.a * a };
        back.color = backColor with { a = backColor.a * a };
    }

    static string SeenPath() => FileStore.Join(AppInfo.persistentDataPath, SeenFile);

    static bool Seen() => FileStore.Exists(SeenPath());

    /// <summary>Writes the file; a folder that can't be written costs only the memory of it (a warning in the log).</summary>
    static void Remember()
    {
        try { FileStore.ReplaceAtomically(SeenPath(), "1\n"u8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot remember that the first hint was shown: {LogText.Outside(ex.Message)}");
        }
    }

    /// <summary>Back to a fresh run of the game (tests only; the file in the data folder stays).</summary>
    internal static void ResetForTests() => shown = false;
}
