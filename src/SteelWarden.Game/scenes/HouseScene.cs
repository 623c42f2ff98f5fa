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
        var models = roomModels.Value;
        var rooms = new GameObject[models.Length];
        for (int i = 0; i < rooms.Length; i++) rooms[i] = Child(root.transform, plan.Rooms[i].name);
        for (int i = 0; i < models.Length; i++)
        {
            var room = rooms[i];
            foreach (var (material, mesh) in models[i].parts)
            {
                var go = Child(room.transform, mesh.name);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = material;
                r.isStatic = true;
            }
            AddColliders(room, models[i].colliders);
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

    /// <summary>A room's static scenery: its shell, windows and furniture as one mesh per material, and its blocking
    /// boxes in world space.</summary>
    internal sealed record RoomModel(IReadOnlyList<(Material material, Mesh mesh)> parts, IReadOnlyList<Bounds> colliders);

    /// <summary>The rooms' scenery is the same on every load (the plan and the shared materials, nothing random), so
    /// it is made once per process, and early: <see cref="AssetWarmUp"/> makes it beside the menu. Every load of the
    /// house shares the meshes, as it shares the materials; nothing changes them.</summary>
    static readonly Lazy<RoomModel[]> roomModels = new(() => MakeRoomModels(HousePlan.Layout));

    /// <summary>Makes the rooms' scenery and the lamps' meshes ahead of the house's first load (any thread).</summary>
    public static void PrepareRooms()
    {
        _ = roomModels.Value;
        _ = lampMeshes.Value;
    }

    /// <summary>The rooms' scenery; what solids hide in room i is added to <c>removed[i]</c> when given.</summary>
    internal static RoomModel[] MakeRoomModels(HouseLayout plan,
        List<(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)>[]? removed = null)
    {
        var builders = new ModelBuilder[plan.Rooms.Count];
        for (int i = 0; i < builders.Length; i++)
        {
            builders[i] = new ModelBuilder();
            BuildRoomShell(plan, plan.Rooms[i], builders[i]);
        }
        BuildWindows(plan, builders);
        BuildDressing(plan, builders);
        // what the furniture, rugs and pictures hide (the floor under them, the wall behind them) is never drawn
        // each room on its own (they share nothing): this runs beside the menu, and the house waits for it
        Parallel.For(0, builders.Length, i => builders[i].RemoveHidden(removed?[i]));
        var models = new RoomModel[builders.Length];
        for (int i = 0; i < builders.Length; i++)
        {
            var parts = new List<(Material, Mesh)>();
            foreach (var mat in builders[i].Materials)
            {
                var part = builders[i].PartOf(mat);
                if (!part.isEmpty) parts.Add((mat, part.ToMesh($"{plan.Rooms[i].name} ({mat.name})")));
            }
            models[i] = new RoomModel(parts, builders[i].Colliders.ToArray());
        }
        return models;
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
