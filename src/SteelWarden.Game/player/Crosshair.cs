namespace SteelWarden.Game;

/// <summary>The mark in the middle of the view: a small dot while playing, a ring while the action button shows (the
/// thing in front of the eye can be acted on), nothing while a panel, the death screen or the ending covers the view.</summary>
public class Crosshair : MonoBehaviour
{
    /// <summary>The HUD's action button; the probe shows it while a door, a tool or a lock-like object is in reach.</summary>
    public GameObject actionButton = null!;
    public GameObject dot = null!;
    public GameObject ring = null!;
    /// <summary>Screens that hide the mark while any of them is up: the pause panel, the death screen, the extra-life
    /// panel, the ending.</summary>
    public GameObject[] covers = Array.Empty<GameObject>();

    // After every Update, so the mark follows the probe's decision of this frame.
    void LateUpdate()
    {
        bool covered = Time.timeScale == 0f;
        foreach (var c in covers) covered |= c != null && c.activeInHierarchy;
        bool act = !covered && actionButton != null && actionButton.activeInHierarchy;
        dot.SetActive(!covered && !act);
        ring.SetActive(act);
    }
}
