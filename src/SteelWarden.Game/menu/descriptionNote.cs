namespace SteelWarden.Game;

/// <summary>The robot's description under the difficulty slider: every frame it writes the slider's difficulty into
/// <see cref="SceneSource.difficulty"/>, its name into <see cref="description"/> and what it changes into its own text.</summary>
public class descriptionNote : MonoBehaviour
{
    /// <summary>The difficulty slider.</summary>
    public Slider difficulty = null!;
    /// <summary>Shows the difficulty's name.</summary>
    public Text description = null!;
    Text lines = null!;

    void Start() => lines = GetComponent<Text>()!;

    void Update()
    {
        float v = difficulty.value;
        int d = v == 1f ? 1 : v == 2f ? 2 : 3;
        SceneSource.difficulty = d;

        string? name, text;
        if (d == 1)
        {
            name = Language.Pick("Easy", "Легкий", "Легкий");
            text = Language.Pick(
                "- the robot moves more slowly \n- the robot has a small angle of view ",
                "- робот рухається повільніше \n- робот має невеликий кут зору ",
                "- робот движется медленнее \n- робот имеет небольшой угол обзора ");
        }
        else if (d == 2)
        {
            name = Language.Pick("Normal", "Нормальний", "Нормальный");
            text = Language.Pick(
                "- normal robot performance",
                "- Нормальні характеристики робота",
                "- Нормальные характеристики робота");
        }
        else
        {
            name = Language.Pick("Hard", "Складно", "Сложно");
            text = Language.Pick(
                "- the robot moves faster \n- the robot has a large angle of view",
                "- робот рухається швидше \n- робот має великий кут зору ",
                "- робот движется быстрее \n- робот имеет большой угол обзора ");
        }
        if (name is not null) description.text = name;
        if (text is not null) lines.text = text;
    }
}
