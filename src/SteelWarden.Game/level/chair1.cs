namespace SteelWarden.Game;

/// <summary>A chair that rocks when the player acts on it from close by.</summary>
public class chair1 : MonoBehaviour
{
    public Animator anim = null!;

    void Start() => anim = GetComponent<Animator>()!;

    public void Action()
    {
        var p = GameObject.Find("Player");
        if (p is not null && Vector3.Distance(transform.position, p.transform.position) < 1.6f) anim.SetBool("isAct", true);
    }
}
