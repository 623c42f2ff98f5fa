namespace SteelWarden.Game;

/// <summary>The robot's Santa hat: it stays only from the 351st day of the year to its end (17 December, or 16 in a
/// leap year, to 31 December).</summary>
public class SantaHat : MonoBehaviour
{
    /// <summary>Day of the year of the local date when the hat was made (1 for 1 January).</summary>
    public int day;

    void Awake() => day = LocalClock.Now.DayOfYear;

    void Start()
    {
        if (day <= 350) Destroy(gameObject);
    }
}
