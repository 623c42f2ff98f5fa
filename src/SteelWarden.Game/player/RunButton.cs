namespace SteelWarden.Game;

/// <summary>The run button: the player runs while a finger rests on it and the button shows.</summary>
public class RunButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject player = null!;
    public Player playerS = null!;
    public Color staticColor = Color.white;
    public float transpenstent = 100f;
    Image image = null!;

    void Start()
    {
        playerS = player.GetComponent<Player>()!;
        image = GetComponent<Image>()!;
    }

    public void OnPointerEnter(PointerEventData eventData) => playerS.isRun = true;
    public void OnPointerExit(PointerEventData eventData) => playerS.isRun = false;

    // A hidden button takes no pointer-leave: the finger or key that held it lets go of it here,
    // or the player would run on with nothing held.
    void OnDisable()
    {
        if (playerS) playerS.isRun = false;
    }

    void Update()
    {
        float alpha = transpenstent / 100f;
        if (image.color.a == alpha) return;
        staticColor.a = alpha;
        image.color = staticColor;
    }
}
