namespace SteelWarden.Game;

/// <summary>The crouch button's picture: swapped on every click, in step with the player's posture.</summary>
public class SitB : MonoBehaviour
{
    public bool i = true;
    public Image image = null!;
    public Sprite sprite1 = null!;
    public Sprite sprite2 = null!;

    void Start() => image = GetComponent<Image>()!;

    public void click()
    {
        image.sprite = i ? sprite2 : sprite1;
        i = !i;
    }
}
