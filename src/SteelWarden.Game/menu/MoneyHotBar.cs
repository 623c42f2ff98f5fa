using System.Globalization;

namespace SteelWarden.Game;

/// <summary>The money display of the main menu. When it starts it sets the save file's path and creates the file with
/// the first 100 money when there is none; every frame it shows the saved balance, and the keys Num Lock and Insert
/// add or take 100.</summary>
public class MoneyHotBar : MonoBehaviour
{
    /// <summary>The balance of a new save.</summary>
    public const int StartMoney = 100;
    /// <summary>What Num Lock adds and Insert takes.</summary>
    public const int KeyMoney = 100;
    /// <summary>A temporary file of a save this old was left by a copy of the game killed while it saved.</summary>
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromHours(1);

    /// <summary>Shows the balance.</summary>
    public Text text = null!;
    /// <summary>The display's own controller (bool "action"), taken when the script starts.</summary>
    public Animator anim = null!;
    /// <summary>The first save when there is no save file (neither mode bought); afterwards the record last read.</summary>
    public Saves save = new();
    int shown;
    bool anyShown;

    void Start()
    {
        SceneSource.path = SaveToJson.DefaultPath();
        FileStore.RemoveStaleTemporaries(SceneSource.path, StaleTemporaryAge);
        // only a file that was read and is not a record is kept aside; one that can't be read is left alone
        if (!FileStore.Exists(SceneSource.path)) FirstSave();
        else if (GetFromJson.Read(out _) == SaveFileState.NotARecord && KeepAside(SceneSource.path)) FirstSave();
        var record = GetFromJson.getObj();
        if (record is not null)
        {
            save = record;
            Show();
        }
        anim = GetComponent<Animator>()!;
    }

    void Update()
    {
        var record = GetFromJson.getObj();
        if (record is null) return;
        save = record;
        Show();
        if (Input.GetKeyDown(KeyCode.Numlock)) Change(KeyMoney);
        if (Input.GetKeyDown(KeyCode.Insert)) Change(-KeyMoney);
    }

    /// <summary>Flips "action" of the display's controller.</summary>
    public void Play() => anim.SetBool("action", !anim.GetBool("action"));

    void FirstSave()
    {
        save.money = StartMoney;
        SaveToJson.Save(save);
    }

    void Change(int amount)
    {
        save.money += amount;
        SaveToJson.Save(save);
        var record = GetFromJson.getObj();
        if (record is null) return;
        save = record;
        Show();
    }

    /// <summary>The text is written only when the balance changes (this runs every frame).</summary>
    void Show()
    {
        if (anyShown && save.money == shown) return;
        shown = save.money;
        anyShown = true;
        text.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A save file that is there but is not a save record is never deleted: it is renamed beside itself
    /// ("Save.json.damaged-20250101-120000") so that the game can start a new one. The rename never replaces a file
    /// that is already there (another copy of the game may have just kept one aside under that name). False when it
    /// cannot be moved; then it stays where it is and no new file is written over it.</summary>
    static bool KeepAside(string path)
    {
        string stamp = LocalClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        try
        {
            for (int n = 2; !FileStore.MoveNoReplace(path, aside); n++)
            {
                if (n > 1000) throw new IOException("too many files kept aside under this name already");
                aside = $"{path}.damaged-{stamp}-{n}";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The save file '{LogText.Outside(path)}' is damaged and cannot be moved aside ({LogText.Outside(ex.Message)}); it is left as it is and no new save is started");
            return false;
        }
        Debug.LogWarning($"The save file '{LogText.Outside(path)}' is damaged: it is kept as '{LogText.Outside(aside)}' and a new save is started with {StartMoney} money");
        return true;
    }
}
