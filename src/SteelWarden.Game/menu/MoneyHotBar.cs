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
        if (!FileStore.Exists(SceneSource.path)) FirstSave();
        else if (GetFromJson.getObj() is null && KeepAside(SceneSource.path)) FirstSave();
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
    /// ("Save.json.damaged-20250101-120000") so that the game can start a new one. False when it cannot be moved;
    /// then it stays where it is and no new file is written over it.</summary>
    static bool KeepAside(string path)
    {
        string stamp = LocalClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The save file '{path}' is damaged and cannot be moved aside ({ex.Message}); it is left as it is and no new save is started");
            return false;
        }
        Debug.LogWarning($"The save file '{path}' is damaged: it is kept as '{aside}' and a new save is started with {StartMoney} money");
        return true;
    }
}
