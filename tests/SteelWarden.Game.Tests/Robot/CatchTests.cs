/*
 * Checks what happens once the robot is within reach of the player: attack, search of a hiding
 * place, death sequence and restart. Near builds a RobotFixture with a blind robot and raises the
 * sighting and hiding flags by hand, so that the distance and those flags decide the outcome. The
 * tests then step frames or call attack directly and read the robot's state, the doors, the sounds
 * and the scene. The hiding flags, death flag and save path are static, so they have to be set
 * after the fixture is built and before the frames that use them.
 */
namespace SteelWarden.Game.Tests.Robot;

public class CatchTests
{
    /// <summary>
    /// The player stands flat metres from the robot along z, but the height gap of about 1.17
    /// counts too: flat 1.2 gives sqrt(1.44 + 1.37) = 1.68, past the open-air attack limit of 1.5
    /// and still under 1.9. With isLastPPos set, the robot does not refresh the last seen point.
    /// </summary>
    static RobotFixture Near(float flat, bool hidden = false, bool doorOpen = false, int seed = 1, Action? build = null)
    {
        var f = new RobotFixture(build, seed: seed, blind: true);
        f.Place(new Vector3(10, 0, 10), new Vector3(10, PlayerRig.PivotHeight, 10 + flat));
        f.robot.isVisible = true;
        f.robot.isLastPPos = true;
        f.robot.lastVPoint = f.player.transform.position;
        HideSource.isPlayerAtDoor[0] = hidden;
        HideSource.isDoorOpen[0] = doorOpen;
        return f;
    }

    /// <summary>The attack screams once per robot: the mark that it happened, whatever the animation does next.</summary>
    static bool Attacked(RobotFixture f) => f.robot.i;

    [Theory]
    [InlineData(0.9f, true)]    // dist 1.48
    [InlineData(1.0f, false)]   // dist 1.54: between 1.5 and 1.9 nothing happens
    public void In_the_open_the_robot_attacks_below_1_5_only(float flat, bool attacks)
    {
        var f = Near(flat);
        // Without its agent the robot cannot walk closer and turn 1.54 into an attack.
        f.agent.enabled = false;
        f.Step();
        Assert.Equal(attacks, Attacked(f));
    }

    [Fact]
    public void An_open_hiding_place_gives_the_player_away_and_a_shut_one_is_searched()
    {
        // At 1.68 the robot would not attack in the open, so the attack here comes from the open
        // door.
        var open = Near(1.2f, hidden: true, doorOpen: true);
        open.Step();
        Assert.True(Attacked(open));

        // Built only after the first robot was checked: the HideSource flags are static, and this
        // call sets the door to shut for both.
        var shut = Near(1.2f, hidden: true);
        shut.Step();
        Assert.False(Attacked(shut));
        Assert.True(shut.robot.isCurotinePlayerHide);
    }

    [Fact]
    public void After_six_seconds_a_search_gives_up_once_in_three_and_breaks_in_twice_in_three_opening_only_the_first_door_within_3()
    {
        int giveUps = 0, breakIns = 0;
        for (int seed = 0; seed < 30; seed++)
        {
            DoorBathRoom near = null!, far = null!, second = null!, justOut = null!;
            var f = Near(1.2f, hidden: true, seed: seed, build: () =>
            {
                justOut = MakeDoor("JustOut", new Vector3(10, 1, 12.9f)); // 3.05 away, and first in the scene
                near = MakeDoor("Wardrobe", new Vector3(10, 1, 11));
                second = MakeDoor("Wardrobe2", new Vector3(11, 1, 11));
                far = MakeDoor("Far", new Vector3(16, 1, 16));
            });
            // Held in place, so that the doors keep their distances from (10, 0, 10): about 1.4
            // and 1.7 for the two wardrobes and 8.5 for the far door.
            f.agent.enabled = false;
            f.Step();
            f.Seconds(6.1f);
            if (Attacked(f))
            {
                breakIns++;
                // Exactly one of the two doors in reach may open; the test accepts either.
                Assert.True(near.isOpen ^ second.isOpen);
                Assert.False(far.isOpen);
                Assert.False(justOut.isOpen);
            }
            else giveUps++;
        }
        // One in three of 30 runs is 10 give-ups, against 20 break-ins. The counts add up to 30,
        // so both ranges allow the same 6 either way, and the fixed seeds make the result
        // repeatable.
        Assert.InRange(giveUps, 4, 16);
        Assert.InRange(breakIns, 14, 26);
    }

    /// <summary>A door the robot's approach leaves shut, so that only the break-in opens it.</summary>
    static DoorBathRoom MakeDoor(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = "Door" };
        go.transform.position = at;
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.Door(0, 95);
        return go.AddComponent<DoorBathRoom>();
    }

    [Fact]
    public void The_attack_takes_the_kill_pose_holds_both_and_screams_once()
    {
        var f = Near(0.8f);
        f.robot.attack();
        Assert.False(f.music.activeSelf);
        Assert.True(f.robot.ScreamerSound.isPlaying);
        Assert.False(f.agent.enabled);
        Assert.False(f.robot.isVisible);
        var pb = f.player.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.FreezePosition, pb.constraints);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.robot.GetComponent<Rigidbody>()!.constraints);
        // The camera has to look at a point 0.3 below headPos, to within one degree.
        var toHead = f.robot.headPos.position - new Vector3(0, 0.3f, 0) - f.player.TransformCam.position;
        Assert.True(VectorExt.Angle(f.player.TransformCam.forward, toHead) < 1f);
        // Silenced by hand, so that a second scream would show up as isPlaying.
        f.robot.ScreamerSound.Stop();
        f.robot.attack();
        Assert.False(f.robot.ScreamerSound.isPlaying);
    }

    /// <summary>
    /// 40 is just enough for the offer and 39 is not. With null no save file is written at all, and
    /// with isDie already set even 500 does not bring the offer.
    /// </summary>
    [Theory]
    [InlineData(false, 40, true)]
    [InlineData(false, 39, false)]
    [InlineData(true, 500, false)]
    [InlineData(false, null, false)]
    public void After_a_death_the_extra_life_is_offered_only_once_a_visit_and_only_with_40_money(bool died, int? money, bool offered)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sw-robot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var f = Near(0.8f);
            SceneSource.path = Path.Combine(dir, "Save.json");
            if (money is int m) SaveToJson.Save(new Saves { money = m });
            SceneSource.isDie = died;
            f.robot.attack();
            f.Seconds(3.6f);
            Assert.True(SceneSource.isDie);
            if (offered)
            {
                Assert.True(f.addLive.activeSelf);
                Assert.Equal(0f, f.engine.time.timeScale);
            }
            else
            {
                Assert.False(f.addLive.activeSelf);
                f.Step(2);
                Assert.NotNull(GameObject.Find("MenuMarker")); // no advertisement ready: straight to the menu
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class RestartTests
{
    [Fact]
    public void A_paid_extra_life_replaces_the_robot_at_its_start_and_puts_the_player_back()
    {
        var f = new RobotFixture(blind: true);
        f.Place(new Vector3(10, 0, 10), new Vector3(10, PlayerRig.PivotHeight, 10.8f));
        // These values differ from the defaults, so that fields carried over to the copy can be
        // told from fields that start afresh.
        f.robot.isVisible = true;
        f.robot.isEndWalk = true;
        f.robot.lastVPoint = new Vector3(1, 2, 3);
        f.robot.mowingStep = 4;
        f.robot.attack();
        var old = f.robot;
        old.Restart();
        // A destroyed object lasts until the end of the frame, so the old robot still has to be
        // filtered out here; after the Step below it compares equal to null.
        var copy = GameObject.FindGameObjectsWithTag("Enemy").Single(g => g != old.gameObject);
        var r = copy.GetComponent<enemy_R2>()!;
        Assert.Equal("Robot1", copy.name);
        Assert.Equal(RobotFixture.RobotStart, copy.transform.position);
        Assert.True(r.isEndWalk);                       // scene-saved fields carried over...
        Assert.False(r.isVisible);                      // (the attack had cleared it)
        Assert.Equal(new Vector3(1, 2, 3), r.lastVPoint);
        Assert.False(r.i);                              // ...the rest from their defaults
        Assert.Equal(0, r.mowingStep);
        Assert.False(copy.GetComponent<NavMeshAgent>()!.enabled);
        // References within the rig must lead into the copy, since one left on the old robot would
        // be lost with it.
        Assert.Same(copy, copy.GetComponentInChildren<EnemyVision>()!.Enemy);
        Assert.True(r.headPos.IsChildOf(copy.transform));
        f.Step();
        Assert.True(old == null);
        Assert.Equal(RobotFixture.PlayerStart, f.player.transform.position);
        Assert.True(GameObject.Find("StandartMusik")!.GetComponent<AudioSource>()!.isPlaying);
        // the old robot's after-death sequence ended with it: no offer, no menu
        f.Seconds(4f);
        // Four seconds outlast the 3.6 after which the extra-life test finds its offer or the
        // menu.
        Assert.Null(GameObject.Find("MenuMarker"));
    }
}
