using SteelWarden.Game.Tests.HouseObjects;

namespace SteelWarden.Game.Tests.Player;

/// <summary>The held mouse and a gamepad's right stick look through the look area, as a finger dragging it does.</summary>
public class MouseLookTests
{
    /// <summary>The heading and camera tilt after a finger drags the look area by <paramref name="drag"/> reference
    /// pixels (x right, y down) over ten frames.</summary>
    static (float heading, float tilt) ByFinger(Vector2 drag)
    {
        var f = new PlayerFixture();
        var look = GameObject.Find("LookArea")!;
        f.engine.Get<EventSystem>().CentreOf(look, out var at);
        f.input.SetPointer(0, at, true);
        f.Step(2);
        // 1280x720 window: one window pixel is 1.5 reference pixels
        for (int i = 1; i <= 10; i++) { f.input.SetPointer(0, at + drag * (i / 10f) / 1.5f, true); f.Step(); }
        f.input.ReleasePointer(0);
        f.Step(3);
        return (f.player.transform.eulerAngles.Y, f.player.TransformCam.eulerAngles.X);
    }

    static (float heading, float tilt) ByMouse(Vector2 move)
    {
        var f = new PlayerFixture();
        f.Step(2);
        for (int i = 0; i < 10; i++) { f.input.AddLook(move / 10f); f.Step(); }
        f.Step(3);
        return (f.player.transform.eulerAngles.Y, f.player.TransformCam.eulerAngles.X);
    }

    [Theory]
    [InlineData(60f, 0f)]      // 12 degrees to the right at the default sensitivity
    [InlineData(-90f, 20f)]    // left and a little down
    [InlineData(0f, -3000f)]   // far up: the tilt stops where a finger's does
    [InlineData(30f, 3000f)]   // far down
    public void The_held_mouse_turns_the_view_as_the_same_drag_of_a_finger_does(float x, float y)
    {
        var finger = ByFinger(new Vector2(x, y));
        var mouse = ByMouse(new Vector2(x, y));
        Assert.Equal(finger.heading, mouse.heading, 2);
        Assert.Equal(finger.tilt, mouse.tilt, 2);
        if (x == 60f) Assert.Equal(12f, mouse.heading, 1);
    }

    [Fact]
    public void The_right_stick_looks_around_and_the_left_stick_walks()
    {
        var f = new PlayerFixture();
        var start = f.player.transform.position;
        f.input.SetSticks(true, new Vector2(0f, 1f), new Vector2(1f, 0f));
        f.Seconds(0.5f);
        float heading = f.player.transform.eulerAngles.Y;
        Assert.InRange(heading, 40f, 100f); // 700 reference pixels a second: 140 degrees a second at the default
        Assert.True(Vector3.Distance(start, f.player.transform.position) > 0.5f);
        f.input.SetSticks(true, new Vector2(0.1f, 0.1f), new Vector2(0.15f, 0f)); // resting in the dead zone
        f.Step(3);
        heading = f.player.transform.eulerAngles.Y;
        f.Seconds(0.5f);
        Assert.Equal(heading, f.player.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void A_finger_on_the_look_area_takes_over_from_the_mouse()
    {
        var f = new PlayerFixture();
        var look = GameObject.Find("LookArea")!;
        var touch = look.GetComponent<TouchMove>()!;
        f.input.AddLook(new Vector2(20, 0));
        f.Step();
        Assert.True(touch.touchPresent);
        f.Step(2);
        Assert.False(touch.touchPresent); // a frame without movement ends the mouse's drag
        f.engine.Get<EventSystem>().CentreOf(look, out var at);
        f.input.SetPointer(3, at, true); f.Step();
        f.input.SetPointer(3, at + new Vector2(40, 0), true);
        f.input.AddLook(new Vector2(500, 0)); // the mouse is ignored while the finger drags
        f.Step(3);
        f.input.ReleasePointer(3);
        f.Step(3);
        Assert.Equal(4f + 12f, f.player.transform.eulerAngles.Y, 1); // the mouse's 20 pixels, then the finger's 60
    }

    [Fact]
    public void The_house_wants_the_mouse_held_until_a_pause_a_death_or_the_ending()
    {
        var v = new HouseVisit(robot: true);
        var events = v.host.engine.Get<EventSystem>();
        v.Step(2);
        Assert.True(events.wantsHeldCursor);

        v.host.Hold(KeyCode.Escape, true); v.Step(); v.host.Hold(KeyCode.Escape, false); v.Step();
        Assert.False(events.wantsHeldCursor);      // the pause panel
        v.host.Hold(KeyCode.Escape, true); v.Step(); v.host.Hold(KeyCode.Escape, false); v.Step();
        Assert.True(events.wantsHeldCursor);       // resumed

        var end = v.host.Script<MaidDoor>("ExitDoor").EndGameImage;
        end.SetActive(true); v.Step();
        Assert.False(events.wantsHeldCursor);
        end.SetActive(false); v.Step();
        Assert.True(events.wantsHeldCursor);

        var robot = GameObject.FindWithTag("Enemy")!.GetComponent<enemy_R2>()!;
        robot.DeathScreen.SetActive(true); v.Step(); // as the robot's blow shows it
        Assert.False(events.wantsHeldCursor);
        robot.DeathScreen.SetActive(false);
        robot.AddLive.SetActive(true); v.Step();     // the offer of an extra life
        Assert.False(events.wantsHeldCursor);
    }
}
