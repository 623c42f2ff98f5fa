namespace SteelWarden.Game;

/// <summary>The drop button: seen and pressable only while the player carries something.</summary>
public class DropButton : MonoBehaviour
{
    public GameObject player = null!;
    public Player playerS = null!;
    Image image = null!;
    Button button = null!;

    void Start()
    {
        playerS = player.GetComponent<Player>()!;
        image = GetComponent<Image>()!;
        button = GetComponent<Button>()!;
    }

    void Update()
    {
        bool carrying = playerS.Item != 0;
        image.enabled = carrying;
        button.enabled = carrying;
    }

    public void Drop() => playerS.Item = 0;
}
