namespace SteelWarden.Game;

/// <summary>A lamp whose light and shade follow its switch.</summary>
public class Lamp : MonoBehaviour
{
    public GameObject LampLight = null!;
    public GameObject DomeOff = null!;
    public GameObject DomeOn = null!;
    public bool TurnOn;

    void Update()
    {
        LampLight.SetActive(TurnOn);
        DomeOff.SetActive(!TurnOn);
        DomeOn.SetActive(TurnOn);
    }
}
