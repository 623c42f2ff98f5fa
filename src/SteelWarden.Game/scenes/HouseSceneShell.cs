/*
 * Builds the fixed shell of the house from a HouseLayout: colliders and door frames for the whole
 * house, and visible surfaces room by room. BuildRoomShell turns grid cells into merged wall faces
 * and leaves openings where a neighbouring cell is a door, window or shutter; DoorFrame and
 * BuildWindows dress those openings. Visible geometry goes into ModelBuilders indexed by material.
 * Wall, floor and ceiling colliders come from the plan's own boxes, so moving a visible face does
 * not move its collider.
 */
namespace SteelWarden.Game;

public static partial class HouseScene
{
    enum FaceKind : byte { Full, Lintel, BelowSill, AboveWindow, AboveShutter }

    /// <summary>
    /// Groups the cells whose wall faces may merge: same direction, same grid line, same vertical
    /// span. dc and dr point from the room's cell towards the wall, exactly one of them is nonzero,
    /// and plane counts grid lines, not metres. The dictionary in BuildRoomShell depends on the
    /// record comparing by value.
    /// </summary>
    readonly record struct FaceKey(int dc, int dr, int plane, FaceKind kind);

    /// <summary>
    /// The default arm serves AboveShutter, and would also catch a kind added to the enum without
    /// an arm of its own.
    /// </summary>
    static (float y0, float y1) Span(FaceKind k) => k switch
    {
        FaceKind.Full => (0f, HousePlan.CeilingHeight),
        FaceKind.Lintel => (HousePlan.DoorHeight, HousePlan.CeilingHeight),
        FaceKind.BelowSill => (0f, HousePlan.WindowSill),
        FaceKind.AboveWindow => (HousePlan.WindowTop, HousePlan.CeilingHeight),
        _ => (ShutterTop, HousePlan.CeilingHeight),
    };

    const float ShutterTop = HousePlan.DoorHeight + 0.2f;

    static HouseMaterials Mat => HouseMaterials.Shared;

    /// <summary>
    /// An unknown surface name stops the build here, naming the room, instead of passing a null
    /// material on to the mesh code.
    /// </summary>
    static Material Surface(Room room, string name)
        => Mat.Surface(name) ?? throw new InvalidOperationException($"room '{room.name}' names the surface '{name}', which the house does not have");

    /// <summary>Colliders of the shell (walls, lintels, floor and ceiling slabs, thresholds) and the door frames.</summary>
    static void BuildStructure(HouseLayout plan, Transform root)
    {
        var structure = Child(root, "Structure").transform;
        AddColliders(Child(structure, "Walls"), plan.WallBoxes);
        AddColliders(Child(structure, "Lintels"), plan.Lintels);
        var floors = new List<Bounds>();
        foreach (var s in plan.FloorSlabs) floors.Add(s.box);
        foreach (var s in plan.Thresholds) floors.Add(s.box);
        AddColliders(Child(structure, "Floors"), floors);
        var ceilings = new List<Bounds>();
        foreach (var s in plan.CeilingSlabs) ceilings.Add(s.box);
        AddColliders(Child(structure, "Ceilings"), ceilings);

        var frames = new ModelBuilder();
        foreach (var d in plan.Doorways) DoorFrame(frames, d);
        Emit(frames, Child(structure, "Door frames").transform, "Door frames");
    }

    /// <summary>Lining of the opening (sides and head), the threshold, and architraves on each room's face.</summary>
    static void DoorFrame(ModelBuilder mb, Doorway d)
    {
        var a = d.along;
        var n = d.normal;
        float hw = d.width * 0.5f, ht = d.thickness * 0.5f, h = d.height;
        // Maps doorway coordinates (along the wall, up, across it) to world space, so the same
        // quads suit doorways in either wall direction.
        Vector3 P(float al, float y, float nn) => d.center + a * al + n * nn + new Vector3(0, y, 0);
        var lining = mb[Mat.DoorFrame];
        // the two sides of the opening, facing into it
        lining.Quad(P(-hw, 0, -ht), P(-hw, 0, ht), P(-hw, h, ht), P(-hw, h, -ht), a);
        lining.Quad(P(hw, 0, -ht), P(hw, h, -ht), P(hw, h, ht), P(hw, 0, ht), -a);
        lining.Quad(P(-hw, h, -ht), P(-hw, h, ht), P(hw, h, ht), P(hw, h, -ht), -Vector3.UnitY);
        mb[Mat.Threshold].Quad(P(-hw, 0, -ht), P(hw, 0, -ht), P(hw, 0, ht), P(-hw, 0, ht), Vector3.UnitY);
        // architraves on the faces that look into rooms
        const float strip = 0.075f, proud = 0.02f;
        foreach (int s in new[] { -1, 1 })
        {
            // The negative side of the normal belongs to roomA, the positive to roomB. An index
            // below zero means no room there, so that side gets no architrave.
            int room = s < 0 ? d.roomA : d.roomB;
            if (room < 0) continue;
            float face = s * ht, outer = face + s * proud;
            AlignedBox(lining, d, -hw - strip, -hw, 0, h + strip, face, outer);
            AlignedBox(lining, d, hw, hw + strip, 0, h + strip, face, outer);
            AlignedBox(lining, d, -hw - strip, hw + strip, h, h + strip, face, outer);
        }
    }

    /// <summary>A box given along the doorway's wall (al), up (y) and across it (nn), relative to its centre.</summary>
    static void AlignedBox(MeshBuilder b, Doorway d, float al0, float al1, float y0, float y1, float nn0, float nn1)
    {
        var p0 = d.center + d.along * al0 + d.normal * nn0 + new Vector3(0, y0, 0);
        var p1 = d.center + d.along * al1 + d.normal * nn1 + new Vector3(0, y1, 0);
        // Either corner can be the larger on an axis, for example when DoorFrame passes s = -1, so
        // the corners are sorted per component. The box is axis-aligned and fits the strip only
        // while along and normal lie on world axes.
        b.Box(Vector3.Min(p0, p1), Vector3.Max(p0, p1));
    }

    /// <summary>A room's floor, ceiling and wall faces (merged into long runs), skirting boards and a cornice.</summary>
    static void BuildRoomShell(HouseLayout plan, Room room, ModelBuilder mb)
    {
        var size = room.bounds.size;
        // A room over 1.3 times as long in Z as in X takes the FloorAlongZ variant, or the
        // ordinary surface where that is null: 4 by 6 qualifies (6 > 5.2), 4 by 5 does not.
        var floor = size.Z > size.X * 1.3f ? Mat.FloorAlongZ(room.floor) ?? Surface(room, room.floor) : Surface(room, room.floor);
        var ceiling = Surface(room, room.ceiling);
        var walls = Surface(room, room.walls);
        const float s = HousePlan.CellSize, H = HousePlan.CeilingHeight;
        foreach (var rc in room.rects)
        {
            float x0 = rc.col * s, x1 = rc.endCol * s, z0 = rc.row * s, z1 = rc.endRow * s;
            mb[floor].Quad(new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitY);
            mb[ceiling].Quad(new(x0, H, z0), new(x1, H, z0), new(x1, H, z1), new(x0, H, z1), -Vector3.UnitY);
        }

        var faces = new Dictionary<FaceKey, List<int>>();
        void Add(FaceKey k, int along) { if (!faces.TryGetValue(k, out var l)) faces[k] = l = new List<int>(); l.Add(along); }
        for (int r = 0; r < plan.rows; r++)
            for (int c = 0; c < plan.columns; c++)
            {
                if (plan.RoomIndexAt(c, r) != room.index) continue;
                foreach (var (dc, dr) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
                {
                    char n = plan[c + dc, r + dr];
                    int plane = dc > 0 ? c + 1 : dc < 0 ? c : dr > 0 ? r + 1 : r;
                    int along = dc != 0 ? r : c;
                    // The neighbouring cell decides which parts of the wall exist. A window gives
                    // two faces with the opening between them, a shutter or door just the piece
                    // above, and other characters none.
                    switch (n)
                    {
                        case '#': Add(new FaceKey(dc, dr, plane, FaceKind.Full), along); break;
                        case '=': Add(new FaceKey(dc, dr, plane, FaceKind.BelowSill), along); Add(new FaceKey(dc, dr, plane, FaceKind.AboveWindow), along); break;
                        case '%': Add(new FaceKey(dc, dr, plane, FaceKind.AboveShutter), along); break;
                        default: if (HouseLayout.IsDoorChar(n)) Add(new FaceKey(dc, dr, plane, FaceKind.Lintel), along); break;
                    }
                }
            }

        bool skirting = room.floor != "concrete" && room.walls != "tiles-wall";
        bool cornice = room.ceiling != "concrete-ceiling";
        foreach (var (key, list) in faces)
        {
            list.Sort();
            int i = 0;
            while (i < list.Count)
            {
                // Extends the run while the next index follows directly, which needs the sorted
                // order. Indices 3, 4, 5, 8 give a run of 3 to 5, spanning 3 to 6 cell sizes
                // because the last cell counts in full, then 8 alone.
                int j = i;
                while (j + 1 < list.Count && list[j + 1] == list[j] + 1) j++;
                float a0 = list[i] * s, a1 = (list[j] + 1) * s, p = key.plane * s;
                var (y0, y1) = Span(key.kind);
                var normal = new Vector3(-key.dc, 0, -key.dr);
                WallQuad(mb[walls], key, p, a0, a1, y0, y1, normal);
                // The "or" belongs to the pattern, so skirting governs both kinds. These are the
                // two that reach the floor, which keeps the board from crossing door and shutter
                // openings.
                if (skirting && key.kind is FaceKind.Full or FaceKind.BelowSill)
                    Strip(mb[Mat.Skirting], key, p, a0, a1, 0f, 0.11f, 0.018f);
                // These kinds end at the ceiling. BelowSill is left out because AboveWindow
                // carries the cornice for the same cells.
                if (cornice && key.kind is FaceKind.Full or FaceKind.Lintel or FaceKind.AboveWindow or FaceKind.AboveShutter)
                    Strip(mb[Mat.PaintedWood], key, p, a0, a1, H - 0.07f, H, 0.05f);
                i = j + 1;
            }
        }
    }

    static void WallQuad(MeshBuilder b, FaceKey key, float p, float a0, float a1, float y0, float y1, Vector3 normal)
    {
        if (key.dc != 0) b.Quad(new(p, y0, a0), new(p, y0, a1), new(p, y1, a1), new(p, y1, a0), normal);
        else b.Quad(new(a0, y0, p), new(a1, y0, p), new(a1, y1, p), new(a0, y1, p), normal);
    }

    /// <summary>A strip along a wall face (skirting, cornice) standing <paramref name="proud"/> out of it.</summary>
    static void Strip(MeshBuilder b, FaceKey key, float p, float a0, float a1, float y0, float y1, float proud)
    {
        // Steps from the wall into the room, against the key's direction: with p = 5 and proud =
        // 0.018, dc = 1 gives 4.982 and dc = -1 gives 5.018. As q can fall on either side of p,
        // the two are sorted next.
        float q = p - (key.dc != 0 ? key.dc : key.dr) * proud;
        float lo = MathF.Min(p, q), hi = MathF.Max(p, q);
        if (key.dc != 0) b.Box(new(lo, y0, a0), new(hi, y1, a1));
        else b.Box(new(a0, y0, lo), new(a1, y1, hi));
    }

    /// <summary>Windows: a recess in the wall with lined sides, a sill, the night outside behind a painted frame, and curtains
    /// in the living rooms. The garage shutter: a corrugated panel in its guide rails.</summary>
    static void BuildWindows(HouseLayout plan, ModelBuilder[] builders)
    {
        foreach (var w in plan.Windows)
        {
            var room = plan.Rooms[w.room];
            // The window's room index picks both the room and its builder, so builders must follow
            // the order of plan.Rooms.
            var mb = builders[w.room];
            var walls = Surface(room, room.walls);
            // From here coordinates are local to the window: x runs across it, y is still measured
            // from the floor, and negative z goes into the wall.
            mb.Place(new Vector3(w.center.X, 0, w.center.Z), w.heading);
            float hw = w.width * 0.5f, y0 = w.sill, y1 = w.top;
            // The window depth has to stay below ZoneIntoWall (0.3), or the glass would leave the
            // room's zone.
            float depth = w.shutter ? 0.08f : 0.22f;
            // lining of the recess
            mb[walls].Quad(new(-hw, y0, -depth), new(-hw, y0, 0), new(-hw, y1, 0), new(-hw, y1, -depth), Vector3.UnitX);
            mb[walls].Quad(new(hw, y0, -depth), new(hw, y1, -depth), new(hw, y1, 0), new(hw, y0, 0), -Vector3.UnitX);
            mb[walls].Quad(new(-hw, y1, -depth), new(-hw, y1, 0), new(hw, y1, 0), new(hw, y1, -depth), -Vector3.UnitY);
            if (w.shutter)
            {
                // Starts at the floor rather than at y0, since BuildRoomShell adds no BelowSill
                // face for a shutter cell.
                mb[Mat.ShutterMetal].Quad(new(-hw, 0, -depth), new(hw, 0, -depth), new(hw, y1, -depth), new(-hw, y1, -depth), Vector3.UnitZ);
                var steel = mb[Mat.SteelShelf];
                steel.Box(new(-hw, 0, -depth), new(-hw + 0.06f, y1, -depth + 0.05f));
                steel.Box(new(hw - 0.06f, 0, -depth), new(hw, y1, -depth + 0.05f));
                steel.Box(new(-hw, 0, -depth), new(hw, 0.08f, -depth + 0.03f));
                steel.Box(new(-hw, y1 - 0.18f, -depth), new(hw, y1, -depth + 0.04f));
                steel.Box(new(-0.15f, 0.7f, -depth), new(0.15f, 0.74f, -depth + 0.05f));
                continue;
            }
            mb[Mat.Sill].Quad(new(-hw, y0, -depth), new(hw, y0, -depth), new(hw, y0, 0), new(-hw, y0, 0), Vector3.UnitY);
            mb[Mat.Sill].Box(new(-hw - 0.05f, y0 - 0.04f, -0.02f), new(hw + 0.05f, y0, 0.06f));
            // the night outside, then the frame in front of it
            mb[Mat.NightGlass].Quad(new(-hw, y0, -depth), new(hw, y0, -depth), new(hw, y1, -depth), new(-hw, y1, -depth), Vector3.UnitZ,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
            var frame = mb[Mat.WindowFrame];
            const float f = 0.05f;
            float zf0 = -depth, zf1 = -depth + 0.05f;
            frame.Box(new(-hw, y0, zf0), new(-hw + f, y1, zf1));
            frame.Box(new(hw - f, y0, zf0), new(hw, y1, zf1));
            frame.Box(new(-hw, y0, zf0), new(hw, y0 + f, zf1));
            frame.Box(new(-hw, y1 - f, zf0), new(hw, y1, zf1));
            if (w.width > 0.75f) frame.Box(new(-0.02f, y0, zf0), new(0.02f, y1, zf1 - 0.01f));
            // With a sill at 0.9 and a top at 2.1 this gives 0.9 + 1.2 * 0.66 = 1.692, so the
            // smaller panes are on top.
            float transom = y0 + (y1 - y0) * 0.66f;
            frame.Box(new(-hw, transom - 0.02f, zf0), new(hw, transom + 0.02f, zf1 - 0.01f));
            if (HasCurtains(room)) Curtains(mb, room, hw);
        }
        // Drops the window placement, so that geometry added later is not positioned relative to a
        // room's last window.
        foreach (var b in builders) b.ClearLocal();
    }

    /// <summary>
    /// Curtains depend on the wall surface's name alone, so renaming a surface can add or remove
    /// them.
    /// </summary>
    static bool HasCurtains(Room room) => room.walls.StartsWith("paper", StringComparison.Ordinal);

    static void Curtains(ModelBuilder mb, Room room, float hw)
    {
        var cloth = room.index % 2 == 0 ? Mat.SofaFabric : Mat.CushionFabric;
        mb[Mat.LampBrass].CylinderX(new Vector3(0, 2.42f, 0.1f), 0.013f, hw * 2f + 0.8f, 8);
        foreach (int side in new[] { -1, 1 })
        {
            // a gathered panel of a few folds
            for (int k = 0; k < 5; k++)
            {
                // Folds step outwards by 0.075 but are 0.085 wide, so neighbours overlap by 0.01.
                // For hw = 0.5 a panel runs from 0.44 to 0.825, hanging mostly beside the opening;
                // on the left side x1 is below x0, hence the Min and Max below.
                float x0 = side * (hw - 0.06f + k * 0.075f);
                float x1 = x0 + side * 0.085f;
                float z = 0.07f + (k % 2) * 0.03f;
                mb[cloth].Box(new(MathF.Min(x0, x1), 0.12f + (k % 2) * 0.02f, z), new(MathF.Max(x0, x1), 2.4f, z + 0.02f));
            }
        }
    }
}
