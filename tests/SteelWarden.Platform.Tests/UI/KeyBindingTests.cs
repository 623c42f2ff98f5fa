/*
 * Checks that a KeyBinding lets a key work its widget as a finger would, either as a tap or as a
 * hold. Keys are set on the fixture's input and take effect when Step runs frames; the results are
 * read from the event log and a click counter. A widget that could not be touched must ignore its
 * key.
 */
namespace SteelWarden.Platform.Tests.UI;

public class KeyBindingTests
{
    /// <summary>
    /// Clicks are returned as a function because the counter changes later; returning the number
    /// itself would fix it at 0.
    /// </summary>
    static (UiFixture f, GameObject go, Func<int> clicks) PressButton(KeyCode key, KeyCode alt = KeyCode.None)
    {
        var f = new UiFixture();
        var c = f.Canvas("Hud");
        var go = f.Box("Act", c, 100, 100, 100, 100);
        int n = 0;
        go.AddComponent<Button>().onClick.AddListener(() => n++);
        var kb = go.AddComponent<KeyBinding>();
        kb.key = key;
        kb.altKey = alt;
        return (f, go, () => n);
    }

    [Fact]
    public void A_pressed_key_taps_its_widget_once_per_press()
    {
        var (f, _, clicks) = PressButton(KeyCode.E);
        f.input.SetKey(KeyCode.E, true);
        f.Step(3);
        f.input.SetKey(KeyCode.E, false);
        f.Step();
        Assert.Equal(1, clicks());
        // The key was held for three frames, yet there is a single down, up and click.
        Assert.Equal(new[] { "Act:down", "Act:up", "Act:click" }, f.log);
    }

    [Fact]
    public void The_second_key_of_a_binding_works_the_same_widget()
    {
        var (f, _, clicks) = PressButton(KeyCode.Escape, KeyCode.Backspace);
        f.input.SetKey(KeyCode.Backspace, true);
        f.Step();
        // The key is still down here, so the tap is complete within the frame of the press and
        // does not wait for the release.
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData("objectInactive")]
    [InlineData("notInteractable")]
    [InlineData("buttonDisabled")]
    [InlineData("imageDisabled")]
    [InlineData("bindingDisabled")]
    [InlineData("coveredByPanel")]
    public void A_key_does_nothing_to_a_widget_a_finger_could_not_work(string state)
    {
        var (f, go, clicks) = PressButton(KeyCode.G);
        switch (state)
        {
            case "objectInactive": go.SetActive(false); break;
            case "notInteractable": go.GetComponent<Button>()!.interactable = false; break;
            case "buttonDisabled": go.GetComponent<Button>()!.enabled = false; break;
            case "imageDisabled": go.GetComponent<Image>()!.enabled = false; break;
            case "bindingDisabled": go.GetComponent<KeyBinding>()!.enabled = false; break;
            case "coveredByPanel":
                // The higher sorting order puts this canvas over the Hud, and its box covers the
                // whole layout, the button included.
                var panel = f.Canvas("Pause", sortingOrder: 10);
                f.Box("Panel", panel, 0, 0, 1920, 1080, logEvents: false);
                break;
        }
        f.input.SetKey(KeyCode.G, true);
        f.Step();
        Assert.Equal(0, clicks());
        // Not even a down may reach the widget, which the click count alone would not show.
        Assert.Empty(f.log);
    }

    [Fact]
    public void A_held_key_holds_its_widget_and_takes_it_up_again_when_the_widget_shows_later()
    {
        var f = new UiFixture();
        var c = f.Canvas("Hud");
        var run = f.Box("Run", c, 1500, 100, 200, 200);
        var kb = run.AddComponent<KeyBinding>();
        kb.key = KeyCode.LeftShift;
        kb.altKey = KeyCode.RightShift;
        kb.mode = KeyBinding.Mode.Hold;

        run.SetActive(false);              // hidden until the player walks fast
        f.input.SetKey(KeyCode.RightShift, true);
        // The key goes down while the widget is hidden, so its press is already past when the
        // widget appears; the hold must follow the key's state, not the moment of pressing.
        f.Step(2);
        Assert.Empty(f.log);
        run.SetActive(true);
        f.Step(3);
        Assert.Equal(new[] { "Run:enter", "Run:down" }, f.log);
        f.input.SetKey(KeyCode.RightShift, false);
        f.Step(2);
        // Releasing a hold gives up and exit, but no click.
        Assert.Equal(new[] { "Run:enter", "Run:down", "Run:up", "Run:exit" }, f.log);
    }
}
