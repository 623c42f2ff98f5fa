/*
 * Offers another life with the game clock stopped by Open. Pay charges the save, calls the enemy's
 * Restart and sets the clock going, while Exit leaves for the main menu; the answered flag lets
 * only the first of these presses through. Pay and wait both lead to Close, which hides the panel
 * and lets player and enemy move again.
 */
namespace SteelWarden.Game;

/// <summary>The extra-life panel: after the first death of a visit, one more life for 40 money, or leave.
/// The game stands still while it is open.</summary>
public class AddLive : MonoBehaviour
{
    public const int Price = 40;

    public GameObject DeathScreen = null!;
    Animator anim = null!;
    AdSource? ad;
    public enemy_R2 enemyS = null!;
    /// <summary>The player has paid or left: the panel takes no further answer while it closes.</summary>
    bool answered;

    void Start()
    {
        anim = GetComponent<Animator>()!;
        ad = enemyS.GetComponent<AdSource>();
        anim.SetBool("isOn", true);
    }

    public void Open()
    {
        Time.timeScale = 0f;
        StartCoroutine(wait());
    }

    IEnumerator wait()
    {
        yield return new WaitForSeconds(2.5f);
        anim.SetBool("isOn", false);
        StartCoroutine(Close());
    }

    public void Pay()
    {
        if (answered) return;
        answered = true;
        var record = GetFromJson.getObj();
        if (record is not null)
        {
            record.money -= Price;
            SaveToJson.Save(record);
        }
        // Close waits in scaled time, so the clock must run before it can finish.
        Time.timeScale = 1f;
        anim.SetBool("isOn", false);
        enemyS.Restart();
        // With ad still set, Close would call AD, which leads to the main menu instead of back
        // into the level.
        ad = null;
        var after = GetFromJson.getObj();
        if (after is not null) SceneSource.firstMVal = after.money;
        StartCoroutine(Close());
    }

    IEnumerator Close()
    {
        yield return new WaitForSeconds(0.5f);
        if (ad is not null) ad.AD();
        DeathScreen.SetActive(false);
        DisAttak();
        // Comes last because deactivating the object stops its coroutines, including a wait still
        // pending from Open.
        gameObject.SetActive(false);
    }

    public void DisAttak()
    {
        var body = GameObject.Find("Player")?.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.freezeRotation = false;
            // Assigning constraints replaces the whole set: any position freeze is lifted and
            // rotation stays locked.
            body.constraints = RigidbodyConstraints.FreezeRotation;
        }
        var agent = GameObject.FindWithTag("Enemy")?.GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = true;
    }

    public void Exit()
    {
        if (answered) return;
        answered = true;
        enemyS.StopAllAudio();
        GetComponent<AdSource>()?.AD();
        SceneManager.LoadScene(GameScenes.MainMenu);
    }
}
