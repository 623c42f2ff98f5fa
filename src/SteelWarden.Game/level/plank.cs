namespace SteelWarden.Game;

/// <summary>A single nailed plank: the crowbar knocks it off; it guards nothing.</summary>
public class plank : MonoBehaviour
{
    public Player playerS = null!;

    public void Action()
    {
        if (playerS.Item != (byte)Player.Items.crowbar)
        {
            Notices.Show(Notices.Nailed);
            return;
        }
        // A second push while it falls reuses the body it already has.
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.AddForce(transform.forward * 10f);
        var box = GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.size = Vector3.One;
            box.center = Vector3.Zero;
        }
        Destroy(gameObject, 4f);
    }
}
