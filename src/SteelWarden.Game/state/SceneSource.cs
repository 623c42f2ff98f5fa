namespace SteelWarden.Game;

/// <summary>Settings and flags of this run of the game. They outlive every scene load and come back to their
/// first values only when the game is started again.</summary>
public static class SceneSource
{
    /// <summary>The player has died in this visit to the house (a second death offers no extra life).</summary>
    public static bool isDie = false;
    /// <summary>1 easy, 2 normal, 3 hard; every reader treats values other than 1 and 2 as hard.</summary>
    public static int difficulty = 3;
    /// <summary>Look sensitivity: the factor on every look input.</summary>
    public static float lookSpeed = 0.1f;
    /// <summary>Darkness mode is switched on for this run.</summary>
    public static bool isDarkness = false;
    /// <summary>Impossible mode is switched on for this run.</summary>
    public static bool ImposibleMode = false;
    /// <summary>Full path of the save file, set by the main menu's money display; none before that.</summary>
    public static string? path = null;
    /// <summary>The balance from which the money-gain notice counts the next gain.</summary>
    public static int firstMVal = 0;
    /// <summary>The money-gain notice has taken its first baseline in this run.</summary>
    public static bool isAppOn = false;
    /// <summary>The user's language as the platform reports it.</summary>
    public static SystemLanguage language = SystemLanguage.English;

    /// <summary>Back to the values of a fresh start (tests only: the game itself never does this).</summary>
    internal static void ResetForTests()
    {
        isDie = false;
        difficulty = 3;
        lookSpeed = 0.1f;
        isDarkness = false;
        ImposibleMode = false;
        path = null;
        firstMVal = 0;
        isAppOn = false;
        language = SystemLanguage.English;
    }
}
