namespace SteelWarden.Game.Tests.Player;

public class PlayerMovementTests
{
    [Theory]
    [InlineData(false, false, 2.5f)]
    [InlineData(true, false, 5f)]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, true, 4f)]
    public void The_body_walks_runs_and_crouches_at_its_speeds(bool run, bool crouch, float expected)
    {
        var f = new PlayerFixture(new Vector3(5, PlayerRig.PivotHeight, 1));
        if (crouch) f.player.sit();
        f.player.isRun = run;
        f.input.SetAxis("Vertical", 1f);
        f.Step(10);
        var from = f.player.transform.position;
        f.Seconds(1f);
        float covered = Vector3.Distance(from, f.player.transform.position);
        Assert.InRange(covered, expected * 0.9f, expected * 1.05f);
    }

    [Fact]
    public void Walls_stop_the_body_and_it_slides_along_them()
    {
        var f = new PlayerFixture(new Vector3(5, PlayerRig.PivotHeight, 8));
        f.input.SetAxis("Vertical", 1f);
        f.input.SetAxis("Horizontal", 1f);
        f.Seconds(3f);
        var p = f.player.transform.position;
        Assert.InRange(p.Z, 9f, 10.4f - 0.29f);  // held by the north wall (its face at 10.4)
        Assert.True(p.X > 8f, $"slid along the wall to x={p.X}");
        Assert.InRange(p.Y, PlayerRig.PivotHeight - 0.05f, PlayerRig.PivotHeight + 0.05f);
    }

    [Fact]
    public void A_body_that_falls_out_of_the_world_is_put_back_and_a_tipped_body_is_set_upright()
    {
        var f = new PlayerFixture();
        f.player.transform.position = new Vector3(50, -20, 50);
        f.Step();
        Assert.Equal(Game.Player.FallResetPoint, f.player.transform.position);

        f.player.transform.rotation = Platform.Core.Rotation.Euler(20, 35, 10);
        f.Step();
        var e = f.player.transform.eulerAngles;
        Assert.Equal(0f, e.X);
        Assert.Equal(0f, e.Z);
        Assert.Equal(35f, e.Y, 2);
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    [InlineData(-1f, false)]
    public void The_run_button_shows_only_above_0_8_forward(float forward, bool shown)
    {
        var f = new PlayerFixture();
        f.input.SetAxis("Vertical", forward);
        f.Step();
        Assert.Equal(shown, f.player.RunB.activeSelf);
    }
}

public class FootstepTests
{
    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]   // walking backwards plays the walk backwards: its steps sound all the same
    [InlineData(-0.5f, false)]
    [InlineData(1f, true)]
    public void Walking_sounds_the_three_footsteps_in_either_direction_and_running_the_run_step(float forward, bool run)
    {
        var f = new PlayerFixture(new Vector3(5, PlayerRig.PivotHeight, forward > 0 ? 1 : 9.5f));
        f.player.isRun = run;
        f.input.SetAxis("Vertical", forward);
        // A full run covers just about 1 per 0.2 s when the interval holds ten physics steps, and the run state
        // needs more than 1: frames of 0.075 s make every interval 0.225 s long.
        float dt = run ? 0.075f : 1f / 60f;
        f.Seconds(0.6f, dt);
        var heard = new HashSet<string>();
        for (float t = 0; t < (run ? 1.2f : 2f); t += dt)
        {
            f.Step(1, dt);
            if (f.player.step1.isPlaying) heard.Add("step1");
            if (f.player.step12.isPlaying) heard.Add("step12");
            if (f.player.step13.isPlaying) heard.Add("step13");
            if (f.player.stepRun.isPlaying) heard.Add("run");
        }
        Assert.Equal(run ? new[] { "run" } : new[] { "step1", "step12", "step13" }, heard.Order());
    }
}

public class StaminaTests
{
    [Fact]
    public void Running_drains_stamina_until_blocked_and_the_block_lifts_above_50()
    {
        var f = new PlayerFixture();
        f.player.isRun = true; // held while standing still drains it just the same
        f.Seconds(3.2f);
        Assert.InRange(f.player.stamina, 1f, 6f);
        f.Seconds(0.5f);
        Assert.True(f.player.staminaBlock);
        Assert.Equal(2.5f, f.player.speed);

        // blocked: speed stays 2.5, so stamina regenerates at 0.3 a frame standing still
        float before = f.player.stamina;
        f.Step(10);
        Assert.Equal(before + 3f, f.player.stamina, 3);
        while (f.player.stamina <= 50f) f.Step();
        f.Step();
        Assert.False(f.player.staminaBlock);
    }

    [Theory]
    [InlineData(1f, false, true)]       // exactly 1 starts the block
    [InlineData(1.01f, false, false)]
    [InlineData(50f, true, true)]       // and 50 does not yet lift it
    [InlineData(50.2f, true, false)]
    public void The_block_starts_at_1_and_holds_until_above_50(float stamina, bool blockedBefore, bool blockedAfter)
    {
        var f = new PlayerFixture();
        f.player.staminaBlock = blockedBefore;
        f.player.stamina = stamina;
        f.player.speed = 5f;
        f.engine.time.timeScale = 0f; // keep the value still for the frame step
        f.Step();
        Assert.Equal(blockedAfter, f.player.staminaBlock);
        Assert.Equal(blockedAfter && !blockedBefore ? 2.5f : 5f, f.player.speed); // the block's start walks the player
    }

    [Theory]
    [InlineData(0f, 0.3f)]    // standing still
    [InlineData(1f, 0.2f)]    // walking: the slower rate
    public void Stamina_comes_back_faster_standing_than_walking(float forward, float perFrame)
    {
        var f = new PlayerFixture(new Vector3(5, PlayerRig.PivotHeight, 1));
        f.input.SetAxis("Vertical", forward);
        f.Seconds(0.5f);
        Assert.Equal(forward > 0f, f.player.currentSpeed >= 0.1f);
        f.player.stamina = 50f;
        f.Step(30);
        Assert.Equal(50f + 30 * perFrame, f.player.stamina, 2);
    }

    [Fact]
    public void Regeneration_stops_at_the_first_value_of_98_or_more()
    {
        var f = new PlayerFixture();
        f.player.stamina = 97.9f;
        f.Step(5);
        Assert.Equal(98.2f, f.player.stamina, 3);
    }
}

public class RunStateTests
{
    // The body is held still and moved by exactly `moved` at once: the next speed measurement sees just that.
    [Theory]
    [InlineData(1.0f, false, false)]   // exactly 1 changes nothing
    [InlineData(1.0f, true, true)]
    [InlineData(1.01f, false, true)]   // above 1: the run state
    [InlineData(0.5f, true, false)]    // between 0.2 and 1: walking
    [InlineData(0.2f, true, true)]     // 0.2 or less changes nothing
    [InlineData(0.21f, true, false)]
    public void The_speed_measurement_switches_the_animation_between_walking_and_running(float moved, bool before, bool after)
    {
        var f = new PlayerFixture(new Vector3(0, PlayerRig.PivotHeight, 5)); // from x = 0 the distance is exactly `moved`
        f.body.isKinematic = true; // no physics moves it: the measurement sees only the jump
        f.Seconds(0.5f);
        f.player.isRaning = before;
        f.player.transform.position += new Vector3(moved, 0, 0);
        f.Seconds(0.5f); // the interval with the jump, then one without
        Assert.Equal(after, f.player.isRaning);
        var anim = f.player.GetComponent<Animator>()!;
        // entering the run sets 1.5 and the run leaves it alone; walking follows the stick, here 0
        Assert.Equal(after && !before ? 1.5f : 0f, anim.speed);
    }
}

public class DarknessFogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_sets_the_fog_from_darkness_mode(bool darkness)
    {
        var f = new PlayerFixture(darkness: darkness);
        Assert.Equal(darkness, f.engine.Get<RenderWorld>().fog);
    }
}

public class LookTests
{
    [Theory]
    [InlineData(0f, 5f, 90.5f, -0.5f)]      // a small tilt up turns the view by just that
    [InlineData(30f, 0f, 90f, 0f)]          // a turn with no tilt leaves the level view level
    [InlineData(0f, -300f, 60f, 30f)]       // -30 after the 0.1 sensitivity: 30 degrees down
    [InlineData(0f, -1000f, 10f, 80f)]      // clamped at 80 degrees down
    [InlineData(0f, 1000f, 170f, -80f)]     // and at 80 degrees up
    public void The_first_look_input_tilts_the_view_from_where_the_camera_starts(float dx, float dy, float tilt, float down)
    {
        var f = new PlayerFixture();
        Assert.Equal(90f, f.player.CamRotation); // the camera starts level
        f.player.Rotation(new Vector2(dx, dy));
        Assert.Equal(tilt, f.player.CamRotation, 3);
        float x = f.player.TransformCam.eulerAngles.X;
        Assert.Equal(down, x > 180f ? x - 360f : x, 2);
    }

    [Fact]
    public void A_sideways_look_input_turns_the_body_by_the_scaled_amount()
    {
        var f = new PlayerFixture();
        SceneSource.lookSpeed = 0.2f;
        f.Step();
        f.player.Rotation(new Vector2(100f, 0f));
        f.Step();
        Assert.Equal(20f, f.player.transform.eulerAngles.Y, 2);
    }
}

public class CrouchTests
{
    [Fact]
    public void Crouching_swaps_the_colliders_lowers_the_camera_and_the_button_hides_under_an_obstacle()
    {
        var f = new PlayerFixture(new Vector3(5, PlayerRig.PivotHeight, 5), withShelf: true);
        float eye = f.player.TransformCam.position.Y;
        f.engine.Get<EventSystem>().Click(f.player.SitButton);
        f.Step(2);
        Assert.False(f.player.isSit);
        Assert.True(f.player.collider2.enabled);
        Assert.True(f.player.collider1.isTrigger);
        Assert.Equal(eye - 0.7f, f.player.TransformCam.position.Y, 3);

        // walk under the table top: there is no room to stand, so the button hides
        // (frames of one physics step each, so that the probe reports in every frame)
        f.player.transform.position = new Vector3(2, PlayerRig.PivotHeight, 8);
        for (int i = 0; i < 6; i++) { f.Step(1, 0.02f); Assert.False(f.player.SitButton.activeSelf); }

        f.player.transform.position = new Vector3(5, PlayerRig.PivotHeight, 5);
        f.Step(3, 0.02f);
        Assert.False(f.player.isCantStay);
        Assert.True(f.player.SitButton.activeSelf);
    }
}
