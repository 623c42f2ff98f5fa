namespace SteelWarden.Game;

/// <summary>The exit: opens for the grey key once the generator runs and both barricades are down, pays the
/// escape reward and plays the ending.</summary>
public class MaidDoor : MonoBehaviour
{
    public GameObject EndGameImage = null!;
    public Player playerS = null!;
    public Animator anim = null!;
    public AudioSource sound1 = null!;
    public AudioSource sound2 = null!;

    void Start() => anim = GetComponent<Animator>()!;

    public static int Reward()
    {
        if (SceneSource.ImposibleMode) return 200;
        if (SceneSource.difficulty == 1) return 25;
        if (SceneSource.difficulty == 2) return 50;
        return 100;
    }

    public void Action()
    {
        if (playerS.Item != (byte)Player.Items.grayKey)
        {
            Notices.Show(Notices.Locked);
            return;
        }
        if (!LockSource.engineStart || !LockSource.WoodPlank1 || !LockSource.WoodPlank2) return;
        // One payment per opening: presses while the door already opens change nothing.
        if (anim.GetBool("isOpen")) return;
        anim.SetBool("isOpen", true);
        sound1.Play();
        var record = GetFromJson.getObj();
        if (record is null) return;
        record.money += Reward();
        SaveToJson.Save(record);
    }

    public void PlaySound()
    {
        sound2.Play();
        GameObject.Find("StandartMusik")?.SetActive(false);
    }

    public void ImageStart()
    {
        EndGameImage.SetActive(true);
        GameObject.Find("Robot1")?.SetActive(false);
        StartCoroutine(StartScene());
    }

    IEnumerator StartScene()
    {
        yield return new WaitForSeconds(3f);
        SceneSource.isDie = false;
        SceneManager.LoadScene(GameScenes.MainMenu);
    }
}
