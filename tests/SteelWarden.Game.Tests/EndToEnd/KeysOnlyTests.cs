/*
 * Walks one route from the main menu into the house, through pause and back, once with keyboard
 * keys and once with gamepad input. Key turns a key into a full press and release, and FocusOn
 * moves the menu focus until the wanted control can be pressed. The base class supplies the host,
 * already in the menu, and the data folder.
 */
namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>The game played without touching the screen: by keyboard, and by a gamepad alone.</summary>
public sealed class KeysOnlyTests : FromTheMenu
{
    public KeysOnlyTests() : base("sw-keys-") { }

    EventSystem Events => host.engine.Get<EventSystem>();

    /// <summary>
    /// Holds for one frame and releases for another, so that a following call with the same key
    /// counts as a new press.
    /// </summary>
    void Key(KeyCode k)
    {
        host.Hold(k, true); host.Step();
        host.Hold(k, false); host.Step();
    }

    /// <summary>Moves the focus with <paramref name="move"/> until it is on <paramref name="name"/>.</summary>
    void FocusOn(string name, KeyCode move)
    {
        // Does not press at all if the focus is already right, and gives up after 20 moves so that
        // an unreachable control fails the assertion instead of looping forever.
        for (int i = 0; i < 20 && Events.focused?.gameObject.name != name; i++) Key(move);
        Assert.Equal(name, Events.focused?.gameObject.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Menu_house_pause_and_back_to_the_menu_by_keys_or_by_a_gamepad(bool gamepad)
    {
        KeyCode press = gamepad ? KeyCode.GamepadSouth : KeyCode.Return;
        KeyCode next = gamepad ? KeyCode.GamepadDpadDown : KeyCode.Tab;
        host.Step(2);
        Key(press);                                     // the red button in the room
        host.Seconds(1.5f);
        Assert.True(host.Find("MenuCanvas").activeInHierarchy);
        FocusOn("StartButton", next);
        Key(press);
        host.Seconds(1.5f);
        Assert.Equal(GameScenes.House, Scene);
        Assert.True(Events.wantsHeldCursor);
        Assert.Null(Events.focused);                   // no focus while playing

        var player = host.Script<Game.Player>("Player");
        var start = player.transform.position;
        if (gamepad) host.engine.Get<InputState>().SetSticks(true, new Vector2(0f, 1f), Vector2.Zero);
        else host.Hold(KeyCode.W, true);
        host.Seconds(1f);
        // Releases both kinds of input whichever was used, so the player does not go on walking
        // into the pause checks.
        host.engine.Get<InputState>().SetSticks(gamepad, Vector2.Zero, Vector2.Zero);
        host.Hold(KeyCode.W, false);
        host.Step(2);
        Assert.True(Vector3.Distance(start, player.transform.position) > 1f, "walked");

        Key(gamepad ? KeyCode.GamepadStart : KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);               // paused
        Key(gamepad ? KeyCode.GamepadEast : KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);               // back is resume
        Key(gamepad ? KeyCode.GamepadStart : KeyCode.Escape);
        // The clock stands still here, so moving the focus and pressing must work at a time scale
        // of 0.
        FocusOn("LeaveButton", next);
        Key(press);
        host.Seconds(1f);
        Assert.Equal(GameScenes.MainMenu, Scene);
    }
}
