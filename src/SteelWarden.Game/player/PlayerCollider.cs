namespace SteelWarden.Game;

/// <summary>The head-room probe: keeps the player's isCantStay set while something solid is in the space
/// the standing player's head needs; cleared at the end of every second frame.</summary>
public class PlayerCollider : MonoBehaviour
{
    public Player playerS = null!;

    void Start() => StartCoroutine(update());

    void OnTriggerStay(Collider other)
    {
        // The player's own colliders and other trigger volumes are not obstacles.
        if (other.isTrigger || other.transform.IsChildOf(playerS.transform)) return;
        playerS.isCantStay = true;
    }

    IEnumerator update()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        playerS.isCantStay = false;
        StartCoroutine(update());
    }
}
