namespace SteelWarden.Game;

public static partial class HouseObjects
{
    /// <summary>The generator's object sits this high over its place, so the probe reaches it from a step away.</summary>
    const float GeneratorPivot = 0.4f;

    /// <summary>The generator on its marked place, tagged "Lock": <see cref="EnergyGenerator"/>, its own audio source (the
    /// fuelling sound, first on the object) and the engine's sound on the child "EngineSound", looping once it runs.</summary>
    static EnergyGenerator BuildGenerator(HouseLayout plan, Transform parent, GameObject player, GameObject actionButton, GameObject fuelBar, GameObject doorLock)
    {
        var g = plan.Generator ?? throw new InvalidOperationException("the house plan has no generator space");
        var go = new GameObject("Generator") { tag = "Lock" };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(g.center + new Vector3(0, GeneratorPivot, 0), Rotation.Euler(0, g.heading, 0));
        LevelModels.Generator(WallBehind(plan, g.center, -HousePlan.HeadingVector(g.heading))).Attach(go.transform, "Generator", true, new Vector3(0, -GeneratorPivot, 0));
        var size = LevelModels.GeneratorSize;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, size.Y * 0.5f - GeneratorPivot, 0);
        box.size = size + new Vector3(0.04f, 0.02f, 0.04f);

        Source(go, Sounds.Pouring, 0.9f, 10f, loop: true);
        var engine = new GameObject("EngineSound");
        engine.transform.SetParent(go.transform, false);
        var gen = go.AddComponent<EnergyGenerator>();
        gen.actionB = actionButton;
        gen.player = player;
        gen.slider = fuelBar;
        gen.DoorLock = doorLock;
        gen.generSound = Source(engine, Sounds.Engine, 0.8f, 22f, loop: true);
        SoundCaption.On(gen.generSound, "[The generator starts]", "[Генератор запускається]", "[Генератор запускается]",
            longest: 4f);
        return gen;
    }

    /// <summary>Distance from <paramref name="from"/> along <paramref name="dir"/> to the first wall (at most 4 m).</summary>
    static float WallBehind(HouseLayout plan, Vector3 from, Vector3 dir)
    {
        for (float d = 0.3f; d < 4f; d += 0.02f)
        {
            var c = HousePlan.CellOf(from + dir * d);
            if (plan.IsWall(c.col, c.row)) return d - 0.01f;
        }
        return 1f;
    }

    /// <summary>A faint glow of the tool's own colours, so it can be found in a dark room from a couple of metres.</summary>
    static void Glow(GameObject tool)
    {
        foreach (var r in tool.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.material;
            if (m is null) continue;
            var c = m.color;
            r.material = new Material(c, m.name + " (glowing)")
            {
                mainTexture = m.mainTexture, mainTextureScale = m.mainTextureScale, smoothness = m.smoothness,
                emission = new Color(c.r * ToolGlow + 0.025f, c.g * ToolGlow + 0.022f, c.b * ToolGlow + 0.015f),
            };
        }
    }

    /// <summary>How much of its own colour a tool gives off.</summary>
    public const float ToolGlow = 0.3f;

    static string ToolName(wrench.Item tool) => tool switch
    {
        wrench.Item.wrench => "Wrench",
        wrench.Item.box => "FuelCan",
        wrench.Item.grayKey => "GreyKey",
        _ => "Crowbar",
    };

    /// <summary>The four tools, tagged "Item", each a loose body with a box collider and the <see cref="wrench"/> script,
    /// which puts it at one of its three places of the plan when the level starts. The flat tools lie on their backs, the
    /// can stands; each rests a little above its place and settles.</summary>
    static List<wrench> BuildTools(Transform parent, GameObject player)
    {
        var list = new List<wrench>();
        foreach (var tool in new[] { wrench.Item.wrench, wrench.Item.box, wrench.Item.grayKey, wrench.Item.crowbar })
        {
            var places = HousePlan.ItemPlacesFor(tool);
            var p = new Vector3[places.Length];
            var r = new Vector3[places.Length];
            for (int i = 0; i < places.Length; i++)
            {
                p[i] = places[i].position + new Vector3(0, LevelModels.ToolRestHeight(tool), 0);
                r[i] = new Vector3(LevelModels.ToolTilt(tool), places[i].heading, 0);
            }
            var go = new GameObject(ToolName(tool)) { tag = "Item" };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(p[0], Rotation.Euler(r[0]));
            LevelModels.Tool(tool).Attach(go.transform, ToolName(tool), false);
            Glow(go);
            var body = go.AddComponent<Rigidbody>();
            body.mass = tool == wrench.Item.box ? 3f : 1f;
            var box = go.AddComponent<BoxCollider>();
            box.center = LevelModels.ToolBoxCenter(tool);
            box.size = LevelModels.ToolBox(tool);
            var item = go.AddComponent<wrench>();
            item.CurentItem = (wrench.Item)(int)tool;
            item.player = player;
            item.randTransP = p;
            item.randTransR = r;
            list.Add(item);
        }
        return list;
    }

    /// <summary>The two barricades, tagged "Lock" with <see cref="WoodPlanks"/>: boards nailed across the doorway's face on
    /// the side the player comes from, their object in the middle of them, a box collider closing the way, and a
    /// <see cref="Topple"/> that lays them down once the crowbar gives them a body.</summary>
    static List<WoodPlanks> BuildBarricades(HouseLayout plan, Transform parent, GameObject player)
    {
        var list = new List<WoodPlanks>();
        var size = LevelModels.BarricadeSize;
        foreach (var b in plan.Barricades)
        {
            var go = new GameObject("Barricade " + b.number) { tag = "Lock" };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(b.center + new Vector3(0, 0.1f + size.Y * 0.5f, 0), Rotation.Euler(0, b.heading, 0));
            LevelModels.Barricade(40 + b.number * 4).Attach(go.transform, "Boards", false);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, size.Z * 0.5f + 0.004f);
            box.size = size;
            go.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
            var planks = go.AddComponent<WoodPlanks>();
            planks.WoodPNumber = (byte)b.number;
            planks.player = player;
            // through an open doorway the boards fall away into the next room; before a door, towards the player
            go.AddComponent<Topple>().backward = plan.Doorways[b.doorway].kind == DoorKind.Open;
            list.Add(planks);
        }
        return list;
    }

    /// <summary>Single boards nailed over windows, tagged "Lock" with <see cref="plank"/>; each sits a little askew.</summary>
    static List<plank> BuildPlanks(HouseLayout plan, Transform parent, Player playerS)
    {
        var list = new List<plank>();
        foreach (var s in plan.Planks)
        {
            var go = new GameObject("Plank " + s.index) { tag = "Lock" };
            go.transform.SetParent(parent, false);
            float roll = (Noise.Hash01(s.index, 3, 71) - 0.5f) * 16f;
            go.transform.SetPositionAndRotation(s.position, Rotation.Euler(0, s.heading, roll));
            LevelModels.Plank(60 + s.index).Attach(go.transform, "Board", false);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, LevelModels.PlankThickness * 0.5f + 0.002f);
            box.size = new Vector3(LevelModels.PlankLength, LevelModels.PlankWidth, LevelModels.PlankThickness);
            go.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
            var board = go.AddComponent<plank>();
            board.playerS = playerS;
            list.Add(board);
        }
        return list;
    }

    /// <summary>The chair's object sits at seat height over its point (the distances to it are measured from there).</summary>
    const float ChairPivot = 0.5f;

    /// <summary>The rocking chair at the plan's point "chair", tagged "Lock" with <see cref="chair1"/>; its model is the child
    /// "Seat", which the animation rocks on the floor.</summary>
    static chair1 BuildChair(Transform parent)
    {
        var pt = HousePlan.Point("chair");
        var go = new GameObject("RockingChair") { tag = "Lock" };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pt.position + new Vector3(0, ChairPivot, 0), Rotation.Euler(0, pt.heading, 0));
        var seat = new GameObject("Seat");
        seat.transform.SetParent(go.transform, false);
        seat.transform.localPosition = new Vector3(0, -ChairPivot, 0);
        LevelModels.RockingChair().Attach(seat.transform, "Chair", false);
        var box = go.AddComponent<BoxCollider>();
        box.center = LevelModels.RockingChairBox.center - new Vector3(0, ChairPivot, 0);
        box.size = LevelModels.RockingChairBox.size;
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.Chair("Seat");
        return go.AddComponent<chair1>();
    }
}
