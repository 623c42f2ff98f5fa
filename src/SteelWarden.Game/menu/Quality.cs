namespace SteelWarden.Game;

/// <summary>The label beside the graphics quality slider: its colour and wording follow the slider every frame.</summary>
public class Quality : MonoBehaviour
{
    /// <summary>The graphics quality slider (the one the start button applies).</summary>
    public Slider quality = null!;
    public Color low;
    public Color medium;
    public Color high;
    Text label = null!;

    void Start() => label = GetComponent<Text>()!;

    void Update()
    {
        float v = quality.value;
        string? word;
        if (v == 1f)
        {
            label.color = low;
            word = Language.Pick("Low", "Низька", "Низкое");
        }
        else if (v == 2f)
        {
            label.color = medium;
            word = Language.Pick("Medium", "Середня", "Среднее");
        }
        else
        {
            label.color = high;
            word = Language.Pick("High", "Висока", "Высокое");
        }
        if (word is not null) label.text = word;
    }
}
