namespace SteelWarden.Game;

/// <summary>The image that fades away as the menu opens; after a death it starts fully dark.</summary>
public class BeginInMenu : MonoBehaviour
{
    Image img = null!;

    void Start()
    {
        img = GetComponent<Image>()!;
        if (SceneSource.isDie)
        {
            img.fillCenter = true;
            // not clamped: an image that starts above 0 stays fully dark a little longer
            img.color += new Color(0f, 0f, 0f, 1f);
        }
        StartCoroutine(effect());
    }

    IEnumerator effect()
    {
        yield return new WaitForSeconds(0.04f);
        img.color += new Color(0f, 0f, 0f, -0.02f);
        if (img.color.a <= 0.02f) Destroy(gameObject);
        StartCoroutine(effect());
    }
}
