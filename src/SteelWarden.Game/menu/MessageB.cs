namespace SteelWarden.Game;

/// <summary>The gain button beside the money display. It lights up (with its sound) when the saved balance has grown
/// past the baseline; a click announces the money gained since the last announcement in the popup.</summary>
public class MessageB : MonoBehaviour
{
    /// <summary>The gain popup, carrying <see cref="Message"/>.</summary>
    public GameObject message = null!;
    /// <summary>The gain to announce.</summary>
    public int money = 0;
    /// <summary>The button's own sound, taken when the script starts.</summary>
    public AudioSource audio1 = null!;
    /// <summary>The button may light up for a new gain.</summary>
    public bool isEnd = true;
    Image img = null!;

    void Start()
    {
        img = GetComponent<Image>()!;
        img.enabled = false;
        audio1 = GetComponent<AudioSource>()!;
    }

    void Update()
    {
        var record = GetFromJson.getObj();
        if (record is null) return;
        if (!SceneSource.isAppOn)
        {
            SceneSource.firstMVal = record.money;
            SceneSource.isAppOn = true;
        }
        if (SceneSource.firstMVal < record.money && isEnd)
        {
            isEnd = false;
            audio1.Play();
            img.enabled = true;
        }
    }

    public void Click()
    {
        var record = GetFromJson.getObj();
        if (record is not null && SceneSource.firstMVal < record.money)
        {
            money = record.money - SceneSource.firstMVal;
            SceneSource.firstMVal = record.money;
            isEnd = true;
        }
        message.SetActive(true);
        message.SendMessage("MessageStart", money);
        img.enabled = false;
    }
}
