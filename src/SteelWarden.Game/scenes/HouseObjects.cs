namespace SteelWarden.Game;

/// <summary>A door hung in one of the plan's doorways.</summary>
public sealed record HungDoor(Doorway doorway, DoorHang hang, GameObject door);

/// <summary>What <see cref="HouseObjects.Build"/> placed, for the builders that come after it (the robot) and for tests.</summary>
/// <param name="music">The low drone under the background track, named "music"; the robot's attack switches it off.</param>
/// <param name="standardMusic">The background track, named "StandartMusik", which keeps itself playing.</param>
/// <param name="wardrobeDoors">The two hiding wardrobes' double doors, numbered 0 and 1.</param>
/// <param name="doors">The hinged doors of the rooms (ordinary, bathroom, and the generator-locked one), in doorway order.</param>
/// <param name="lockedDoor">The door that the generator's lock holds shut.</param>
/// <param name="doorLock">The lock and chain on it, which the running generator moves away.</param>
public sealed record HouseObjectSet(
    GameObject music,
    GameObject standardMusic,
    IReadOnlyList<DoorW> wardrobeDoors,
    IReadOnlyList<HungDoor> doors,
    HungDoor lockedDoor,
    GameObject doorLock,
    EnergyGenerator generator,
    IReadOnlyList<wrench> tools,
    IReadOnlyList<WoodPlanks> barricades,
    IReadOnlyList<plank> planks,
    chair1 chair,
    MaidDoor exit,
    GameObject endImage,
    InformStrings notice,
    FuelBar fuel);

/// <summary>The house's interactive objects, placed from <see cref="HousePlan"/> after the player rig exists: the doors on
/// their hinges, the wardrobes' double doors, the generator with its fuel bar and the lock it frees, the four tools at
/// their three places each, the barricades and the single planks, the rocking chair, the exit with the ending picture and
/// the night outside, the notice line, and the two music sources.</summary>
public static partial class HouseObjects
{
    public static HouseObjectSet Build(GameObject player)
    {
        var plan = HousePlan.Layout;
        var playerS = player.GetComponent<Player>()!;
        var actionButton = player.GetComponentInChildren<actPoint>()!.actionB;
        var (notice, fuel) = LevelHud.Build();
        var root = new GameObject("Level objects").transform;

        // The wardrobes' leaves come before the room doors in the scene: a robot breaking into a wardrobe opens the
        // first door within its reach, and beside a wardrobe near a doorway that must be the wardrobe's leaf.
        var wardrobes = BuildWardrobes(plan, Group(root, "Wardrobe doors"));
        var (doors, locked, doorLock) = BuildDoors(plan, Group(root, "Doors"));
        var generator = BuildGenerator(plan, root, player, actionButton, fuel.gameObject, doorLock);
        var tools = BuildTools(Group(root, "Tools"), player);
        var barricades = BuildBarricades(plan, Group(root, "Barricades"), player);
        var planks = BuildPlanks(plan, Group(root, "Planks"), playerS);
        var chair = BuildChair(root);
        var endImage = BuildEndImage();
        var exit = BuildExit(plan, Group(root, "Exit"), playerS, endImage);
        var (music, standard) = BuildMusic();
        return new HouseObjectSet(music, standard, wardrobes, doors, locked, doorLock, generator, tools, barricades, planks, chair, exit,
            endImage, notice, fuel);
    }

    static Transform Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    static AudioSource Source(GameObject on, AudioClip clip, float volume, float maxDistance, bool loop = false, bool flat = false)
    {
        var s = on.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.maxDistance = maxDistance;
        s.loop = loop;
        s.spatialBlend = flat ? 0f : 1f;
        return s;
    }

    /// <summary>"StandartMusik", the background track that <see cref="StandartSounds"/> starts again whenever it stops, and
    /// "music", a low drone under it that loops by itself.</summary>
    static (GameObject music, GameObject standard) BuildMusic()
    {
        var standard = new GameObject("StandartMusik");
        var track = Source(standard, Sounds.BackgroundMusic, 0.35f, 1000f, flat: true);
        track.playOnAwake = true;
        standard.AddComponent<StandartSounds>().m1 = track;

        var music = new GameObject("music");
        var drone = Source(music, Sounds.Drone, 0.25f, 1000f, loop: true, flat: true);
        drone.playOnAwake = true;
        return (music, standard);
    }

    /// <summary>The ending: a full-screen picture over every HUD, hidden until the exit's opening shows it, with the words
    /// in the player's language (English when the language is none of the game's three).</summary>
    static GameObject BuildEndImage()
    {
        var canvas = UiBuild.Canvas("EndCanvas", 50);
        var image = UiBuild.Stretch("EndGameImage", canvas);
        UiBuild.Image(image, new Sprite(LevelModels.EndingPicture(), "ending"), Color.white);
        var title = UiBuild.Element("Title", image, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1700, 200));
        UiBuild.Text(title, Language.Pick("You escaped", "Ви втекли", "Вы сбежали") ?? "You escaped", 120, new Color(0.96f, 0.92f, 0.8f)).raycastTarget = false;
        image.SetActive(false);
        return image;
    }
}
