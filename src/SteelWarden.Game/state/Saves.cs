namespace SteelWarden.Game;

/// <summary>The save record: the balance and the two bought modes. Read with <see cref="GetFromJson.getObj"/>
/// (plain balance), written with <see cref="SaveToJson.Save"/> (which leaves it holding the stored form).</summary>
public class Saves
{
    /// <summary>The balance; in the file (and after <see cref="SaveToJson.Save"/>) its encoded form.</summary>
    public int money;
    /// <summary>Darkness mode has been bought.</summary>
    public bool darkM;
    /// <summary>Impossible mode has been bought.</summary>
    public bool impM;
}
