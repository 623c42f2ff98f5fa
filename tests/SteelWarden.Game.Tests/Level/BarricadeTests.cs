/*
 * Checks the things in a level that the player can act on: barricades, a single plank, a rocking
 * chair, a lamp and a switch lock. Each test builds its objects in the callback given to
 * LevelFixture, then either presses the action button, which goes through the player's probe, or
 * calls the object's Action directly. Results are read from the static LockSource flags, the
 * notices, tags, bodies and whether the object still exists.
 */
namespace SteelWarden.Game.Tests.Level;

public class BarricadeTests
{
    /// <summary>
    /// Looks the player up by name, so it is called from the fixture's callback, when the level's
    /// player can be found.
    /// </summary>
    static WoodPlanks Barricade(byte number, Vector3 at)
    {
        var go = LevelFixture.Box("Barricade" + number, at, new Vector3(1.2f, 1.2f, 0.1f), "Lock");
        var w = go.AddComponent<WoodPlanks>();
        w.WoodPNumber = number;
        w.player = GameObject.Find("Player")!;
        return w;
    }

    /// <summary>
    /// Number 7 expects the same flags as 2: the second flag is not tied to the number 2 alone.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(7, false, true)]
    public void The_crowbar_knocks_a_barricade_down_and_sets_the_flag_of_its_number(byte number, bool flag1, bool flag2)
    {
        WoodPlanks w = null!;
        var f = new LevelFixture(l => w = Barricade(number, LevelFixture.Ahead(1.2f)));
        f.player.Item = (byte)Game.Player.Items.crowbar;
        f.PressAction();
        Assert.Equal((flag1, flag2), (LockSource.WoodPlank1, LockSource.WoodPlank2));
        Assert.Equal("Untagged", w.tag);            // the probe no longer treats it as interactive...
        Assert.NotNull(w.GetComponent<Rigidbody>()); // ...and it falls
        f.PressAction();                             // a second press while it falls doesn't reach it
        Assert.True(f.act.isAction);
        Assert.Single(w.GetComponents<Rigidbody>());
        // The planks are still there 9.8 s on and gone by 10.1 s. The variable keeps its
        // reference, so the null check relies on the engine's equality treating a destroyed object
        // as null.
        f.Seconds(9.8f);
        Assert.True(w != null);
        f.Seconds(0.3f);
        Assert.True(w == null);
    }

    [Fact]
    public void Without_the_crowbar_the_boards_are_nailed_and_nothing_changes()
    {
        WoodPlanks w = null!;
        // The fixture runs in Ukrainian, so the notice is compared with its Ukrainian text.
        var f = new LevelFixture(l => w = Barricade(1, LevelFixture.Ahead(1.2f)), SystemLanguage.Ukrainian);
        f.player.Item = (byte)Game.Player.Items.wrench;
        f.PressAction();
        Assert.Equal("Дошки прибиті цвяхами", f.LastNotice);
        Assert.False(LockSource.WoodPlank1);
        Assert.Equal("Lock", w.tag);
    }

    [Fact]
    public void A_single_plank_is_pushed_off_and_a_second_push_while_it_falls_keeps_its_one_body_and_first_deadline()
    {
        plank p = null!;
        var f = new LevelFixture(l =>
        {
            var go = LevelFixture.Box("Plank", LevelFixture.Ahead(1.2f), new Vector3(1f, 0.15f, 0.03f), "Lock");
            p = go.AddComponent<plank>();
            p.playerS = l.player;
        });
        f.player.Item = (byte)Game.Player.Items.crowbar;
        p.transform.rotation = Rotation.Euler(0, 90, 0); // its forward axis along +x
        p.Action();
        var body = p.GetComponent<Rigidbody>()!;
        f.Step(1, 0.02f);                                 // one physics step: a force of 10 on it, not an impulse
        // Speed gained is force times time over mass: 10 * 0.02 / mass, or 0.2 for a mass of 1. An
        // impulse of 10 would give 10 for the same mass.
        Assert.Equal(10f * 0.02f / body.mass, body.velocity.X, 3);
        Assert.Equal(0f, body.velocity.Z, 3);
        var box = p.GetComponent<BoxCollider>()!;
        Assert.Equal((Vector3.One, Vector3.Zero), (box.size, box.center));
        // Brings the time since the first push to 2 s. The collider is then enlarged so that the
        // second push can be seen setting its size back to one.
        f.Seconds(1.98f);
        box.size = new Vector3(2, 2, 2);
        p.Action();
        Assert.Single(p.GetComponents<Rigidbody>());
        Assert.Equal(Vector3.One, box.size);
        Assert.Equal("Lock", p.tag);
        Assert.False(LockSource.WoodPlank1 || LockSource.WoodPlank2);
        // This reaches 4.1 s after the first push but only 2.1 s after the second, so a restarted
        // deadline would leave the plank in place.
        f.Seconds(2.1f);
        Assert.True(p == null); // 4 s after the first push
    }

    [Theory]
    [InlineData(-0.001f, true)]
    [InlineData(0f, false)]     // exactly 1.6 away: too far
    [InlineData(0.01f, false)]
    public void The_chair_rocks_only_for_a_player_closer_than_1_6_in_a_straight_line(float spare, bool rocks)
    {
        chair1 c = null!;
        var f = new LevelFixture(l =>
        {
            var go = LevelFixture.Box("Chair", Vector3.Zero, new Vector3(0.5f, 1f, 0.5f), "Lock");
            go.AddComponent<Animator>().runtimeAnimatorController = Animations.Chair("Seat");
            c = go.AddComponent<chair1>();
        });
        // the chair's pivot on the floor, 0.9 below the player's: 1.6 apart in a straight line, though less over the floor
        var player = f.player.transform.position;
        float target = 1.6f + spare, drop = 0.9f;
        // The floor distance comes from Pythagoras: for a target of 1.6 and a drop of 0.9 it is
        // sqrt(2.56 - 0.81), about 1.32.
        var at = player + new Vector3(0, -drop, MathF.Sqrt(target * target - drop * drop));
        // Rounding can leave the computed distance a hair off the target, so z is nudged by the
        // smallest float step, at most 8 times. Only the case of exactly 1.6 depends on an exact
        // match, as it tests the limit itself.
        for (int i = 0; i < 8 && Vector3.Distance(player, at) != target; i++)
            at.Z = Vector3.Distance(player, at) < target ? MathF.BitIncrement(at.Z) : MathF.BitDecrement(at.Z);
        if (spare == 0f) Assert.Equal(1.6f, Vector3.Distance(player, at));
        c.transform.position = at;
        c.Action();
        Assert.Equal(rocks, c.anim.GetBool("isAct"));
    }

    [Fact]
    public void A_lamp_follows_its_switch_and_a_switch_lock_removes_itself_at_once()
    {
        Lamp lamp = null!;
        var f = new LevelFixture(l =>
        {
            var go = new GameObject("Lamp");
            lamp = go.AddComponent<Lamp>();
            lamp.LampLight = new GameObject("Light");
            lamp.DomeOn = new GameObject("On");
            lamp.DomeOff = new GameObject("Off");
            new GameObject("Switch").AddComponent<SwitchLock>();
        });
        // With TurnOn untouched the lamp is already dark: the light and lit dome are inactive and
        // the unlit dome shows.
        Assert.Equal((false, true, false), (lamp.LampLight.activeSelf, lamp.DomeOff.activeSelf, lamp.DomeOn.activeSelf));
        lamp.TurnOn = true;
        f.Step();
        Assert.Equal((true, false, true), (lamp.LampLight.activeSelf, lamp.DomeOff.activeSelf, lamp.DomeOn.activeSelf));
        // No step runs between this call and the lookup, so the object has to vanish within the
        // call and not at the end of a frame.
        GameObject.Find("Switch")!.GetComponent<SwitchLock>()!.Destroy();
        Assert.Null(GameObject.Find("Switch"));
    }
}
