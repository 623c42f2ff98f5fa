namespace SteelWarden.Game;

/// <summary>The house (scene 1), built from <see cref="HousePlan"/>: floors, ceilings and walls with door frames, windows and
/// skirting, the furniture, the hiding wardrobes' cabinets, the marked generator space, rugs, pictures, lamps, and the
/// player. That much is static scenery: static renderers (merged by the renderer per material) and box colliders, from
/// which the walk mesh is baked. Onto it come the level's scripted objects from the same plan (<see cref="HouseObjects"/>:
/// doors, tools, the generator, barricades, planks, the exit), the robot (<see cref="HouseRobot"/>) and the pause
/// controls.</summary>
public static partial class HouseScene
{
    /// <summary>Very little light where no lamp reaches: a dark house at night.</summary>
    public static readonly Color Ambient = new(0.05f, 0.05f, 0.065f);

    public static void Build()
    {
        var plan = HousePlan.Layout;
        RenderSettings.ambientLight = Ambient;
        // fog stays off unless the Darkness mode turns it on; these are its colours for the house
        RenderSettings.fogColor = new Color(0.006f, 0.006f, 0.01f);
        RenderSettings.fogDensity = 0.2f;

        BuildZones(plan);
        var root = new GameObject("House");
        BuildStructure(plan, root.transform);
        var rooms = new Transform[plan.Rooms.Count];
        var builders = new ModelBuilder[plan.Rooms.Count];
        for (int i = 0; i < rooms.Length; i++)
        {
            var go = new GameObject(plan.Rooms[i].name);
            go.transform.SetParent(root.transform, false);
            rooms[i] = go.transform;
            builders[i] = new ModelBuilder();
            BuildRoomShell(plan, plan.Rooms[i], builders[i]);
        }
        BuildWindows(plan, builders);
        BuildDressing(plan, builders);
        for (int i = 0; i < rooms.Length; i++)
        {
            Emit(builders[i], rooms[i], plan.Rooms[i].name);
            AddColliders(rooms[i].gameObject, builders[i].Colliders);
        }
        BuildLamps(plan, root.transform);

        var start = plan.Points["start"];
        var player = PlayerRig.Build(start.position, start.heading);
        ShutZonesBy(plan, HouseObjects.Build(player));
        var robot = HouseRobot.Build(player);
        var pauseHud = PauseRig.Build(player.GetComponent<Player>());
        var exit = Object.FindObjectOfType<MaidDoor>();
        GuideRig.Build(player.GetComponentInChildren<actPoint>()!.actionB,
            pauseHud.GetComponentInChildren<Pause>()!.PauseCanvas, robot.DeathScreen, robot.AddLive, exit!.EndGameImage);
    }

    /// <summary>One static renderer per material of the builder, as children of <paramref name="parent"/> (which sits at the origin).</summary>
    internal static void Emit(ModelBuilder mb, Transform parent, string name)
    {
        foreach (var mat in mb.Materials)
        {
            var part = mb.PartOf(mat);
            if (part.isEmpty) continue;
            var go = new GameObject($"{name} ({mat.name})");
            go.transform.SetParent(parent, false);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = part.ToMesh(go.name);
            r.material = mat;
            r.isStatic = true;
        }
    }

    /// <summary>Box colliders for world boxes, on an object that sits at the origin.</summary>
    static void AddColliders(GameObject go, IReadOnlyList<Bounds> boxes)
    {
        var origin = go.transform.position;
        foreach (var b in boxes)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = b.center - origin;
            c.size = b.size;
        }
    }

    static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
