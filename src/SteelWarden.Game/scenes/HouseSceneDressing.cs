namespace SteelWarden.Game;

public static partial class HouseScene
{
    /// <summary>Furniture, hiding wardrobes, the generator's marked place, rugs and pictures, into each room's builder.</summary>
    static void BuildDressing(HouseLayout plan, ModelBuilder[] builders)
    {
        foreach (var piece in plan.Furniture)
            FurnitureModels.Build(builders[piece.room], piece, plan.Rooms[piece.room].name);
        foreach (var w in plan.Wardrobes)
            FurnitureModels.Wardrobe(builders[w.room], w);

        if (plan.Generator is { } g) GeneratorMark(builders[g.room], g);

        foreach (var rug in plan.Rugs) Rug(builders[rug.room], rug);
        foreach (var pic in plan.Pictures) Picture(builders[pic.room], pic);
        foreach (var b in builders) b.Place(Vector3.Zero, 0f);
    }

    /// <summary>The generator's place on the garage floor: a worn frame of warning stripes, oil stains and the cable to the wall.</summary>
    static void GeneratorMark(ModelBuilder mb, GeneratorSpot g)
    {
        mb.Place(Vector3.Zero, 0f);
        var hz = mb[Mat.Hazard];
        var c = g.center;
        float hx = g.size.X * 0.5f + 0.12f, hz0 = g.size.Z * 0.5f + 0.12f, t = 0.1f, y = 0.004f;
        hz.Box(new(c.X - hx, 0, c.Z - hz0), new(c.X + hx, y, c.Z - hz0 + t));
        hz.Box(new(c.X - hx, 0, c.Z + hz0 - t), new(c.X + hx, y, c.Z + hz0));
        hz.Box(new(c.X - hx, 0, c.Z - hz0 + t), new(c.X - hx + t, y, c.Z + hz0 - t));
        hz.Box(new(c.X + hx - t, 0, c.Z - hz0 + t), new(c.X + hx, y, c.Z + hz0 - t));
        // a dark oil stain inside the frame
        var stain = mb[Mat.Rubber];
        stain.Cylinder(new Vector3(c.X - 0.2f, 0, c.Z + 0.05f), 0.3f, 0.002f, 18, true, false);
        stain.Cylinder(new Vector3(c.X + 0.35f, 0, c.Z - 0.1f), 0.14f, 0.003f, 14, true, false);
    }

    static void Rug(ModelBuilder mb, RugSpot rug)
    {
        mb.Place(Vector3.Zero, 0f);
        var m = Mat.Rugs[Math.Clamp(rug.pattern, 0, Mat.Rugs.Length - 1)];
        var a = rug.area;
        const float inset = 0.08f;
        float x0 = a.min.X + inset, x1 = a.max.X - inset, z0 = a.min.Z + inset, z1 = a.max.Z - inset, y = 0.008f;
        var b = mb[m];
        // the pattern's long side runs along the rug's long side
        bool alongX = x1 - x0 >= z1 - z0;
        Vector2 U(float x, float z) => alongX ? new((x - x0) / (x1 - x0), (z - z0) / (z1 - z0)) : new((z - z0) / (z1 - z0), (x - x0) / (x1 - x0));
        b.Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), Vector3.UnitY, U(x0, z0), U(x0, z1), U(x1, z1), U(x1, z0));
        b.Box(new(x0, 0, z0), new(x1, y, z1), BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosZ | BoxFaces.NegZ);
        // top and sides close it over the floor
        mb.Solid(new(x0, 0, z0), new(x1, y, z1));
    }

    static void Picture(ModelBuilder mb, PictureSpot pic)
    {
        mb.Place(new Vector3(pic.position.X, 0, pic.position.Z), pic.heading);
        float hw = pic.size.X * 0.5f, hh = pic.size.Y * 0.5f, y = pic.position.Y, f = 0.045f;
        var frame = mb[pic.picture % 2 == 0 ? Mat.Walnut : Mat.LampBrass];
        frame.Box(new(-hw - f, y - hh - f, 0), new(hw + f, y - hh, 0.035f));
        frame.Box(new(-hw - f, y + hh, 0), new(hw + f, y + hh + f, 0.035f));
        frame.Box(new(-hw - f, y - hh, 0), new(-hw, y + hh, 0.035f));
        frame.Box(new(hw, y - hh, 0), new(hw + f, y + hh, 0.035f));
        var canvas = mb[Mat.Paintings[Math.Clamp(pic.picture, 0, Mat.Paintings.Length - 1)]];
        canvas.Quad(new(-hw, y - hh, 0.02f), new(hw, y - hh, 0.02f), new(hw, y + hh, 0.02f), new(-hw, y + hh, 0.02f), Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        // the frame closes the space between the canvas and the wall
        mb.Solid(new(-hw, y - hh, 0), new(hw, y + hh, 0.02f));
    }

    /// <summary>Each lamp is an object "Lamp n" at its mount carrying the <see cref="Lamp"/> script, with the children
    /// "Fixture ...", "DomeOn" (the lit shade), "DomeOff" (the dark shade) and "LampLight" (its point light). A dark lamp
    /// has its light and lit shade switched off.</summary>
    /// <summary>A lamp's meshes: the fixture's, one per material, and the shade lit and dark.</summary>
    sealed record LampMeshes(IReadOnlyList<(Material material, Mesh mesh)> fixture, Mesh lit, Mesh dark);

    /// <summary>The lamps' meshes are the same on every load (the plan), so, like the rooms' scenery, they are made once
    /// per process and early (<see cref="PrepareRooms"/>); the loads share them.</summary>
    static readonly Lazy<LampMeshes[]> lampMeshes = new(() => MakeLampMeshes(HousePlan.Layout));

    static LampMeshes[] MakeLampMeshes(HouseLayout plan)
    {
        var made = new LampMeshes[plan.Lamps.Count];
        for (int i = 0; i < made.Length; i++)
        {
            var lamp = plan.Lamps[i];
            var fixture = new ModelBuilder();
            fixture.Place(Vector3.Zero, lamp.heading);
            var lit = new MeshBuilder { transform = Matrix4x4.CreateRotationY(lamp.heading * Mathf.Deg2Rad) };
            var dark = new MeshBuilder { transform = lit.transform };
            LampModels.Build(lamp.kind, fixture, lit, lit);
            LampModels.Build(lamp.kind, new ModelBuilder(), dark, dark);
            var parts = new List<(Material, Mesh)>();
            foreach (var mat in fixture.Materials)
            {
                var part = fixture.PartOf(mat);
                if (!part.isEmpty) parts.Add((mat, part.ToMesh($"Fixture ({mat.name})")));
            }
            made[i] = new LampMeshes(parts, lit.ToMesh("DomeOn"), dark.ToMesh("DomeOff"));
        }
        return made;
    }

    static void BuildLamps(HouseLayout plan, Transform root)
    {
        var parent = Child(root, "Lamps").transform;
        var meshes = lampMeshes.Value;
        for (int i = 0; i < plan.Lamps.Count; i++)
        {
            var lamp = plan.Lamps[i];
            string room = lamp.room >= 0 ? plan.Rooms[lamp.room].name : "house";
            var go = Child(parent, $"Lamp {lamp.index} ({lamp.kind.ToString().ToLowerInvariant()}, {room})");
            go.transform.position = lamp.mount;

            foreach (var (material, mesh) in meshes[i].fixture) Renderer(Child(go.transform, mesh.name), mesh, material);
            var on = Child(go.transform, "DomeOn");
            Renderer(on, meshes[i].lit, Mat.ShadeOn);
            var off = Child(go.transform, "DomeOff");
            Renderer(off, meshes[i].dark, Mat.ShadeOff);

            var lightGo = Child(go.transform, "LampLight");
            lightGo.transform.position = lamp.position;
            var light = lightGo.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = lamp.color;
            light.intensity = lamp.intensity;
            light.range = lamp.range;
            light.isStatic = true;

            on.SetActive(lamp.lit);
            off.SetActive(!lamp.lit);
            lightGo.SetActive(lamp.lit);
            var script = go.AddComponent<Lamp>();
            script.LampLight = lightGo;
            script.DomeOn = on;
            script.DomeOff = off;
            script.TurnOn = lamp.lit;
        }
    }

    static void Renderer(GameObject go, Mesh mesh, Material m)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
        r.isStatic = true;
    }
}
