namespace SteelWarden.Game;

/// <summary>Two slots, 0 and 1, pairing each hiding place with the double door that shuts it, so that the
/// robot can tell whether the player hides behind a closed or an open door.</summary>
public static class HideSource
{
    /// <summary>Slot i: the player is inside hiding place i (rewritten by that hiding place every frame).</summary>
    public static bool[] isPlayerAtDoor = new bool[2];
    /// <summary>Slot i: double door i stands open (rewritten by that door every frame).</summary>
    public static bool[] isDoorOpen = new bool[2];

    internal static void ResetForTests()
    {
        isPlayerAtDoor = new bool[2];
        isDoorOpen = new bool[2];
    }
}
