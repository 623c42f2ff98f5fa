namespace SteelWarden.Game;

/// <summary>Picks the wording of a text for <see cref="SceneSource.language"/>: English, Ukrainian or Russian,
/// tested in that order. For any other language there is no wording (null): a label keeps the text the
/// scene gave it and a notice is not sent.</summary>
public static class Language
{
    public static string? Pick(string english, string ukrainian, string russian) => Pick(SceneSource.language, english, ukrainian, russian);

    public static string? Pick(SystemLanguage language, string english, string ukrainian, string russian)
    {
        if (language == SystemLanguage.English) return english;
        if (language == SystemLanguage.Ukrainian) return ukrainian;
        if (language == SystemLanguage.Russian) return russian;
        return null;
    }
}
