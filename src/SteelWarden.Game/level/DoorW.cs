namespace SteelWarden.Game;

/// <summary>A door of one or two leaves with its own colliders; the door of a hiding place reports whether it
/// stands open, and tells the robot when it is near.</summary>
public class DoorW : MonoBehaviour
{
    public bool OpenNearEnemy = true;
    public GameObject? Enemy;
    public bool isOpen;
    public Animator anim = null!;
    public short number = -1;
    public BoxCollider box1 = null!;
    public BoxCollider? box2;

    void Start() => anim = GetComponent<Animator>()!;

    void Update()
    {
        if (OpenNearEnemy)
        {
            var robot = GameObject.FindWithTag("Enemy");
            if (robot is not null && Vector3.Distance(transform.position, robot.transform.position) < 2.3f) robot.SendMessage("OpenDoor");
        }
        DoorSwing.Follow(this, anim, isOpen, box1, box2);
        if (number != -1) HideSource.isDoorOpen[number] = isOpen;
    }

    public void Open()
    {
        isOpen = !isOpen;
        GetComponent<AudioSource>()?.Play();
    }

    public void isEnemyNear()
    {
        if (Enemy is null) return;
        if (Vector3.Distance(transform.position, Enemy.transform.position) < 2.3f)
        {
            isOpen = true;
            Enemy.SendMessage("attack");
        }
    }
}
