namespace SteelWarden.Game;

/// <summary>A leaf or handle of a double door that the player can hit: forwards to the main door.</summary>
public class DoorWpart : MonoBehaviour
{
    public GameObject mainDoor = null!;

    public void Open()
    {
        mainDoor.SendMessage("Open");
        GameObject.Find("actPoint")?.SendMessage("DisAction");
    }

    public void isEnemyNear() => mainDoor.SendMessage("isEnemyNear");
}
