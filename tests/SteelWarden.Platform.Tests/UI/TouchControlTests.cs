/*
 * Drives a drag area, a joystick and a slider with simulated pointers on a headless engine and
 * checks their values, event order and effect on the input axes. The tests set pointer or key
 * state on the fixture and then step a frame, which is when the controls react to it. Px turns
 * points measured from the bottom-left into window pixels and fits only a 1920x1080 window.
 * LookProbe records where in the frame the drag area's events arrive.
 */
using static SteelWarden.Platform.Tests.UI.UiFixture;

namespace SteelWarden.Platform.Tests.UI;

// the facade, not the namespace of the same name
using Input = SteelWarden.Platform.Input.Input;

/// <summary>A look script of the kind the game uses: it keeps the drag area's value from its value-change event,
/// remembers it in Update and compares it at the end of the frame.</summary>
public sealed class LookProbe : MonoBehaviour
{
    public DragArea area = null!;
    public Vector2 value;
    public bool dragging;
    public readonly List<string> log = new();
    /// <summary>
    /// One entry a frame: the value Update saw minus the value at the end of that frame, so zero
    /// unless it changed in between.
    /// </summary>
    public readonly List<Vector2> perFrame = new();

    void Start()
    {
        area.onBeginDrag.AddListener(() => { dragging = true; log.Add("begin"); });
        area.onEndDrag.AddListener(() => { dragging = false; log.Add("end"); });
        // The value is kept only during a drag, so this relies on the begin event coming before
        // the first value change. The log entry is written either way.
        area.onValueChanged.AddListener(v => { if (dragging) value = v; log.Add("value"); });
    }

    void Update()
    {
        log.Add("update");
        // Passing the value as an argument freezes what Update saw; the field itself may change
        // before the coroutine resumes.
        StartCoroutine(AtEndOfFrame(value));
    }

    void LateUpdate() => log.Add("late");

    IEnumerator AtEndOfFrame(Vector2 atUpdate)
    {
        yield return WaitForEndOfFrame.Instance;
        perFrame.Add(atUpdate - value);
    }
}

public class TouchControlTests
{
    static (UiFixture f, DragArea area, LookProbe probe) LookArea(int w, int h)
    {
        var f = new UiFixture(w, h);
        var c = f.Canvas("Hud");
        var go = f.Box("Look", c, 960, 0, 960, 1080, logEvents: false);
        // Invisible, yet the image still has to catch the pointer for the drag area.
        go.GetComponent<Image>()!.color = Color.clear;
        var area = go.AddComponent<DragArea>();
        var probe = new GameObject("Probe").AddComponent<LookProbe>();
        // Must be set before the first step, because Start subscribes to the area's events.
        probe.area = area;
        return (f, area, probe);
    }

    [Fact]
    public void The_drag_area_reports_its_value_after_update_and_before_the_end_of_the_frame()
    {
        var (f, area, probe) = LookArea(1920, 1080);
        f.Step(); // the probe starts
        // Drops what the starting frame wrote, so that perFrame[0] belongs to the touch-down frame
        // and perFrame[1] to the move.
        probe.log.Clear();
        probe.perFrame.Clear();

        f.Touch(1, Px(1400, 500)); f.Step();   // touch down: no drag yet
        f.Touch(1, Px(1500, 480)); f.Step();   // moved 100 right, 20 down
        f.Touch(1, Px(1500, 480)); f.Step();   // held still
        f.input.ReleasePointer(1); f.Step();

        Assert.Equal(new[]
        {
            "update", "late",
            "begin", "update", "late", "value",
            "update", "late",
            "end", "update", "late",
        }, probe.log);
        // The change shows only between Update and the end of the frame: exactly the frame it happened in.
        Assert.Equal(Vector2.Zero, probe.perFrame[0]);
        // The value runs against the drag: 100 right and 20 down take it from (0, 0) to (-0.2,
        // 0.04). The probe stores old minus new, which gives (0.2, -0.04).
        Assert.Equal(100f / 500f, probe.perFrame[1].X, 5);
        Assert.Equal(-20f / 500f, probe.perFrame[1].Y, 5);
        Assert.Equal(Vector2.Zero, probe.perFrame[2]);
        // Releasing the pointer leaves the value where the drag brought it.
        Assert.Equal(new Vector2(-0.2f, 0.04f), area.value);
    }

    [Theory]
    [InlineData(1920, 1080, 100f)]
    [InlineData(960, 540, 50f)]   // half the window, half the pixels: the same reference movement
    public void The_value_moves_by_reference_pixels_whatever_the_window(int w, int h, float pixels)
    {
        var (f, area, _) = LookArea(w, h);
        var start = new Vector2(w * 0.75f, h * 0.5f);
        f.Touch(1, start); f.Step();
        // Window pixels are passed directly, without Px. At 960x540 the canvas is at half scale,
        // so 50 pixels count as 100 reference pixels.
        f.Touch(1, start + new Vector2(pixels, 0)); f.Step();
        Assert.Equal(-100f / DragArea.PixelsPerUnit, area.value.X, 5);
    }

    [Fact]
    public void A_second_finger_on_the_drag_area_does_not_steer_it()
    {
        var (f, area, _) = LookArea(1920, 1080);
        f.Touch(1, Px(1400, 500)); f.Touch(2, Px(1600, 500)); f.Step();
        // The first finger moves 50 and the second 300. Only the 50 may count, giving -0.1; both
        // together would give -0.7.
        f.Touch(1, Px(1450, 500)); f.Touch(2, Px(1900, 500)); f.Step();
        Assert.Equal(-50f / 500f, area.value.X, 5);
    }

    static (UiFixture f, Joystick stick, RectTransform handle) Stick()
    {
        var f = new UiFixture();
        var c = f.Canvas("Hud");
        var bg = f.Box("Stick", c, 100, 100, 300, 300, logEvents: false); // centre at (250, 250)
        var handleGo = new GameObject("Handle");
        handleGo.transform.SetParent(bg.transform, false);
        var handle = handleGo.AddComponent<RectTransform>();
        handle.sizeDelta = new Vector2(100, 100);
        handleGo.AddComponent<Image>();
        var stick = bg.AddComponent<Joystick>();
        stick.background = bg.GetComponent<RectTransform>();
        stick.handle = handle;
        // Reference pixels from the centre to full deflection: an offset of 50 gives 0.5.
        stick.handleRange = 100f;
        return (f, stick, handle);
    }

    [Fact]
    public void The_joystick_fades_while_keys_play_and_comes_back_with_the_first_touch()
    {
        var (f, stick, handle) = Stick();
        stick.fadesWithoutTouch = true;
        var images = new[] { stick.GetComponent<Image>()!, handle.GetComponent<Image>()! };
        f.Step(3);
        Assert.All(images, i => Assert.Equal(1f, i.tint.a));      // a finger may be all there is
        f.input.SetKey(KeyCode.W, true);
        // Enough frames for the fade to finish, so the end value can be compared.
        f.Step(60);
        Assert.All(images, i => Assert.Equal(stick.fadedAlpha, i.tint.a, 3));
        f.Touch(3, Px(1500, 900)); f.Step();                        // a finger anywhere
        f.input.ReleasePointer(3);
        f.Step(60);
        Assert.All(images, i => Assert.Equal(1f, i.tint.a));
        f.input.AddLook(new Vector2(4, 0));                          // the held mouse counts as not a finger
        f.Step(60);
        Assert.Equal(stick.fadedAlpha, images[0].tint.a, 3);
        f.Touch(0, Px(250, 250)); f.Step();                         // the mouse working it shows it while held
        // After a single frame the alpha only has to be on its way up, not back at 1.
        Assert.True(images[0].tint.a > stick.fadedAlpha);
    }

    /// <summary>
    /// Offsets from the centre (250, 250) are divided by the range of 100: (200, 250) gives -0.5
    /// across, and (250, 600) would give 3.5 but is held at 1. (255, 255) is only about 0.07 out
    /// and counts as zero.
    /// </summary>
    [Theory]
    [InlineData(250, 350, 0f, 1f)]      // straight up: full forward
    [InlineData(250, 600, 0f, 1f)]      // beyond the range: held at the edge
    [InlineData(200, 250, -0.5f, 0f)]   // half left
    [InlineData(255, 255, 0f, 0f)]      // inside the dead zone
    public void The_joystick_turns_its_handle_offset_into_the_axes(float x, float y, float h, float v)
    {
        var (f, stick, handle) = Stick();
        f.Touch(1, Px(250, 250)); f.Step();
        f.Touch(1, Px(x, y)); f.Step();
        Assert.Equal(h, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(v, Input.GetAxis("Vertical"), 4);
        // The small excess allows for float rounding when the handle is held at the edge.
        Assert.True(handle.anchoredPosition.Length() <= 100.001f);

        f.input.ReleasePointer(1); f.Step();
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_joystick_reports_its_drag_start_value_changes_and_end()
    {
        var (f, stick, _) = Stick();
        var seen = new List<string>();
        stick.onBeginDrag.AddListener(() => seen.Add("begin"));
        stick.onValueChanged.AddListener(v => seen.Add($"{v.X:0.0} {v.Y:0.0}"));
        stick.onEndDrag.AddListener(() => seen.Add("end"));
        f.Touch(1, Px(250, 250)); f.Step();        // taken at the centre: no change of value yet
        f.Touch(1, Px(250, 300)); f.Step();
        f.Touch(1, Px(250, 300)); f.Step();        // resting: nothing new
        f.Touch(1, Px(300, 300)); f.Step();
        f.input.ReleasePointer(1); f.Step();
        // Letting go first reports the return to zero, then the end of the drag.
        Assert.Equal(new[] { "begin", "0.0 0.5", "0.5 0.5", "0.0 0.0", "end" }, seen);

        // Pressing off centre deflects the stick at once, so the begin and the first value arrive
        // in the same frame.
        f.Touch(2, Px(250, 350)); f.Step();
        stick.gameObject.SetActive(false);         // hidden under the finger: the drag ends
        // No step follows the hiding, so the last value and the end must be raised by SetActive
        // itself. Skip(5) passes over the first drag's entries.
        Assert.Equal(new[] { "begin", "0.0 1.0", "0.0 0.0", "end" }, seen.Skip(5));
    }

    [Fact]
    public void The_joystick_adds_to_the_keys_and_the_sum_is_clamped()
    {
        var (f, _, _) = Stick();
        f.input.SetKey(KeyCode.W, true);
        f.input.SetKey(KeyCode.D, true);
        f.Touch(0, Px(250, 250)); f.Step();   // the mouse works it too
        f.Touch(0, Px(200, 300)); f.Step();   // half left, half forward: (0.5, 1.5) together, down to the unit circle
        // The stick gives (-0.5, 0.5) and the keys (1, 1). The sum has length √2.5, about 1.58,
        // and dividing by it keeps the direction: about (0.316, 0.949).
        Assert.Equal(0.5f / MathF.Sqrt(2.5f), Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1.5f / MathF.Sqrt(2.5f), Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void A_joystick_that_goes_away_stops_feeding_the_axes()
    {
        var (f, stick, _) = Stick();
        f.Touch(1, Px(250, 250)); f.Step();
        f.Touch(1, Px(250, 350)); f.Step();
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        stick.gameObject.SetActive(false);
        // Read without another step: the axis must drop as soon as the stick is hidden.
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_slider_follows_the_pointer_within_its_range_and_reports_only_changes()
    {
        var f = new UiFixture();
        var c = f.Canvas("Hud");
        var go = f.Box("Slider", c, 100, 100, 1000, 50, logEvents: false); // the track: x 100..1100
        var fill = f.Box("Fill", go, 0, 0, 0, 0, logEvents: false).GetComponent<RectTransform>()!;
        fill.Stretch();
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 1; slider.maxValue = 3; slider.wholeNumbers = true;
        var reported = new List<float>();
        // Subscribed after the range is set, so the list holds only what the pointer causes.
        slider.onValueChanged.AddListener(reported.Add);

        f.Touch(1, Px(700, 125)); f.Step();   // 60 % of the way: 2.2, rounded to 2
        f.Touch(1, Px(720, 125)); f.Step();   // still 2: no report
        f.Touch(1, Px(5000, 125)); f.Step();  // far right: 3
        f.input.ReleasePointer(1); f.Step();
        Assert.Equal(new[] { 2f, 3f }, reported);
        // The slider shows its value through the fill's right anchor, a fraction of the track: 1
        // at the maximum.
        Assert.Equal(1f, fill.anchorMax.X);

        slider.interactable = false;
        // The left end of the track would give 1, but a slider that is not interactable ignores
        // the pointer.
        f.Touch(1, Px(100, 125)); f.Step();
        Assert.Equal(3f, slider.value);
        // Setting the value from code still works then, with the same limits and rounding: 99
        // becomes 3, and 1.6 becomes 2, halfway from 1 to 3.
        slider.value = 99f;
        Assert.Equal(3f, slider.value);
        slider.value = 1.6f;
        Assert.Equal(2f, slider.value);
        Assert.Equal(0.5f, slider.normalizedValue);
        Assert.Equal(0.5f, fill.anchorMax.X);
    }
}
