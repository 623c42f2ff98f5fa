/*
 * Tests the player's on-screen buttons and the keys that work them, using the real player rig in
 * the small room of PlayerFixture. Input is set on the fixture, frames are stepped, and the effect
 * is read from the player's fields and the buttons' components. The run button is shown only while
 * the stick is pushed forward, so tests that run or read that button push the stick first.
 * RunHoldTests covers how a run ends when the stick, the key or a finger is let go.
 */
namespace SteelWarden.Game.Tests.Player;

public class HudTests
{
    [Fact]
    public void The_drop_button_follows_the_carried_item_and_a_press_empties_the_hands()
    {
        var f = new PlayerFixture();
        var drop = GameObject.Find("DropButton")!;
        // The button hides by disabling its components while its object stays active. That is why
        // GameObject.Find, which skips inactive objects, can still return it.
        Assert.False(drop.GetComponent<Image>()!.enabled);
        Assert.False(drop.GetComponent<Button>()!.enabled);
        Assert.False(f.engine.Get<EventSystem>().Click(drop)); // hidden: a tap can't reach it

        f.player.Item = (byte)Game.Player.Items.crowbar;
        f.Step();
        Assert.True(drop.GetComponent<Image>()!.enabled);
        f.Press("DropButton");
        Assert.Equal(0, f.player.Item);
        // Press has already run one frame; this further one lets the button react to the emptied
        // hands.
        f.Step();
        Assert.False(drop.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void The_buttons_show_their_keys_and_the_drop_buttons_key_only_while_something_is_carried()
    {
        var f = new PlayerFixture();
        string Hint(string button) => GameObject.Find(button)!.transform.Find("KeyHint")!.GetComponent<Text>()!.text;
        bool HintShown(string button) => GameObject.Find(button)!.transform.Find("KeyHint")!.GetComponent<Text>()!.enabled;
        Assert.Equal(("G", "C"), (Hint("DropButton"), Hint("SitButton")));
        Assert.False(HintShown("DropButton"));
        Assert.True(HintShown("SitButton"));
        f.player.Item = (byte)Game.Player.Items.wrench;
        f.Step(2);
        Assert.True(HintShown("DropButton"));
    }

    [Fact]
    public void Shift_holds_the_run_button_and_the_crouch_button_swaps_its_picture_with_the_posture()
    {
        var f = new PlayerFixture();
        f.input.SetAxis("Vertical", 1f);
        f.Step();
        f.input.SetKey(KeyCode.LeftShift, true);
        f.Step(2);
        Assert.True(f.player.isRun);
        f.input.SetKey(KeyCode.LeftShift, false);
        f.Step(2);
        Assert.False(f.player.isRun);

        var sit = GameObject.Find("SitButton")!;
        var img = sit.GetComponent<Image>()!;
        f.input.SetKey(KeyCode.C, true); f.Step(); f.input.SetKey(KeyCode.C, false); f.Step();
        // isSit reads the other way round from its name: false while crouched, true while
        // standing. The first press of C crouches, the second stands up again.
        Assert.False(f.player.isSit);
        Assert.Same(HudArt.Crouch, img.sprite);
        f.input.SetKey(KeyCode.C, true); f.Step(); f.input.SetKey(KeyCode.C, false); f.Step();
        Assert.True(f.player.isSit);
        Assert.Same(HudArt.Stand, img.sprite);
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(60f, 0.6f)]
    public void The_run_buttons_opacity_comes_from_its_percentage(float percent, float alpha)
    {
        var f = new PlayerFixture();
        f.input.SetAxis("Vertical", 1f);
        var run = f.player.RunB.GetComponent<RunButton>()!;
        // A percentage from 0 to 100 that becomes the alpha, so 60 gives 0.6.
        run.transpenstent = percent;
        f.Step(2);
        var c = run.GetComponent<Image>()!.color;
        Assert.Equal(alpha, c.a, 4);
        // The red still matches staticColor, so the fade has not tinted it.
        Assert.Equal(run.staticColor.r, c.r);
    }

    [Theory]
    [InlineData(true, true)]     // a trigger volume over the crouched head is no obstacle
    [InlineData(false, false)]   // something solid is
    public void Only_solid_colliders_other_than_the_players_own_keep_the_player_from_standing(bool trigger, bool free)
    {
        var f = new PlayerFixture(withShelf: true);
        f.low.GetComponent<BoxCollider>()!.isTrigger = trigger;
        f.player.sit(); // crouched: the head sphere turns into a trigger inside the head room, and the legs stay in it
        // The shelf spans x 1 to 3 and z 7 to 9 with its underside at 1.4, so this point is
        // beneath its middle.
        f.player.transform.position = new Vector3(2, PlayerRig.PivotHeight, 8); // under the shelf
        // frames of one physics step each, so the probe reports in every frame
        for (int i = 0; i < 6; i++) { f.Step(1, 0.02f); Assert.Equal(free, f.player.SitButton.activeSelf); }
    }

    [Fact]
    public void The_head_room_flag_is_cleared_at_the_end_of_every_second_frame()
    {
        var f = new PlayerFixture();
        var seen = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            // Raised again before every step, so a false recorded below can only come from the
            // clearing at the frame's end.
            f.player.isCantStay = true; // as if an obstacle reported in this frame's physics step
            f.Step(1, 0.02f);
            seen.Add(f.player.isCantStay);
        }
        Assert.Contains(false, seen);
        Assert.Contains(true, seen);
        // Equal values two frames apart, with both values present, mean strict alternation, such
        // as true, false, true, false. Which of the two comes first is left open.
        for (int i = 2; i < seen.Count; i++) Assert.Equal(seen[i - 2], seen[i]);
    }
}

/// <summary>
/// A run must end with whatever held it, and afterwards speed and stamina must behave as at rest.
/// Running sets up a run by key, and AssertRested is the shared check for the state after it.
/// </summary>
public class RunHoldTests
{
    /// <summary>Pushes the stick forward so the run button shows, then holds Shift until the player runs.</summary>
    static PlayerFixture Running()
    {
        var f = new PlayerFixture();
        f.input.SetAxis("Vertical", 1f);
        // The run button has to be showing before Shift can hold it, hence a frame between stick
        // and key.
        f.Step();
        f.input.SetKey(KeyCode.LeftShift, true);
        f.Step(2);
        Assert.True(f.player.isRun);
        return f;
    }

    static void AssertRested(PlayerFixture f)
    {
        Assert.False(f.player.isRun);
        // Half a second is 30 frames at up to 0.3 each, so the value can reach about 69 and stays
        // clear of that stop. A run still draining it would take it below 60 instead.
        f.player.stamina = 60f; // below the regeneration's stop at 98
        f.Seconds(0.5f);
        Assert.Equal(2.5f, f.player.speed);
        Assert.True(f.player.stamina > 60f, $"stamina went from 60 to {f.player.stamina} standing still");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Letting_go_of_the_stick_and_the_run_key_in_either_order_ends_the_run(bool stickFirst)
    {
        var f = Running();
        f.Seconds(0.5f);
        // With the stick first, the run button hides while Shift is still down, so the key's
        // release arrives when the button is already gone. The other order releases a visible
        // button.
        if (stickFirst) { f.input.SetAxis("Vertical", 0f); f.Step(2); }
        f.input.SetKey(KeyCode.LeftShift, false);
        f.Step(2);
        if (!stickFirst) { f.input.SetAxis("Vertical", 0f); f.Step(2); }
        AssertRested(f);
    }

    [Fact]
    public void A_finger_resting_on_the_run_button_runs_only_while_the_button_shows()
    {
        var f = new PlayerFixture();
        var events = f.engine.Get<EventSystem>();
        f.input.SetAxis("Vertical", 1f);
        f.Step();
        // The returned number identifies this finger and is needed to lift it at the end. Until
        // then it stays down, even while the button is hidden.
        int finger = events.Hold(f.player.RunB);
        f.Step(2);
        Assert.True(f.player.isRun);

        f.input.SetAxis("Vertical", 0f); // the button hides under the finger
        f.Step(2);
        Assert.False(f.player.RunB.activeSelf);
        // The finger is still down here, so a hidden button must neither keep the run going nor
        // hold back the stamina.
        AssertRested(f);

        f.input.SetAxis("Vertical", 1f); // it shows again where the finger still rests
        f.Step(2);
        Assert.True(f.player.isRun);
        events.Lift(finger);
        f.Step(2);
        Assert.False(f.player.isRun);
    }
}
