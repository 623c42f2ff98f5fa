namespace SteelWarden.Game;

/// <summary>A line of help over the view the first time the house is started in a run of the game: it holds for a few
/// seconds, fades out and is gone. Later visits start without it.</summary>
public class FirstHint : MonoBehaviour
{
    /// <summary>The hint has been shown in this run of the game.</summary>
    public static bool shown;

    public Text text = null!;
    public Image back = null!;
    /// <summary>Seconds at full strength, then seconds of fading (game time: a pause holds it).</summary>
    public float hold = 5f, fade = 1.5f;
    float t;
    Color textColor, backColor;

    void Start()
    {
        if (shown) { gameObject.SetActive(false); return; }
        shown = true;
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

    /// <summary>Back to a fresh run of the game (tests only).</summary>
    internal static void ResetForTests() => shown = false;
}
