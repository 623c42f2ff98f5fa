namespace SteelWarden.Game.Tests.HouseObjects;

/// <summary>The whole escape, played headless in the real house: the player is put in front of each thing in turn and
/// presses the action button.</summary>
public class HouseRouteTests
{
    static GameObject Tool(wrench.Item kind) => Object.FindObjectsOfType<wrench>().Single(t => (int)t.CurentItem == (int)kind).gameObject;

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void The_escape_is_winnable_from_the_tools_to_the_main_menu_with_the_reward_saved(int seed)
    {
        using var save = new Level.TempSave();
        var v = new HouseVisit(seed);
        SceneSource.path = save.Path_;
        SaveToJson.Save(new Saves { money = 100 });
        Escape(v, reward: 100);
    }

    /// <summary>Plays the escape from the tools' places to the ending's return to the menu, checking each step;
    /// the save record gains <paramref name="reward"/>.</summary>
    internal static void Escape(HouseVisit v, int reward)
    {
        int start = GetFromJson.getObj()!.money;
        var notice = v.host.Script<InformStrings>("IString");
        string? Notice() { var t = notice.messageEnd ? null : notice.Text.text; notice.EndOfAnim(); return t; }
        v.Seconds(1f); // the tools go to their places and settle

        // while the generator stands, its lock holds the door: it only rattles
        var lockedWay = HousePlan.DoorwayOfKind(DoorKind.GeneratorLocked)!;
        var lockedDoor = Object.FindObjectsOfType<LockedDoor>().Single();
        v.Use(lockedDoor.gameObject);
        Assert.True(lockedDoor.rattle!.isPlaying);
        Assert.False(v.player.GetComponentInChildren<actPoint>()!.isAction);
        v.Seconds(1.1f);
        Assert.True(HouseVisit.DoorwayBlocked(lockedWay, out _));

        var generator = v.host.Find("Generator");
        var gen = generator.GetComponent<EnergyGenerator>()!;
        v.Use(Tool(wrench.Item.wrench));
        Assert.Equal((byte)Game.Player.Items.wrench, v.player.Item);
        v.Use(generator);
        Assert.True(gen.engineFix);
        Assert.Equal("I repaired the generator", Notice());

        v.Use(Tool(wrench.Item.box));
        Assert.Equal((byte)Game.Player.Items.box, v.player.Item);
        var doorLock = v.host.Find("DoorLock");
        var lockedAt = doorLock.transform.position;
        v.Use(generator);
        var fuel = gen.slider;
        Assert.True(fuel.activeSelf);
        Assert.True(gen.audio.isPlaying, "no pouring sound");
        v.Seconds(13f);
        Assert.True(LockSource.engineStart);
        Assert.Equal("Now the generator is working", Notice());
        Assert.True(gen.generSound.isPlaying && gen.generSound.loop);
        Assert.True(Vector3.Distance(doorLock.transform.position, lockedAt) > 1f, "the lock stays on the door");

        // the freed door opens, and the way to the hall corridor is free
        Assert.False(lockedDoor.isLocked);
        v.Use(lockedDoor.gameObject);
        v.Seconds(1.1f);
        Assert.False(HouseVisit.DoorwayBlocked(lockedWay, out _), "the generator's door stays shut");

        // the crowbar takes both barricades down; they fall out of the way
        v.Use(Tool(wrench.Item.crowbar));
        foreach (var b in Object.FindObjectsOfType<WoodPlanks>().OrderBy(b => b.WoodPNumber).ToList())
        {
            var way = HousePlan.Doorways[HousePlan.Barricades.Single(s => s.number == b.WoodPNumber).doorway];
            v.Use(b.gameObject);
            Assert.Equal("Untagged", b.gameObject.tag);
            v.Seconds(1.5f);
            Assert.True(b.transform.position.Y < 0.3f, $"barricade {b.WoodPNumber} still stands");
            if (way.roomA >= 0 && way.roomB >= 0) Assert.False(HouseVisit.DoorwayBlocked(way, out _), $"barricade {b.WoodPNumber} still closes its doorway");
        }
        Assert.True(LockSource.WoodPlank1 && LockSource.WoodPlank2);

        // with the grey key the exit opens, pays the reward, and the ending returns to the menu
        v.Use(Tool(wrench.Item.grayKey));
        var exit = v.host.Script<MaidDoor>("ExitDoor");
        v.Use(exit.gameObject);
        Assert.True(exit.anim.GetBool("isOpen"));
        Assert.Equal(start + reward, GetFromJson.getObj()!.money);
        v.Seconds(2.6f);
        Assert.True(exit.EndGameImage.activeSelf);
        Assert.True(exit.sound2.isPlaying);
        Assert.Null(GameObject.Find("StandartMusik"));
        v.Seconds(3.1f);
        Assert.Equal(GameScenes.MainMenu, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(start + reward, GetFromJson.getObj()!.money);
    }
}
