namespace SteelWarden.Game;

/// <summary>The three jobs that together unlock the exit door.</summary>
public static class LockSource
{
    /// <summary>The generator runs.</summary>
    public static bool engineStart = false;
    /// <summary>The plank barricade numbered 1 is gone.</summary>
    public static bool WoodPlank1 = false;
    /// <summary>The other plank barricade is gone.</summary>
    public static bool WoodPlank2 = false;

    /// <summary>All three jobs open again; the generator calls this when a visit to the house begins.</summary>
    public static void RestartValues()
    {
        engineStart = false;
        WoodPlank1 = false;
        WoodPlank2 = false;
    }

    internal static void ResetForTests() => RestartValues();
}
