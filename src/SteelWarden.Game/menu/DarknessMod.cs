namespace SteelWarden.Game;

/// <summary>One mode entry of the menu: Darkness or Impossible. A click buys the mode when it is affordable and not
/// yet bought; a bought mode is a switch that every click turns on or off.</summary>
public class DarknessMod : MonoBehaviour
{
    public enum Type { Dark = 0, Impos = 1 }

    public const int PRICE_DarknesM = 250;
    public const int PRICE_ImposibleM = 350;

    /// <summary>The lock over the entry until the mode is bought; its controller's bool "isOpen" plays it open.</summary>
    public GameObject lock1 = null!;
    /// <summary>The Impossible entry only: the difficulty slider, not interactable while Impossible mode is on.</summary>
    public Slider slider = null!;
    /// <summary>Colour of <see cref="text"/> while the mode is on.</summary>
    public Color color1;
    /// <summary>Colour of <see cref="text"/> while the mode is off.</summary>
    public Color color2;
    /// <summary>The entry's label.</summary>
    public Text text = null!;
    public Type type;
    /// <summary>The price and its coin, shown until the mode is bought.</summary>
    public GameObject? priceTag;
    /// <summary>Shown in the price's place once the mode is bought: that it is owned, and on or off.</summary>
    public Text? status;

    int price => type == Type.Dark ? PRICE_DarknesM : PRICE_ImposibleM;
    bool Bought(Saves s) => type == Type.Dark ? s.darkM : s.impM;
    bool isOn => type == Type.Dark ? SceneSource.isDarkness : SceneSource.ImposibleMode;

    void Start()
    {
        var record = GetFromJson.getObj();
        bool bought = record is not null && Bought(record);
        if (bought) Destroy(lock1);
        ShowSwitch(bought);
    }

    public void Click()
    {
        var record = GetFromJson.getObj();
        if (record is null) return;
        if (record.money >= price && !Bought(record))
        {
            record.money -= price;
            if (type == Type.Dark) record.darkM = true; else record.impM = true;
            SaveToJson.Save(record);
            if (lock1) lock1.GetComponent<Animator>()?.SetBool("isOpen", true);
            var after = GetFromJson.getObj();
            if (after is not null) SceneSource.firstMVal = after.money;
        }
        if (!Bought(record)) return;
        if (type == Type.Dark) SceneSource.isDarkness = !SceneSource.isDarkness;
        else SceneSource.ImposibleMode = !SceneSource.ImposibleMode;
        ShowSwitch(true);
    }

    /// <summary>Takes the lock away once the entry's mode is bought; called when the lock's opening fade ends.</summary>
    public void DestrLock()
    {
        var record = GetFromJson.getObj();
        if (record is not null && lock1 && Bought(record)) Destroy(lock1);
    }

    void ShowSwitch(bool bought)
    {
        text.color = isOn ? color1 : color2;
        if (type == Type.Impos) slider.interactable = !SceneSource.ImposibleMode;
        if (!bought) return;
        if (priceTag) priceTag!.SetActive(false);
        if (status is null) return;
        status.gameObject.SetActive(true);
        var words = isOn ? Language.Pick("Owned: on", "Куплено: увімк.", "Куплено: вкл.")
            : Language.Pick("Owned: off", "Куплено: вимк.", "Куплено: выкл.");
        if (words is not null) status.text = words;
    }
}
