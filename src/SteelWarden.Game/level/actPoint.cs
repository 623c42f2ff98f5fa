namespace SteelWarden.Game;

/// <summary>Holds the player's pending action request.</summary>
public class actPoint : MonoBehaviour
{
    public bool isAction;
    public GameObject actionB = null!;

    void Start() => actionB.SetActive(false);

    /// <summary>Clears the pending request (sent by doors on every "Open").</summary>
    public void DisAction() => isAction = false;
}
