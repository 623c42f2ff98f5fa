namespace SteelWarden.Game;

/// <summary>A door that only "Open" moves; the robot's approach leaves it alone.</summary>
public class DoorBathRoom : MonoBehaviour
{
    public bool isOpen;
    public Animator anim = null!;

    void Start() => anim = GetComponent<Animator>()!;

    void Update() => DoorSwing.Follow(this, anim, isOpen, GetComponent<BoxCollider>(), null);

    public void Open()
    {
        isOpen = !isOpen;
        GameObject.Find("actPoint")?.SendMessage("DisAction");
    }
}
