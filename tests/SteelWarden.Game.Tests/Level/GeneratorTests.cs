/*
 * Drives the generator through its two tasks, repair with the wrench and filling from the fuel
 * can, in either order, and checks that it starts only when both are done. Make builds the
 * generator in front of the player and Carry sets the item in hand. PressAction goes through the
 * button and probe and runs a frame, while a direct gen.Action() runs none, which matters where a
 * test looks between an action and the next frame. The notice line takes one notice at a time, so
 * it is freed before the next is expected.
 */
namespace SteelWarden.Game.Tests.Level;

public class GeneratorTests
{
    sealed class Rig
    {
        public LevelFixture f = null!;
        public EnergyGenerator gen = null!;
        public GameObject doorLock = null!;
    }

    static Rig Make()
    {
        var r = new Rig();
        // The callback runs inside the constructor, before r.f is assigned, so it must use l and
        // not r.f.
        r.f = new LevelFixture(l =>
        {
            var go = LevelFixture.Box("Generator", LevelFixture.Ahead(1.2f), new Vector3(0.8f, 0.6f, 0.5f), "Lock");
            go.AddComponent<AudioSource>().clip = Sounds.Pouring;
            r.gen = go.AddComponent<EnergyGenerator>();
            // Find works here because the fixture builds the player rig and the HUD before it
            // calls back.
            r.gen.actionB = GameObject.Find("ActionButton")!;
            r.gen.player = GameObject.Find("Player")!;
            r.gen.slider = l.fuel.gameObject;
            r.doorLock = new GameObject("DoorLock");
            r.gen.DoorLock = r.doorLock;
            // A second audio source on the same object, so it is handed over by reference; a
            // lookup by type alone could not tell it from the pouring sound.
            var engine = go.AddComponent<AudioSource>();
            engine.clip = Sounds.Engine;
            r.gen.generSound = engine;
        });
        return r;
    }

    static void Carry(LevelFixture f, Game.Player.Items item) => f.player.Item = (byte)item;
    float Level(Rig r) => r.gen.sliderS.slider.value;

    [Fact]
    public void Every_start_of_the_house_begins_with_the_three_objectives_undone()
    {
        SceneSource.ResetForTests();
        HideSource.ResetForTests();
        // All three are set, and the check below joins them with "or", so a single flag left
        // standing fails the test.
        LockSource.engineStart = LockSource.WoodPlank1 = LockSource.WoodPlank2 = true; // left over from the last visit
        var host = new GameHost(1);
        host.engine.log.echo = false;
        host.Load(GameScenes.House);
        Assert.False(LockSource.engineStart || LockSource.WoodPlank1 || LockSource.WoodPlank2);
    }

    [Fact]
    public void Repair_first_then_fuel_starts_the_generator_without_the_fuel_notice()
    {
        var r = Make();
        var f = r.f;
        Carry(f, Game.Player.Items.wrench);
        f.PressAction();
        Assert.Equal("I repaired the generator", f.LastNotice);
        // Without this the line would still be busy and would drop the notice that the generator
        // works.
        f.FreeNoticeLine();
        Carry(f, Game.Player.Items.box);
        f.PressAction();
        Assert.True(r.gen.audio.isPlaying);
        f.Seconds(12.7f, 0.02f); // 634 steps of 0.0015 pass 0.95
        Assert.True(LockSource.engineStart);
        Assert.Equal("Now the generator is working", f.LastNotice);
        Assert.False(r.gen.meassege1);
        Assert.True(r.gen.generSound.isPlaying);
        float z = r.doorLock.transform.position.Z;
        f.Step();
        Assert.Equal(z + 1.5f, r.doorLock.transform.position.Z, 3); // keeps moving away every frame
    }

    [Fact]
    public void Fuel_first_then_repair_shows_the_fuel_notice_once_and_starts_in_the_next_frame()
    {
        var r = Make();
        var f = r.f;
        Carry(f, Game.Player.Items.box);
        f.PressAction();
        // 640 frames at 0.0015 each bring the level to about 0.96, past the threshold, while the
        // repair is still missing.
        f.Seconds(12.8f, 0.02f);
        Assert.Equal("I poured fuel into the tank", f.LastNotice);
        Assert.False(r.gen.audio.enabled);
        Assert.False(LockSource.engineStart);
        f.FreeNoticeLine();
        Carry(f, Game.Player.Items.wrench);
        // Called directly so that no frame passes: PressAction would also step, and the generator
        // would have started before the missing repair notice could be checked.
        r.gen.Action();
        Assert.Null(f.LastNotice); // no repair notice above 0.95
        f.Step();
        Assert.True(LockSource.engineStart);
        Assert.Equal("Now the generator is working", f.LastNotice);
    }

    [Fact]
    public void A_level_of_exactly_0_95_is_neither_above_nor_below_the_threshold()
    {
        var r = Make();
        var f = r.f;
        // Set to the threshold itself. Both comparisons are strict, so the repair is done without
        // a notice and the generator still waits; 0.9501 is enough to start it.
        r.gen.sliderS.slider.value = 0.95f;
        Carry(f, Game.Player.Items.wrench);
        r.gen.Action();
        Assert.Null(f.LastNotice);       // not below: no repair notice
        Assert.True(r.gen.engineFix);
        f.Step();
        Assert.False(LockSource.engineStart); // not above: doesn't start
        r.gen.sliderS.slider.value = 0.9501f;
        f.Step();
        Assert.True(LockSource.engineStart);
    }

    [Fact]
    public void Looking_away_stops_the_filling_hides_the_bar_and_pauses_the_sound()
    {
        var r = Make();
        var f = r.f;
        Carry(f, Game.Player.Items.box);
        f.PressAction();
        f.Seconds(1f, 0.02f);
        float reached = Level(r);
        // 50 frames of 0.0015 make 0.075, plus the frame of the press.
        Assert.InRange(reached, 0.06f, 0.09f);
        // The generator is still near the player, so the probe keeps scanning, finds nothing and
        // hides the button. With nothing near, the button would have been left as it was.
        f.player.transform.rotation = Platform.Core.Rotation.Euler(0, 180, 0); // turn away: the probe hides the button
        f.Step(3, 0.02f);
        Assert.False(f.ActionButton.activeSelf);
        Assert.False(r.gen.slider.activeSelf);
        Assert.False(r.gen.audio.isPlaying);
        // Read after the three frames, so filling done before the button was hidden does not
        // count.
        float held = Level(r);
        f.Seconds(1f, 0.02f);
        Assert.Equal(held, Level(r));
    }

    /// <summary>
    /// Green climbs at twice the level and is full at 0.5; from there red falls at the same rate.
    /// At 0.25 green is 0.5, and at 0.75 red is 0.5. Blue stays 0 and alpha 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void The_fuel_bar_runs_from_red_through_yellow_to_green(float v, float red, float green)
    {
        var c = FuelBar.ColorFor(v);
        Assert.Equal((red, green, 0f, 1f), (c.r, c.g, c.b, c.a));
    }

    [Fact]
    public void Without_a_tool_the_generator_is_broken_until_it_runs()
    {
        var r = Make();
        var f = r.f;
        f.PressAction();
        Assert.Equal("The generator is broken...", f.LastNotice);
        f.FreeNoticeLine();
        // Set by hand to show that a running generator no longer calls itself broken. The line was
        // freed above, as otherwise the old notice would still be read.
        LockSource.engineStart = true;
        r.gen.Action();
        Assert.Null(f.LastNotice);
    }
}
