/*
 * Checks keyboard and gamepad focus in the UI: how it moves between widgets, what a press or an
 * arrow does to the focused one, and where it goes when that widget becomes unreachable. Most
 * tests build a Panel, send keys through Panel.Key, which also runs the frames, and then read
 * Panel.Focused, the click log or the slider. The focus starts out empty, so the first navigation
 * key only shows it on A and later ones move it.
 */
namespace SteelWarden.Platform.Tests.UI;

public class FocusTests
{
    /// <summary>A panel: buttons "A" and "B" side by side on top, a slider "S" under them, button "C" at the bottom;
    /// every click is written to the log as "name!".</summary>
    sealed class Panel
    {
        public readonly UiFixture f = new();
        public readonly GameObject canvas;
        public readonly Slider slider;
        /// <summary>
        /// Widgets by name, so that a test can alter one or look inside it.
        /// </summary>
        public readonly Dictionary<string, GameObject> w = new();

        public Panel()
        {
            canvas = f.Canvas("Menu");
            Button("A", 200, 800);
            Button("B", 600, 800);
            // The handle events of the widgets are kept out of the log, so it holds click entries
            // alone and can be compared whole.
            var s = f.Box("S", canvas, 200, 500, 600, 60, logEvents: false);
            slider = s.AddComponent<Slider>();
            slider.minValue = 0f; slider.maxValue = 2f; slider.value = 1f;
            w["S"] = s;
            Button("C", 200, 200);
        }

        void Button(string name, float x, float y)
        {
            var go = f.Box(name, canvas, x, y, 300, 100, logEvents: false);
            go.AddComponent<Button>().onClick.AddListener(() => f.log.Add(name + "!"));
            w[name] = go;
        }

        /// <summary>
        /// Runs two frames, one with the key down and one with it up, so that sending the same key
        /// twice counts as two presses. Shift goes down before the key and comes up with it, so the
        /// frame that sees the press sees both.
        /// </summary>
        public void Key(KeyCode k, bool shift = false)
        {
            if (shift) f.input.SetKey(KeyCode.LeftShift, true);
            f.input.SetKey(k, true); f.Step();
            f.input.SetKey(k, false);
            if (shift) f.input.SetKey(KeyCode.LeftShift, false);
            f.Step();
        }

        public string? Focused => f.events.focused?.gameObject.name;
    }

    [Theory]
    [InlineData("Tab", "A")]
    [InlineData("Tab Tab", "B")]
    [InlineData("Tab Tab Tab Tab", "C")]
    [InlineData("Tab Tab Tab Tab Tab", "A")]            // wraps round
    [InlineData("Tab ShiftTab", "C")]                   // backwards, wrapping
    [InlineData("Down Down", "S")]                      // the first key shows the focus on the first widget
    [InlineData("Down Right", "B")]
    [InlineData("Down Down Down", "C")]
    [InlineData("Down Up", "C")]                        // nothing above: round to the last
    [InlineData("PadDown PadRight PadDown", "S")]       // the gamepad's D-pad the same
    public void Tab_and_the_arrows_move_the_focus_in_reading_order_and_round(string keys, string focused)
    {
        var p = new Panel();
        foreach (var k in keys.Split(' '))
        {
            switch (k)
            {
                case "Tab": p.Key(KeyCode.Tab); break;
                case "ShiftTab": p.Key(KeyCode.Tab, shift: true); break;
                case "Down": p.Key(KeyCode.DownArrow); break;
                case "Up": p.Key(KeyCode.UpArrow); break;
                case "Right": p.Key(KeyCode.RightArrow); break;
                case "PadDown": p.Key(KeyCode.GamepadDpadDown); break;
                case "PadRight": p.Key(KeyCode.GamepadDpadRight); break;
            }
        }
        Assert.Equal(focused, p.Focused);
        // The focus must also be visible: the frame is looked up under the focused widget and has
        // to be active, not merely present.
        var frame = p.w[focused].transform.Find("FocusFrame");
        Assert.NotNull(frame);
        Assert.True(frame!.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadSouth)]
    public void A_press_works_the_focused_button_and_only_that(KeyCode key)
    {
        var p = new Panel();
        // With Return bound to C, a Return press has two possible takers, and the focused B must
        // win without C being clicked too.
        var bound = p.w["C"].AddComponent<KeyBinding>();
        bound.key = KeyCode.Return;
        p.Key(KeyCode.Tab); p.Key(KeyCode.Tab);
        p.Key(key);
        Assert.Equal(new[] { "B!" }, p.f.log);
    }

    [Fact]
    public void Without_a_focus_a_bound_key_works_its_widget_as_before()
    {
        var p = new Panel();
        var bound = p.w["C"].AddComponent<KeyBinding>();
        bound.key = KeyCode.Return;
        // No navigation key came first, so nothing is focused and the binding gets the key; Return
        // itself does not create a focus.
        p.Key(KeyCode.Return);
        Assert.Equal(new[] { "C!" }, p.f.log);
        Assert.Null(p.Focused);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_step_within_its_range()
    {
        var p = new Panel();
        p.Key(KeyCode.Tab); p.Key(KeyCode.Tab); p.Key(KeyCode.Tab);
        Assert.Equal("S", p.Focused);
        p.Key(KeyCode.RightArrow);
        // One press adds 0.2, a tenth of the range from 0 to 2.
        Assert.Equal(1.2f, p.slider.value, 4);
        // Eight more steps would reach 2.8, so the value must stop at the maximum.
        for (int i = 0; i < 8; i++) p.Key(KeyCode.RightArrow);
        Assert.Equal(2f, p.slider.value, 4);
        p.Key(KeyCode.GamepadDpadLeft);
        // The step back starts from 2 itself; presses beyond the end are not stored up.
        Assert.Equal(1.8f, p.slider.value, 4);
        Assert.Equal("S", p.Focused);
    }

    [Fact]
    public void The_focus_skips_what_a_finger_could_not_reach_and_leaves_a_widget_that_goes()
    {
        var p = new Panel();
        p.w["B"].GetComponent<Button>()!.interactable = false;
        p.Key(KeyCode.Tab); p.Key(KeyCode.Tab);
        Assert.Equal("S", p.Focused);                     // B is skipped
        // The cover spans heights 400 to 700 and so hides the slider at 500 to 560, but neither
        // the top row nor C.
        var cover = p.f.Box("Cover", p.canvas, 0, 400, 1920, 300, logEvents: false); // over the slider
        p.f.Step();
        Assert.Equal("C", p.Focused);                     // moved to the nearest one left
        // The cover has to go before C is hidden, or the slider could not take the focus back.
        cover.SetActive(false);
        p.w["C"].SetActive(false);
        p.f.Step();
        Assert.Equal("S", p.Focused);
        p.w["A"].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 1200); // resting above the screen
        // B is not interactable, C is hidden and A is off the screen, so Tab wraps from the slider
        // to itself.
        p.Key(KeyCode.Tab);
        Assert.Equal("S", p.Focused);                     // the only one left on the screen
    }

    [Fact]
    public void Nothing_to_focus_and_no_keys_is_no_fault()
    {
        // There is no canvas or widget at all, and Tab is still held when Return goes down.
        var f = new UiFixture();
        f.input.SetKey(KeyCode.Tab, true); f.Step();
        f.input.SetKey(KeyCode.Return, true); f.Step();
        Assert.Null(f.events.focused);
    }
}
