namespace SteelWarden.Game;

/// <summary>The play object standing in the menu room. Touching it shows the menu canvas, sends the camera to the
/// settings view and takes the 3D play button away a little later.</summary>
public class Play : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The play button shown in the room; it goes 3 s after the play object is touched.</summary>
    public GameObject buttouPlay = null!;
    /// <summary>The menu camera; its controller has the bool "setings" that moves it to the settings view.</summary>
    public GameObject cam = null!;
    /// <summary>The menu's canvas, inactive until the play object is touched.</summary>
    public GameObject canvas = null!;

    void Awake() => SceneSource.language = AppInfo.systemLanguage;

    void Start()
    {
        // Back from a death or an advertisement the clock may still stand still.
        Time.timeScale = 1f;
        SceneSource.isDie = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        canvas.SetActive(true);
        Destroy(buttouPlay, 3f);
        var anim = cam.GetComponent<Animator>();
        if (anim is not null) anim.SetBool("setings", true);
    }

    /// <summary>The information button.</summary>
    public void goToInform() => SceneManager.LoadScene(GameScenes.Information);
}
