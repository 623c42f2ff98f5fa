namespace SteelWarden.Game;

/// <summary>A plank barricade over the way to the exit: the crowbar knocks it down.</summary>
public class WoodPlanks : MonoBehaviour
{
    public byte WoodPNumber;
    public GameObject player = null!;
    public Player playerS = null!;

    void Start() => playerS = player.GetComponent<Player>()!;

    public void Action()
    {
        if (playerS.Item == (byte)Player.Items.crowbar)
        {
            gameObject.AddComponent<Rigidbody>();
            gameObject.tag = "Untagged";
            Destroy(gameObject, 10f);
            if (WoodPNumber == 1) LockSource.WoodPlank1 = true;
            else LockSource.WoodPlank2 = true;
        }
        else Notices.Show(Notices.Nailed);
    }
}
