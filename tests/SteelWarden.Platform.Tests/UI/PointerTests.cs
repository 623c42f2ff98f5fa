/*
 * Checks how pointer input becomes UI events: which graphic is hit, in what order enter, down, up,
 * click, drag and exit arrive, and how several pointers stay apart. Tests place boxes on a canvas,
 * set pointer states with Touch and ReleasePointer or ask the event system for a Click or Hold,
 * and then call Step, which delivers the events. Boxes write what they receive to the fixture's
 * log as "name:event", so a test can compare the whole sequence. The last test class covers
 * widgets pressed in the very frame they first appear.
 */
using static SteelWarden.Platform.Tests.UI.UiFixture;

namespace SteelWarden.Platform.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData("none", "Top")]
    [InlineData("topGraphicDisabled", "Sibling")]
    [InlineData("topObjectInactive", "Sibling")]
    [InlineData("topNotRaycastTarget", "Sibling")]
    [InlineData("topCanvasDisabled", "Upper")]
    [InlineData("upperCanvasInactive", "Sibling")]
    public void The_hit_is_the_topmost_live_graphic_of_the_topmost_canvas(string change, string expected)
    {
        var f = new UiFixture();
        // Created first but sorted above: the overlay canvas.
        var overlay = f.Canvas("Overlay", sortingOrder: 5);
        var top = f.Box("Top", overlay, 0, 0, 300, 300);
        var hud = f.Canvas("Hud", sortingOrder: 1);
        f.Box("Sibling", hud, 0, 0, 300, 300);
        var upper = f.Box("Upper", hud, 0, 0, 300, 300); // later sibling: drawn over "Sibling"
        // This second "Sibling" is inactive and has no size, so a hit of that name comes from the
        // first one.
        var under = f.Box("Sibling", hud, 0, 0, 0, 0);
        under.SetActive(false);

        // Cases that expect "Sibling" also take "Upper" out of play, each in another way, so the
        // hit has to fall through two graphics. Only topCanvasDisabled leaves "Upper" live, to
        // show that the next canvas is then searched from its own top.
        switch (change)
        {
            case "topGraphicDisabled": top.GetComponent<Image>()!.enabled = false; upper.SetActive(false); break;
            case "topObjectInactive": top.SetActive(false); upper.GetComponent<Image>()!.enabled = false; break;
            case "topNotRaycastTarget": top.GetComponent<Image>()!.raycastTarget = false; upper.GetComponent<Image>()!.raycastTarget = false; break;
            case "topCanvasDisabled": overlay.GetComponent<Canvas>()!.enabled = false; break;
            case "upperCanvasInactive": overlay.SetActive(false); upper.SetActive(false); break;
        }
        Assert.Equal(expected, f.events.Hit(Px(150, 150))?.name);
        // The point lies outside the 300 by 300 boxes; a canvas without a graphic there is not a
        // hit.
        Assert.Null(f.events.Hit(Px(500, 500)));
    }

    [Theory]
    [InlineData(true, new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" })]
    [InlineData(false, new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up", "B:exit" })]
    public void A_click_needs_the_press_and_the_release_on_the_same_object(bool releaseOnA, string[] expected)
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        f.Box("A", c, 0, 0, 100, 100);
        f.Box("B", c, 200, 0, 100, 100);

        f.Touch(1, Px(50, 50));
        f.Step();
        // One case moves 10 pixels and stays on A, which still counts as a click; the other ends
        // on B, which spans 200 to 300.
        f.Touch(1, releaseOnA ? Px(60, 50) : Px(250, 50));
        f.Step();
        f.input.ReleasePointer(1);
        f.Step(2);
        // When the finger slides off, A gets its exit at once but still gets the up on release,
        // since the press belongs to the object that took it. B is entered yet gets no down, up or
        // click.
        Assert.Equal(expected, f.log);
    }

    [Fact]
    public void A_pressed_pointer_enters_and_leaves_as_it_moves_and_a_child_keeps_its_parent_entered()
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        var parent = f.Box("P", c, 0, 0, 400, 400);
        f.Box("Kid", parent, 100, 100, 100, 100);
        f.Box("Q", c, 500, 0, 100, 100);

        f.Touch(1, Px(50, 50)); f.Step();     // onto P
        f.Touch(1, Px(150, 150)); f.Step();   // onto its child: P stays entered
        f.Touch(1, Px(550, 50)); f.Step();    // onto Q
        f.Touch(1, Px(1500, 900)); f.Step();  // onto nothing
        f.Touch(1, Px(550, 50)); f.Step();    // back onto Q
        f.input.ReleasePointer(1); f.Step();  // the finger lifts: Q is left

        // Moving onto Kid gives P no exit, because the pointer is still inside P's hierarchy;
        // leaving for Q exits the child first, then the parent. P took the press, so P gets the
        // final up even though the finger lifts over Q.
        Assert.Equal(new[]
        {
            "P:enter", "P:down",
            "Kid:enter",
            "Kid:exit", "P:exit", "Q:enter",
            "Q:exit",
            "Q:enter",
            "P:up", "Q:exit",
        }, f.log);
    }

    [Fact]
    public void The_mouse_without_a_button_enters_nothing_unless_hovering_is_on()
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        f.Box("A", c, 0, 0, 100, 100);
        // Pointer 0 is the mouse, which has a position even with no button down.
        f.Touch(0, Px(50, 50), down: false);
        f.Step();
        Assert.Empty(f.log);

        f.events.mouseHover = true;
        // Switching hovering on is enough: the resting mouse enters A in this frame without
        // moving.
        f.Step();
        f.Touch(0, Px(50, 50), down: true); f.Step();
        f.Touch(0, Px(50, 50), down: false); f.Step();
        f.Touch(0, Px(500, 500), down: false); f.Step();
        // Unlike a lifted finger, the mouse stays over A after the release, so the exit comes only
        // when it moves away.
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" }, f.log);
    }

    [Fact]
    public void Two_fingers_work_two_buttons_at_once_each_with_its_own_state()
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        f.Box("Run", c, 1500, 100, 200, 200);
        var jump = f.Box("Jump", c, 100, 100, 200, 200);
        int clicks = 0;
        jump.AddComponent<Button>().onClick.AddListener(() => clicks++);

        f.Touch(1, Px(1600, 200)); f.Step();  // finger 1 rests on Run
        f.Touch(2, Px(200, 200)); f.Step();   // finger 2 taps Jump
        f.input.ReleasePointer(2); f.Step();
        // Pointer 2 is used again after its release and must count as a fresh press. Finger 1
        // moves only 10 pixels each way and stays within Run.
        f.Touch(2, Px(200, 200)); f.Touch(1, Px(1610, 210)); f.Step(); // again, while finger 1 slides on Run
        f.input.ReleasePointer(2); f.Step();

        Assert.Equal(2, clicks);
        // Jump writes to the same log, so Run's entries are picked out; two taps by the other
        // finger must have added nothing to them.
        Assert.Equal(new[] { "Run:enter", "Run:down" }, f.log.Where(l => l.StartsWith("Run")));
        f.input.ReleasePointer(1); f.Step();
        // Skips the enter and down already checked above.
        Assert.Equal(new[] { "Run:up", "Run:click", "Run:exit" }, f.log.Where(l => l.StartsWith("Run")).Skip(2));
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("notInteractable", 0)]
    [InlineData("buttonDisabled", 0)]
    [InlineData("imageDisabled", 0)]
    public void Only_a_live_interactable_button_takes_a_click(string state, int expectedClicks)
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        var go = f.Box("B", c, 0, 0, 100, 100, logEvents: false);
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        if (state == "notInteractable") button.interactable = false;
        if (state == "buttonDisabled") button.enabled = false;
        if (state == "imageDisabled") go.GetComponent<Image>()!.enabled = false;

        // A click asked for by code goes through the same checks as a finger: with the image
        // disabled there is no graphic to hit, so the live button gets nothing.
        f.events.Click(go);
        f.Step(2);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_pressed_button_is_shaded_until_released_and_a_disabled_one_is_dimmed()
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        var go = f.Box("B", c, 0, 0, 100, 100, logEvents: false);
        var button = go.AddComponent<Button>();
        var image = go.GetComponent<Image>()!;

        // Hold presses and keeps pressing until Lift is called with the id it returned.
        int id = f.events.Hold(go);
        f.Step();
        Assert.Equal(button.pressedColor, image.tint);
        Assert.Equal(Color.white, image.color); // the shade is not the graphic's own colour
        f.events.Lift(id);
        f.Step();
        Assert.Equal(button.normalColor, image.tint);
        button.interactable = false;
        // No frame is run after the change, so the dimmed tint must be set as soon as interactable
        // changes.
        Assert.Equal(button.disabledColor, image.tint);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_drag_handler_releases_the_button_without_a_click()
    {
        var f = new UiFixture();
        var c = f.Canvas("Canvas");
        var area = f.Box("Area", c, 0, 0, 800, 800, logDrags: true);
        var b = f.Box("Btn", area, 100, 100, 100, 100, logEvents: false);
        int clicks = 0;
        b.AddComponent<Button>().onClick.AddListener(() => clicks++);

        f.Touch(1, Px(150, 150)); f.Step();
        // The finger moves 20 pixels but stays on the button, which spans 100 to 200, so the click
        // is lost to the drag and not to leaving the button.
        f.Touch(1, Px(170, 150)); f.Step();
        f.input.ReleasePointer(1); f.Step();

        Assert.Equal(0, clicks);
        // The area is entered and gets the drag, but no down, because the press began on the
        // button inside it.
        Assert.Equal(new[] { "Area:enter", "Area:begin", "Area:drag", "Area:end", "Area:exit" }, f.log);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_handlers_still_run()
    {
        var f = new UiFixture();
        // The error is expected, so it is not echoed but captured for the check below.
        f.engine.log.echo = false;
        f.engine.log.capture = new();
        var c = f.Canvas("Canvas");
        var go = f.Box("B", c, 0, 0, 100, 100, logEvents: false);
        // Added before the Button, so that a failure that ended the round of handlers would cost
        // the button its click.
        go.AddComponent<Thrower>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);

        f.events.Click(go);
        f.Step();
        Assert.Equal(1, clicks);
        // The logged error has to name the handler interface, which tells a reader which event
        // failed.
        Assert.Contains(f.engine.log.capture, l => l.type == LogType.Error && l.text.Contains("IPointerClickHandler"));
    }

    sealed class Thrower : MonoBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}

/// <summary>A panel's script that takes its widget in Start and uses it on a click; it writes what it saw.</summary>
public sealed class StartsBeforeClicks : MonoBehaviour, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>
    /// The test replaces this with its own list, so it can read the entries without holding the
    /// component.
    /// </summary>
    public List<string> log = new();
    /// <summary>
    /// Set only in Start, so a null here during an event means the event came too early.
    /// </summary>
    Image? image;
    void Start() { image = GetComponent<Image>(); log.Add("start"); }
    public void OnPointerDown(PointerEventData e) => log.Add(image is null ? "down before start" : "down");
    public void OnPointerClick(PointerEventData e) => log.Add(image is null ? "click before start" : "click");
}

/// <summary>Shows a hidden panel from a coroutine, after every Update of the frame (as a death sequence does).</summary>
public sealed class ShowsLater : MonoBehaviour
{
    public GameObject panel = null!;
    public void Show() => StartCoroutine(Later());
    /// <summary>
    /// The yield puts the activation off to a later resume of the coroutine, so panel must be set
    /// by then.
    /// </summary>
    IEnumerator Later() { yield return null; panel.SetActive(true); }
}

/// <summary>
/// Checks that a widget's Start runs before the first pointer events it receives, however the
/// widget came to be shown. Each case brings the panel up in a different way without letting Start
/// run, then clicks it and reads the order from a shared list.
/// </summary>
public class FrameOrderPointerTests
{
    [Theory]
    [InlineData("coroutine")]   // shown after the Updates of the frame before the press
    [InlineData("between")]     // shown between frames (a test, a scene being built)
    [InlineData("sceneLoad")]   // the first frame of a scene
    public void A_press_in_a_widgets_first_frame_reaches_it_after_its_Start(string shownBy)
    {
        var f = new UiFixture();
        var log = new List<string>();
        GameObject panel = null!;
        // Kept as a function because the scene case hands it over to be run at loading, while the
        // others run it through the engine directly. The list is given to the component here,
        // before Start can write to it.
        void Build()
        {
            var c = f.Canvas("Canvas");
            panel = f.Box("Panel", c, 0, 0, 400, 400, logEvents: false);
            panel.AddComponent<StartsBeforeClicks>().log = log;
        }
        if (shownBy == "sceneLoad")
        {
            f.engine.scenes.Register(0, "s", Build);
            // No frame is run after loading, so the step that delivers the click is also the
            // scene's first.
            f.engine.scenes.LoadNow(0);
        }
        else
        {
            f.engine.Build(Build);
            // Hidden before any frame runs, so Start is still outstanding when the panel is shown
            // later.
            panel.SetActive(false);
            f.Step();
            if (shownBy == "coroutine")
            {
                var shower = new GameObject("Shower").AddComponent<ShowsLater>();
                shower.panel = panel;
                // Gives the new object a frame of its own before its coroutine is started.
                f.Step();
                shower.Show();
                while (!panel.activeSelf) f.Step();
            }
            else panel.SetActive(true);
        }
        // Guards the setup: had Start already run, the order checked below would prove nothing.
        Assert.Empty(log);
        f.events.Click(panel); // reaches the panel with the next frame's UI events
        f.Step();
        // Start comes first although the click was asked for before the frame, and both handlers
        // then find the image set.
        Assert.Equal(new[] { "start", "down", "click" }, log);
    }
}
