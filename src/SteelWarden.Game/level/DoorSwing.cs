namespace SteelWarden.Game;

/// <summary>What every door does to follow its wanted state: drive "isDoorOpen" and switch the blocking
/// colliders off for the second the swing takes.</summary>
public static class DoorSwing
{
    public static void Follow(MonoBehaviour door, Animator anim, bool isOpen, BoxCollider? box1, BoxCollider? box2)
    {
        if (anim.GetBool("isDoorOpen") == isOpen) return;
        anim.SetBool("isDoorOpen", isOpen);
        door.StartCoroutine(boxColl(box1, box2));
    }

    static IEnumerator boxColl(BoxCollider? box1, BoxCollider? box2)
    {
        if (box1 is not null) box1.enabled = false;
        if (box2 is not null) box2.enabled = false;
        yield return new WaitForSeconds(1f);
        if (box1 is not null) box1.enabled = true;
        if (box2 is not null) box2.enabled = true;
    }
}
