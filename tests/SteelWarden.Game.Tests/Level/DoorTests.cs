/*
 * Checks when doors open by themselves, what they tell a robot and what a toggle does to them. The
 * tests build their objects inside the LevelFixture callback, so these exist before the two frames
 * the fixture runs, and then step the engine or send a message by name. Results are read from
 * isOpen, the animator, the collider or the robot's counter. HideSource.isDoorOpen is static and
 * outlives a test, so the slot test clears it before use.
 */
namespace SteelWarden.Game.Tests.Level;

/// <summary>Stands in for the robot: answers the doors' messages and counts them.</summary>
public sealed class RobotStandIn : MonoBehaviour
{
    public int openDoor, attacks;
    /// <summary>
    /// Reached by its name through a message, so renaming it would leave the counter at zero.
    /// </summary>
    void OpenDoor() => openDoor++;
    void attack() => attacks++;
}

public class DoorTests
{
    /// <summary>
    /// Adds the animator before T, so the door component finds it in place when it is created. The
    /// object's name joins "Door" and the type's name: MakeDoor&lt;Door&gt; gives "DoorDoor".
    /// </summary>
    static GameObject MakeDoor<T>(Vector3 at) where T : MonoBehaviour, new()
    {
        var go = LevelFixture.Box("Door" + typeof(T).Name, at, new Vector3(1f, 2f, 0.08f), "Door");
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.Door(0f, 95f);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The "Enemy" tag matters: an ordinary door's own test for the robot goes by it, so an
    /// untagged object does not set that test off.
    /// </summary>
    static GameObject Robot(Vector3 at)
    {
        var r = new GameObject("Robot1") { tag = "Enemy" };
        r.transform.position = at;
        r.AddComponent<RobotStandIn>();
        return r;
    }

    [Theory]
    [InlineData(2.99f, true)]
    [InlineData(3f, false)]
    public void The_robot_within_3_opens_an_ordinary_door_and_keeps_it_open(float distance, bool opens)
    {
        GameObject door = null!;
        var at = new Vector3(2, 1, 9);
        var f = new LevelFixture(l => { door = MakeDoor<Door>(at); Robot(at + new Vector3(distance, 0, 0)); });
        var d = door.GetComponent<Door>()!;
        // The fixture has already run two frames, so the door has had its chance to react. The
        // limit is strict: 2.99 opens, exactly 3 does not.
        Assert.Equal(opens, d.isOpen);
        // At 3 the door is shut, and the toggle below would itself open it, which would say
        // nothing about the robot holding it open.
        if (!opens) return;
        d.Open(); // the player's toggle: set open again before the door follows it
        f.Step();
        Assert.True(d.isOpen);
        Assert.True(door.GetComponent<Animator>()!.GetBool("isDoorOpen"));
    }

    [Theory]
    [InlineData(2.29f, true)]
    [InlineData(2.3f, false)]
    public void A_double_door_tells_a_robot_within_2_3_every_frame(float distance, bool told)
    {
        RobotStandIn robot = null!;
        var at = new Vector3(8, 1, 9);
        var f = new LevelFixture(l =>
        {
            var w = LevelFixture.Box("Wardrobe", at, new Vector3(1, 2, 0.1f));
            w.AddComponent<Animator>().runtimeAnimatorController = Animations.DoubleDoor("L", "R");
            var dw = w.AddComponent<DoorW>();
            dw.box1 = w.GetComponent<BoxCollider>()!;
            robot = Robot(at + new Vector3(0, 0, distance)).GetComponent<RobotStandIn>()!;
        });
        // The fixture's own two frames may already have raised the counter, so only the five
        // frames that follow are compared: one message per frame gives 5.
        int before = robot.openDoor;
        f.Step(5);
        Assert.Equal(told ? 5 : 0, robot.openDoor - before);
    }

    [Fact]
    public void The_robot_does_not_open_a_bathroom_door_and_an_open_of_anyone_toggles_it_and_clears_the_request()
    {
        GameObject door = null!;
        // The robot stands 0.5 from the door, well inside the 3 that opens an ordinary door, so
        // distance can't be why this one stays shut.
        var f = new LevelFixture(l => { door = MakeDoor<DoorBathRoom>(new Vector3(2, 1, 9)); Robot(new Vector3(2.5f, 1, 9)); });
        var d = door.GetComponent<DoorBathRoom>()!;
        f.Step(3);
        Assert.False(d.isOpen);
        // Set by hand in place of a button press. Open runs within SendMessage, so both results
        // can be checked without a step.
        f.act.isAction = true;
        door.SendMessage("Open");
        Assert.True(d.isOpen);
        Assert.False(f.act.isAction);
    }

    [Fact]
    public void Colliders_are_off_for_a_second_after_each_change_and_two_quick_toggles_bring_them_back_after_the_first()
    {
        GameObject door = null!;
        var f = new LevelFixture(l => door = MakeDoor<DoorBathRoom>(new Vector3(2, 1, 9)));
        var box = door.GetComponent<BoxCollider>()!;
        door.SendMessage("Open");
        f.Step();
        Assert.False(box.enabled);
        f.Seconds(0.5f);
        door.SendMessage("Open");
        f.Step();
        Assert.False(box.enabled);
        // By now 65 frames (1.08 s) have passed since the first toggle but only 34 (0.57 s) since
        // the second, so only the first sequence can have switched the collider on.
        f.Seconds(0.55f); // one second after the first toggle
        Assert.True(box.enabled);
        f.Seconds(0.5f);  // the second sequence switches them on again too
        Assert.True(box.enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_double_door_mirrors_its_wanted_state_into_its_hiding_slot_and_minus_one_writes_nothing(short number)
    {
        DoorW dw = null!;
        AudioSource creak = null!;
        var f = new LevelFixture(l =>
        {
            var w = LevelFixture.Box("Wardrobe", new Vector3(8, 1, 9), new Vector3(1, 2, 0.1f));
            w.AddComponent<Animator>().runtimeAnimatorController = Animations.DoubleDoor("L", "R");
            creak = w.AddComponent<AudioSource>();
            creak.clip = Sounds.DoorCreak;
            dw = w.AddComponent<DoorW>();
            dw.number = number;
            dw.box1 = w.GetComponent<BoxCollider>()!;
            var leaf = LevelFixture.Box("Leaf", new Vector3(8, 1, 8.9f), new Vector3(0.5f, 2, 0.05f), "Door");
            leaf.AddComponent<DoorWpart>().mainDoor = w;
        });
        // Cleared after the fixture's frames and before the toggle, so a true found later was
        // written by this opening.
        HideSource.isDoorOpen[0] = HideSource.isDoorOpen[1] = false;
        // The leaf gets the message, not the wardrobe; isOpen on the DoorW shows that DoorWpart
        // passed it on to its mainDoor.
        GameObject.Find("Leaf")!.SendMessage("Open");
        f.Step();
        Assert.True(dw.isOpen);
        Assert.True(creak.isPlaying);
        // Number 0 expects {true, false}, 1 expects {false, true}, and -1 matches neither slot, so
        // both stay false.
        bool[] expected = { number == 0, number == 1 };
        Assert.Equal(expected, HideSource.isDoorOpen);
    }

    /// <summary>
    /// Only the first row meets both conditions. The second fails on isEnemyNotOpen alone and the
    /// third on distance alone, since exactly 2.3 already counts as too far.
    /// </summary>
    [Theory]
    [InlineData(2.29f, false, true)]
    [InlineData(2.29f, true, false)]    // a door that the robot's nearness must not open
    [InlineData(2.3f, false, false)]
    public void Told_the_robot_is_near_an_ordinary_door_opens_within_2_3_unless_it_is_kept_shut(float distance, bool notOpen, bool opens)
    {
        GameObject door = null!;
        var at = new Vector3(2, 1, 9);
        var f = new LevelFixture(l =>
        {
            door = MakeDoor<Door>(at);
            var d = door.GetComponent<Door>()!;
            d.isEnemyNotOpen = notOpen;
            d.Enemy = new GameObject("Watcher"); // untagged, so the door's own test for the robot within 3 stays out
            d.Enemy.transform.position = at + new Vector3(0, 0, distance);
        });
        door.SendMessage("isEnemyNear");
        f.Step();
        Assert.Equal(opens, door.GetComponent<Door>()!.isOpen);
        Assert.Equal(opens, door.GetComponent<Animator>()!.GetBool("isDoorOpen"));
    }
}
