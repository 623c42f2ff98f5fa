/*
 * Checks the exit door: what opens it, what a finished level pays and how the ending leads back to
 * the menu. Make builds the door with its sounds, its end picture and the objects the ending acts
 * on. The door tests then set the static fields they need, put an item in the player's hand and
 * press the action button. They do so after Make because the fixture's constructor calls
 * GameHost.ResetHolders first. TempSave gives the tests that touch the save a folder of their own.
 */
namespace SteelWarden.Game.Tests.Level;

/// <summary>
/// The random part of the name keeps parallel or repeated runs apart. Only the folder is created,
/// not Save.json, so a test can also use the path as that of a missing save.
/// </summary>
public sealed class TempSave : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "sw-exit-" + Guid.NewGuid().ToString("N"));
    public TempSave() { Directory.CreateDirectory(dir); }
    public string Path_ => Path.Combine(dir, "Save.json");
    /// <summary>
    /// A folder still in use must not turn a passed test into a failed one, so IO errors are
    /// swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }
}

public class ExitTests
{
    static (LevelFixture f, MaidDoor door, GameObject endImage) Make(bool withSave, int money = 100)
    {
        MaidDoor door = null!;
        GameObject image = null!;
        var f = new LevelFixture(l =>
        {
            var go = LevelFixture.Box("ExitDoor", LevelFixture.Ahead(1.2f), new Vector3(1f, 2f, 0.1f), "Lock");
            // The name must match the one given to Animations.ExitDoor below, which moves this
            // child.
            var leaf = new GameObject("Leaf");
            leaf.transform.SetParent(go.transform, false);
            go.AddComponent<Animator>().runtimeAnimatorController = Animations.ExitDoor("Leaf", -100f);
            door = go.AddComponent<MaidDoor>();
            door.playerS = l.player;
            door.sound1 = go.AddComponent<AudioSource>();
            door.sound1.clip = Sounds.DoorCreak;
            door.sound2 = go.AddComponent<AudioSource>();
            door.sound2.clip = Sounds.EndingMusic;
            image = new GameObject("EndImage");
            // Starts hidden, so finding it active later proves that the ending showed it.
            image.SetActive(false);
            door.EndGameImage = image;
            new GameObject("StandartMusik").AddComponent<AudioSource>();
            new GameObject("Robot1");
        });
        // The factory runs only when scene 0 is loaded, so a MenuMarker in the scene means the
        // menu was reached.
        f.engine.scenes.Register(0, "menu", () => new GameObject("MenuMarker"));
        return (f, door, image);
    }

    static void AllObjectivesDone() { LockSource.engineStart = LockSource.WoodPlank1 = LockSource.WoodPlank2 = true; }

    /// <summary>
    /// Impossible mode wins over difficulty: with difficulty 1 it pays 200, not 25. Values outside
    /// 1 to 3, here 0 and 4, pay the same 100 as 3.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 200)]
    [InlineData(false, 1, 25)]
    [InlineData(false, 2, 50)]
    [InlineData(false, 3, 100)]
    [InlineData(false, 0, 100)]
    [InlineData(false, 4, 100)]
    public void The_reward_depends_on_impossible_mode_then_the_difficulty(bool impossible, int difficulty, int reward)
    {
        SceneSource.ImposibleMode = impossible;
        SceneSource.difficulty = difficulty;
        Assert.Equal(reward, MaidDoor.Reward());
    }

    [Fact]
    public void The_grey_key_opens_the_finished_level_pays_once_per_opening_and_the_ending_returns_to_the_menu()
    {
        using var save = new TempSave();
        var (f, door, image) = Make(true);
        // The path must be set before the save is written, since Save takes no path of its own.
        SceneSource.path = save.Path_;
        SaveToJson.Save(new Saves { money = 100 });
        AllObjectivesDone();
        f.player.Item = (byte)Game.Player.Items.grayKey;
        f.PressAction();
        Assert.True(door.anim.GetBool("isOpen"));
        Assert.True(door.sound1.isPlaying);
        Assert.Equal(200, GetFromJson.getObj()!.money); // difficulty 3 pays 100
        f.PressAction();
        f.PressAction();
        Assert.Equal(200, GetFromJson.getObj()!.money);  // further presses while it opens pay nothing more

        // Fetched while the robot is still active, so the check below does not depend on finding a
        // switched-off object by name.
        var robot = GameObject.Find("Robot1")!;
        f.Seconds(2.6f); // the opening's events: the ending music, then the end picture
        Assert.False(robot.activeSelf); // the ending switches the robot off
        Assert.True(door.sound2.isPlaying);
        Assert.Null(GameObject.Find("StandartMusik"));
        Assert.True(image.activeSelf);
        // Set by hand, so the false found in the end shows that the return to the menu cleared it.
        SceneSource.isDie = true;
        f.Seconds(3.1f);
        Assert.NotNull(GameObject.Find("MenuMarker"));
        Assert.False(SceneSource.isDie);
    }

    [Fact]
    public void With_the_key_and_an_objective_open_the_door_stays_shut_without_a_notice_and_without_the_key_it_is_locked()
    {
        var (f, door, _) = Make(false);
        // The second plank is left undone. With the key in hand the door then stays silent; the
        // locked notice belongs to the lack of the key.
        LockSource.engineStart = LockSource.WoodPlank1 = true;
        f.player.Item = (byte)Game.Player.Items.grayKey;
        f.PressAction();
        Assert.False(door.anim.GetBool("isOpen"));
        Assert.Null(f.LastNotice);
        f.player.Item = (byte)Game.Player.Items.crowbar;
        f.PressAction();
        Assert.Equal("The doors are locked", f.LastNotice);
    }

    [Fact]
    public void With_no_save_record_nothing_is_paid_or_written_and_the_door_still_opens()
    {
        using var save = new TempSave();
        var (f, door, _) = Make(false);
        SceneSource.path = save.Path_; // no file there
        AllObjectivesDone();
        f.player.Item = (byte)Game.Player.Items.grayKey;
        f.PressAction();
        Assert.True(door.anim.GetBool("isOpen"));
        // The missing record stops only the payment: the door opened, and no new save file was
        // made.
        Assert.False(File.Exists(save.Path_));
    }
}
