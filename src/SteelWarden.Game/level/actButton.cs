namespace SteelWarden.Game;

/// <summary>The HUD action button: a press raises the action request.</summary>
public class actButton : MonoBehaviour, IPointerDownHandler
{
    public GameObject actP = null!;
    public actPoint actPS = null!;

    void Start() => actPS = actP.GetComponent<actPoint>()!;

    public void OnPointerDown(PointerEventData eventData) => actPS.isAction = true;
}
