namespace SteelWarden.Desktop;

/// <summary>Whether the mouse is held in the window for looking: while the game has a look area for it (in the house,
/// with no panel over it), no ad shows and the window has the focus. A window that loses the focus lets go of the mouse
/// until the player clicks back into it (or the game no longer wants it held).</summary>
public sealed class CursorHold
{
    bool freedByFocus;

    public bool held { get; private set; }

    /// <summary>Works out this frame's hold; returns true when it changed.</summary>
    public bool Update(bool gameWants, bool adShowing, bool focused, bool clicked)
    {
        bool wanted = gameWants && !adShowing;
        if (!focused) freedByFocus = true;
        else if (freedByFocus && (clicked || !wanted)) freedByFocus = false;
        bool want = wanted && focused && !freedByFocus;
        if (want == held) return false;
        held = want;
        return true;
    }
}
