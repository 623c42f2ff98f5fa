/*
 * Polls for the robot each frame and hands the wanted state to DoorSwing.Follow, which acts only
 * when the animator disagrees.
 */
namespace SteelWarden.Game;

/// <summary>An ordinary door: opens when the robot comes within 3 and stays open; the player toggles it.</summary>
public class Door : MonoBehaviour
{
    public GameObject? Enemy;
    public bool isOpen;
    public Animator anim = null!;
    public bool isEnemyNotOpen;

    void Start() => anim = GetComponent<Animator>()!;

    void Update()
    {
        var robot = GameObject.FindWithTag("Enemy");
        // This only ever opens, so a door toggled shut while the robot is within 3 reopens on the
        // next Update.
        if (robot is not null && Vector3.Distance(transform.position, robot.transform.position) < 3f) isOpen = true;
        DoorSwing.Follow(this, anim, isOpen, GetComponent<BoxCollider>(), null);
    }

    public void Open()
    {
        isOpen = !isOpen;
        GameObject.Find("actPoint")?.SendMessage("DisAction");
    }

    public void isEnemyNear()
    {
        // Uses the Enemy field rather than the tag lookup; without it the call does nothing.
        if (Enemy is null) return;
        if (Vector3.Distance(transform.position, Enemy.transform.position) < 2.3f && !isEnemyNotOpen) isOpen = true;
    }
}
