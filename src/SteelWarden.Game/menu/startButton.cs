namespace SteelWarden.Game;

/// <summary>The start button: on the press (not the release) it shows the loading image and, a second later,
/// applies the chosen graphics quality and opens the house.</summary>
public class startButton : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The graphics quality slider.</summary>
    public Slider Quality = null!;
    /// <summary>Shown while the house is being started.</summary>
    public GameObject StartI = null!;

    void Start() => Quality.value = QualitySettings.GetQualityLevel();

    public void OnPointerDown(PointerEventData eventData) => StartCoroutine(Wait());

    IEnumerator Wait()
    {
        StartI.SetActive(true);
        yield return new WaitForSeconds(1f);
        QualitySettings.SetQualityLevel((int)Quality.value);
        SceneManager.LoadScene(GameScenes.House);
    }
}
