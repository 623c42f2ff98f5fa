namespace SteelWarden.Platform.App;

/// <summary>The language of the user's desktop, as the platform reports it. The game has texts in English,
/// Ukrainian and Russian; every other language leaves the scene's own texts in place.</summary>
public enum SystemLanguage
{
    English,
    Ukrainian,
    Russian,
    Belarusian,
    Bulgarian,
    Chinese,
    Czech,
    Danish,
    Dutch,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Spanish,
    Swedish,
    Turkish,
    Arabic,
    /// <summary>A language code the platform does not know.</summary>
    Unknown,
}
