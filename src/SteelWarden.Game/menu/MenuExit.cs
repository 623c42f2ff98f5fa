namespace SteelWarden.Game;

/// <summary>The pause panel's resume button: the clock runs again and the panel goes; the player stays in the house.</summary>
public class MenuExit : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The pause panel.</summary>
    public GameObject PauseC = null!;

    public void OnPointerDown(PointerEventData eventData)
    {
        Time.timeScale = 1f;
        PauseC.SetActive(false);
    }
}
