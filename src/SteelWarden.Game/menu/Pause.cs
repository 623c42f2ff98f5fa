namespace SteelWarden.Game;

/// <summary>The house's pause button: shows the pause panel and stops the game's clock.</summary>
public class Pause : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The pause panel.</summary>
    public GameObject PauseCanvas = null!;

    public void OnPointerDown(PointerEventData eventData)
    {
        PauseCanvas.SetActive(true);
        Time.timeScale = 0f;
    }
}
