namespace SteelWarden.Game;

/// <summary>The look-sensitivity slider: it starts at the look speed chosen last while the game runs, and from then on
/// the look speed follows it.</summary>
public class sensitivity : MonoBehaviour
{
    Slider slider = null!;

    void Start()
    {
        slider = GetComponent<Slider>()!;
        slider.value = SceneSource.lookSpeed;
    }

    void Update() => SceneSource.lookSpeed = slider.value;
}
