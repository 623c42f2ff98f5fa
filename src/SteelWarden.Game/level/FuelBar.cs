namespace SteelWarden.Game;

/// <summary>The generator's fuel bar: fills each physics step while fuelling; red when empty, yellow at half, green when full.</summary>
public class FuelBar : MonoBehaviour
{
    public Image fillArea = null!;
    public bool isFill;
    public Slider slider = null!;

    void Start() => slider = GetComponent<Slider>()!;

    void FixedUpdate()
    {
        if (isFill) slider.value += 0.0015f;
    }

    void Update() => fillArea.color = ColorFor(slider.value);

    public static Color ColorFor(float v)
        => new(v <= 0.5f ? 1f : 1f - (2f * v - 1f), v < 0.5f ? 2f * v : 1f, 0f, 1f);
}
