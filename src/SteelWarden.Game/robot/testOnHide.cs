/*
 * Checks the player's distance once a frame, writes the answer to this place's slot in HideSource
 * and starts the volume fades.
 */
namespace SteelWarden.Game;

/// <summary>A hiding place: publishes whether the player stands in it, and fades its sound while they do.</summary>
public class testOnHide : MonoBehaviour
{
    public GameObject player = null!;
    public AudioSource aud = null!;
    public byte Number;
    public float dist;

    void Start() => player = GameObject.Find("Player")!;

    void Update() => TestOnHide();

    public void TestOnHide()
    {
        dist = Vector3.Distance(transform.position, player.transform.position);
        bool inside = false;
        if (dist < 1.2f)
        {
            if (aud.volume == 0.4f) StartCoroutine(Smooth(false));
            inside = true;
        }
        else if (dist < 3f && aud.volume == 0.1f) StartCoroutine(Smooth(true));
        HideSource.isPlayerAtDoor[Number] = inside;
    }

    public IEnumerator Smooth(bool isUp)
    {
        Debug.Log("work");
        float v = isUp ? 0.1f : 0.4f;
        while (true)
        {
            // Clamp makes the last step exactly 0.1 or 0.4, which the equality tests in TestOnHide
            // rely on. The loop limits lie one step further out, so a sum that rounding leaves
            // just short gets another step.
            aud.volume = Mathf.Clamp(v, 0.1f, 0.4f);
            yield return new WaitForSeconds(0.05f);
            if (isUp) { v += 0.02f; if (!(v < 0.42f)) yield break; }
            else { v -= 0.02f; if (!(v > 0.08f)) yield break; }
        }
    }
}
