namespace SteelWarden.Game;

/// <summary>Holds a door shut with a lock until the lock leaves it: while locked, the door's own script is off (so neither
/// the player nor the robot opens it) and this answers "Open" instead: the lock rattles and the player's request is
/// cleared. Once the lock has moved more than a metre from where it hung, or is gone, the door works as any other.</summary>
public class LockedDoor : MonoBehaviour
{
    public Door door = null!;
    public GameObject? DoorLock;
    public AudioSource? rattle;
    public bool isLocked = true;
    Vector3 lockedAt;

    void Awake()
    {
        door.enabled = false;
        if (DoorLock) lockedAt = DoorLock!.transform.position;
    }

    void Update()
    {
        if (!isLocked) return;
        if (DoorLock && Vector3.Distance(DoorLock!.transform.position, lockedAt) <= 1f) return;
        isLocked = false;
        door.enabled = true;
    }

    public void Open()
    {
        if (!isLocked) return;
        rattle?.Play();
        GameObject.Find("actPoint")?.SendMessage("DisAction");
    }
}
