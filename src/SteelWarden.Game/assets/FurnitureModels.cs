/*
 * Turns a furniture piece or a wardrobe spot into meshes and blocking boxes. Build places the
 * ModelBuilder at the piece, derives a seed from the piece's index and hands over to one private
 * builder per kind; Wardrobe is called directly and places itself. The private builders fetch a
 * mesh builder per material and share Legs, Fronts, Closed and Rand. The builder carries state
 * from one call to the next: a local frame set by SetLocal and a tint per material, so whoever
 * changes either puts it back before returning. TopHeight repeats heights that the builders write
 * as literals, so the two have to change together.
 */
namespace SteelWarden.Game;

/// <summary>Procedural furniture. Each builder writes one piece into a <see cref="ModelBuilder"/> in the piece's own
/// coordinates: origin on the floor at the middle of its footprint, width along x, back at z = -depth/2 (against the wall),
/// front at +depth/2. It adds the boxes that block movement. Small differences (books, boxes, cushions) come from the
/// piece's seed, so the house looks the same on every run.</summary>
public static class FurnitureModels
{
    /// <summary>Thickness of a hiding wardrobe's panels.</summary>
    public const float WardrobePanel = 0.05f;
    /// <summary>
    /// Floor to the upper face of the top panel. The cornice drawn by Wardrobe adds 0.06, so the
    /// whole piece reaches 2.36 m, while the opening under the 0.08 top is 2.22 m high.
    /// </summary>
    public const float WardrobeHeight = 2.3f;
    /// <summary>Height of the front opening of a hiding wardrobe (floor to the underside of its top).</summary>
    public const float WardrobeOpeningHeight = WardrobeHeight - 0.08f;

    /// <summary>Height of the surface on top of a piece (where a tool or a table lamp would rest).</summary>
    public static float TopHeight(FurnitureKind kind) => kind switch
    {
        FurnitureKind.Bed => 0.6f,
        FurnitureKind.Nightstand => 0.56f,
        FurnitureKind.Sofa or FurnitureKind.Armchair => 0.5f,
        FurnitureKind.Table => 0.76f,
        FurnitureKind.CoffeeTable => 0.45f,
        FurnitureKind.Chair => 0.47f,
        FurnitureKind.Counter or FurnitureKind.Stove or FurnitureKind.Workbench => 0.92f,
        FurnitureKind.Fridge => 1.8f,
        FurnitureKind.Bathtub => 0.58f,
        FurnitureKind.Toilet => 0.43f,
        FurnitureKind.Washbasin => 0.87f,
        FurnitureKind.WashingMachine => 0.86f,
        FurnitureKind.Bookcase => 2.0f,
        FurnitureKind.Dresser => 0.86f,
        FurnitureKind.Desk => 0.77f,
        FurnitureKind.Shelves => 1.9f,
        FurnitureKind.Boxes => 0.45f,
        FurnitureKind.Barrel => 0.9f,
        FurnitureKind.TvStand => 0.5f,
        _ => 0.8f,
    };

    /// <summary>
    /// These materials serve as keys: indexing the ModelBuilder with one gives the mesh builder
    /// that collects its geometry, and two lookups with the same material must reach the same
    /// builder, since the code sets a tint through one and draws through the next.
    /// </summary>
    static HouseMaterials M => HouseMaterials.Shared;

    /// <summary>Builds a piece. <paramref name="roomName"/> picks a room's flavour (towels in the bathroom, toys in the child's room).</summary>
    public static void Build(ModelBuilder mb, FurniturePiece piece, string roomName)
    {
        // Must come before any geometry: from here on the coordinates are the piece's own, with y
        // = 0 on the floor and the back at negative z.
        mb.Place(piece.center, piece.heading);
        float w = piece.width, d = piece.depth;
        // The same index gives the same details on each run; index 3 gives 1111. The step of 37
        // also keeps the rows of different bookcases apart, because a row adds 0, 13, 26, 39 or 52
        // and no two of those differ by a multiple of 37.
        int seed = 1000 + piece.index * 37;
        switch (piece.kind)
        {
            // Room names are matched by substring and with case, so "child" is found in "child's
            // room" but not in "Child's room". A kind without a case in this switch adds no
            // geometry and raises no error.
            case FurnitureKind.Bed: Bed(mb, w, d, roomName.Contains("child") ? M.BlanketBlue : M.Blanket); break;
            case FurnitureKind.Nightstand: Nightstand(mb, w, d); break;
            case FurnitureKind.Sofa: Sofa(mb, w, d, M.SofaFabric, seed); break;
            case FurnitureKind.Armchair: Sofa(mb, w, d, M.ArmchairFabric, seed); break;
            // The literal height is the one TopHeight reports for a table. The wood and the table
            // setting are decided separately: a kitchen picks pine, a dining room picks the runner
            // with candlestick and bowl, and other rooms get walnut with a plate and a cup-sized
            // bowl.
            case FurnitureKind.Table: Table(mb, w, d, 0.76f, roomName.Contains("kitchen") ? M.Pine : M.Walnut, roomName.Contains("dining")); break;
            case FurnitureKind.CoffeeTable: CoffeeTable(mb, w, d, seed); break;
            case FurnitureKind.Chair: Chair(mb, roomName.Contains("kitchen") ? M.Pine : M.Walnut); break;
            // Three outcomes: under a window the counter gets a sink and no wall cabinets, which
            // would cover the glass; against a plain wall it gets cabinets and loose items;
            // standing free it gets only the loose items.
            case FurnitureKind.Counter: Counter(mb, w, d, piece.againstWall && !piece.underWindow, piece.underWindow, seed); break;
            case FurnitureKind.Stove: Stove(mb, w, d); break;
            case FurnitureKind.Fridge: Fridge(mb, w, d); break;
            case FurnitureKind.Bathtub: Bathtub(mb, w, d); break;
            case FurnitureKind.Toilet: Toilet(mb, w, d); break;
            case FurnitureKind.Washbasin: Washbasin(mb, w, d); break;
            case FurnitureKind.WashingMachine: WashingMachine(mb, w, d); break;
            case FurnitureKind.Bookcase: Bookcase(mb, w, d, roomName, seed); break;
            case FurnitureKind.Dresser: Dresser(mb, w, d, seed); break;
            case FurnitureKind.Desk: Desk(mb, w, d, seed); break;
            case FurnitureKind.Shelves: Shelves(mb, w, d, seed); break;
            case FurnitureKind.Workbench: Workbench(mb, w, d); break;
            // In a child's room the same kind becomes a toy chest, which takes no seed because
            // nothing in it varies.
            case FurnitureKind.Boxes: if (roomName.Contains("child")) ToyChest(mb, w, d); else Boxes(mb, w, d, seed); break;
            case FurnitureKind.Barrel: Barrel(mb, piece.index % 2 == 0 ? M.BarrelRed : M.BarrelBlue); break;
            case FurnitureKind.TvStand: TvStand(mb, w, d); break;
        }
        // A last reset, so that no local tilt reaches the next piece. The placement itself is left
        // as it is; Build and Wardrobe both call Place before they draw.
        mb.ClearLocal();
    }

    // ------------------------------------------------------------------ helpers

    static float Rand(int seed, int k) => Noise.Hash01(seed, k, 77);

    /// <summary>
    /// Puts four square legs around the origin of the current frame, standing on y = 0. The inset
    /// runs from the edge to the centre of a leg: a chair of 0.42 with inset 0.025 has legs at
    /// ±0.185, and with a leg size of 0.04 their outer faces end at 0.205, 5 mm inside the seat.
    /// </summary>
    static void Legs(MeshBuilder b, float w, float d, float inset, float height, float size)
    {
        float x = w * 0.5f - inset, z = d * 0.5f - inset;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.BoxOn(new Vector3(sx * x, 0, sz * z), new Vector3(size, height, size));
    }

    /// <summary>Drawer or door fronts across a face at z: a dark backing with panels slightly proud and small gaps.</summary>
    static void Fronts(ModelBuilder mb, Material panel, float x0, float x1, float y0, float y1, float z, int columns, int rowsCount, bool knobs, bool handlesAtTop = false)
    {
        // Taken off each side of each panel, so neighbouring panels stand 12 mm apart and the
        // outer ones 6 mm inside the given rectangle. That is where the dark backing shows.
        float gap = 0.006f;
        // Both counts are divisors and must be at least 1. For example, a nightstand 0.5 wide
        // passes x from -0.19 to 0.19 and y from 0.14 to 0.49 with 1 column and 2 rows: cells of
        // 0.38 by 0.175, and panels of 0.368 by 0.163 after the gaps.
        float cw = (x1 - x0) / columns, rh = (y1 - y0) / rowsCount;
        // the backing stands 2 mm proud of the face it covers: in the same plane the two would fight in the gaps
        mb[M.BlackPlastic].Box(new Vector3(x0, y0, z - 0.002f), new Vector3(x1, y1, z + 0.002f), BoxFaces.PosZ);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rowsCount; r++)
            {
                float a = x0 + c * cw + gap, bx = x0 + (c + 1) * cw - gap, ya = y0 + r * rh + gap, yb = y0 + (r + 1) * rh - gap;
                // The panel's front ends 14 mm ahead of the backing. Its rear face is left out
                // because it lies against the cabinet, where nobody can see it.
                mb[panel].Box(new Vector3(a, ya, z), new Vector3(bx, yb, z + 0.016f), BoxFaces.All & ~BoxFaces.NegZ);
                // Tall doors below a worktop are gripped near their upper edge, 5 cm down; drawers
                // and the rest have the handle at mid-height.
                float hy = handlesAtTop ? yb - 0.05f : (ya + yb) * 0.5f;
                // A knob is 2 cm deep and centred at z + 0.026, so it starts exactly on the
                // panel's front at z + 0.016. The bar of the other branch starts at z + 0.0225 and
                // so floats 6.5 mm clear of the panel; it is 40% of the panel's width, capped at
                // 0.12, which is reached from 0.3 m upwards.
                if (knobs) mb[M.LampBrass].BoxAt(new Vector3((a + bx) * 0.5f, hy, z + 0.026f), new Vector3(0.03f, 0.03f, 0.02f));
                else mb[M.Chrome].BoxAt(new Vector3((a + bx) * 0.5f, hy, z + 0.03f), new Vector3(Math.Min(0.12f, (bx - a) * 0.4f), 0.015f, 0.015f));
            }
    }

    // ------------------------------------------------------------------ bedroom

    static void Bed(ModelBuilder mb, float w, float d, Material blanket)
    {
        // The head is at the back, against the wall, so the tall board goes at negative z and the
        // low one at positive z. Only the cap boards on top of them use the full width; the rest
        // of the frame stays 1 cm inside on each side.
        float back = -d * 0.5f, front = d * 0.5f;
        var wood = mb[M.Walnut];
        // frame: legs, side rails, head and foot boards
        Legs(wood, w - 0.02f, d - 0.02f, 0.04f, 0.22f, 0.07f);
        wood.Box(new Vector3(-w * 0.5f + 0.01f, 0.2f, back + 0.06f), new Vector3(-w * 0.5f + 0.05f, 0.38f, front - 0.03f));
        wood.Box(new Vector3(w * 0.5f - 0.05f, 0.2f, back + 0.06f), new Vector3(w * 0.5f - 0.01f, 0.38f, front - 0.03f));
        wood.Box(new Vector3(-w * 0.5f + 0.01f, 0f, back), new Vector3(w * 0.5f - 0.01f, 1.0f, back + 0.07f));
        wood.Box(new Vector3(-w * 0.5f, 1.0f, back), new Vector3(w * 0.5f, 1.05f, back + 0.08f));
        wood.Box(new Vector3(-w * 0.5f + 0.01f, 0f, front - 0.06f), new Vector3(w * 0.5f - 0.01f, 0.55f, front - 0.01f));
        wood.Box(new Vector3(-w * 0.5f, 0.55f, front - 0.07f), new Vector3(w * 0.5f, 0.58f, front));
        // mattress, blanket folded back at the head, pillows
        float mw = w - 0.1f, mz0 = back + 0.08f, mz1 = front - 0.07f;
        // Centred at 0.47 and 0.2 thick, the mattress spans 0.37 to 0.57 and sinks 1 cm between
        // the side rails, whose tops are at 0.38, so no slit opens under it.
        mb[M.Linen].RoundedBox(new Vector3(0, 0.47f, (mz0 + mz1) * 0.5f), new Vector3(mw, 0.2f, mz1 - mz0), 0.05f, 2);
        // The blanket starts a third of the way down. With a depth of 2 m the mattress runs from
        // -0.92 to 0.93, so the blanket begins near -0.31 and leaves the head end to the pillows.
        float bz0 = mz0 + (mz1 - mz0) * 0.33f;
        // Its top at 0.6 lies 3 cm over the mattress, it hangs 2.5 cm over each side, and it runs
        // 1 cm into the foot board so that its end never shows.
        mb[blanket].RoundedBox(new Vector3(0, 0.5f, (bz0 + mz1 + 0.02f) * 0.5f), new Vector3(mw + 0.05f, 0.2f, mz1 + 0.02f - bz0), 0.04f, 2);
        mb[blanket].RoundedBox(new Vector3(0, 0.59f, bz0 + 0.12f), new Vector3(mw + 0.05f, 0.05f, 0.24f), 0.02f, 1);
        int pillows = w > 1.2f ? 2 : 1;
        // Pillows share the mattress width less 5 cm at each end. A bed 1.6 wide has a mattress of
        // 1.5, so each of two pillows gets 0.7 and their centres fall at -0.35 and 0.35; a bed of
        // 1.2 or less gets one in the middle.
        float pw = (mw - 0.1f) / pillows;
        for (int i = 0; i < pillows; i++)
        {
            float x = -mw * 0.5f + 0.05f + pw * (i + 0.5f);
            // The local frame sits at the pillow's centre, which is why the pillow is drawn at
            // zero. The two are turned by -4 and 5 degrees to look less regular, and both are
            // tilted by 12 so that they lean on the head board.
            mb.SetLocal(new Vector3(x, 0.64f, mz0 + 0.22f), (i == 0 ? -4f : 5f), -12f);
            mb[M.Linen].RoundedBox(Vector3.Zero, new Vector3(pw - 0.06f, 0.13f, 0.36f), 0.06f, 2);
            mb.ClearLocal();
        }
        // Two boxes give the bed its blocking shape: one as high as the bedding over the whole
        // footprint, and a thin one of 1.05 for the head board. A single tall box would also block
        // the empty space over the mattress.
        mb.ColliderOn(new Vector3(0, 0, 0), new Vector3(w, 0.62f, d));
        mb.ColliderOn(new Vector3(0, 0, back + 0.04f), new Vector3(w, 1.05f, 0.08f));
    }

    static void Nightstand(ModelBuilder mb, float w, float d)
    {
        // The cabinet stands 2 cm off the wall and ends 8 cm short of the footprint's front, which
        // leaves room for the overhanging top and for the knobs, which stick out 36 mm.
        float bw = w - 0.06f, bd = d - 0.1f, z0 = -d * 0.5f + 0.02f;
        var wood = mb[M.Walnut];
        Legs(wood, bw, bd, 0.03f, 0.1f, 0.04f);
        wood.Box(new Vector3(-bw * 0.5f, 0.1f, z0), new Vector3(bw * 0.5f, 0.52f, z0 + bd));
        wood.Box(new Vector3(-bw * 0.5f - 0.01f, 0.52f, z0 - 0.005f), new Vector3(bw * 0.5f + 0.01f, 0.56f, z0 + bd + 0.015f));
        Fronts(mb, M.Oak, -bw * 0.5f + 0.03f, bw * 0.5f - 0.03f, 0.14f, 0.49f, z0 + bd, 1, 2, true);
        // an alarm clock and a book
        mb[M.BlackPlastic].BoxOn(new Vector3(bw * 0.25f, 0.56f, 0.02f), new Vector3(0.1f, 0.07f, 0.05f));
        // The tint belongs to the mesh builder and stays set until changed, so it goes back to
        // white after the book; otherwise later geometry in the same material would come out in
        // this red.
        mb[M.Books].color = new Color(0.45f, 0.15f, 0.12f);
        mb[M.Books].BoxOn(new Vector3(-bw * 0.2f, 0.56f, 0.04f), new Vector3(0.14f, 0.03f, 0.2f));
        mb[M.Books].color = Color.white;
        mb.ColliderOn(new Vector3(0, 0, z0 + bd * 0.5f), new Vector3(bw + 0.02f, 0.56f, bd + 0.02f));
    }

    // ------------------------------------------------------------------ living room

    static void Sofa(ModelBuilder mb, float w, float d, Material fabric, int seed)
    {
        // Armchairs come through here too, so the measures follow from the width and depth. The
        // frame is pulled in 4 cm at the back and front, and the other z values are counted from
        // these two edges.
        float back = -d * 0.5f + 0.04f, front = d * 0.5f - 0.04f, depth = front - back;
        float arm = 0.18f, inner = w - 2f * arm;
        Legs(mb[M.Walnut], w - 0.06f, depth - 0.06f, 0.03f, 0.1f, 0.05f);
        var f = mb[fabric];
        f.RoundedBox(new Vector3(0, 0.25f, (back + front) * 0.5f), new Vector3(w - 0.04f, 0.3f, depth), 0.04f, 2);              // base
        f.RoundedBox(new Vector3(0, 0.62f, back + 0.12f), new Vector3(w - 0.04f, 0.62f, 0.24f), 0.08f, 2);                         // back
        f.RoundedBox(new Vector3(-w * 0.5f + arm * 0.5f, 0.45f, (back + front) * 0.5f), new Vector3(arm, 0.42f, depth), 0.07f, 2); // arms
        f.RoundedBox(new Vector3(w * 0.5f - arm * 0.5f, 0.45f, (back + front) * 0.5f), new Vector3(arm, 0.42f, depth), 0.07f, 2);
        // One seat cushion per 0.7 m between the arms, rounded. A sofa 2 m wide has 1.64 inside,
        // giving 2 cushions of 0.82. The lower bound of 1 matters for a very narrow armchair,
        // where rounding would give 0 and the next line divides by it.
        int seats = Math.Max(1, (int)MathF.Round(inner / 0.7f));
        float sw = inner / seats;
        for (int i = 0; i < seats; i++)
        {
            float x = -inner * 0.5f + sw * (i + 0.5f);
            // The back rest takes the first 0.24 of the depth, so a cushion is centred in what
            // remains and is 2 cm smaller than its share both ways, which leaves a visible seam.
            f.RoundedBox(new Vector3(x, 0.47f, back + 0.24f + (depth - 0.24f) * 0.5f), new Vector3(sw - 0.02f, 0.14f, depth - 0.26f), 0.05f, 2);
        }
        // a throw cushion leaning in a corner
        float cx = (Rand(seed, 1) > 0.5f ? -1f : 1f) * (inner * 0.5f - 0.22f);
        // The draw with key 1 chose the side and the one with key 2 turns the cushion by -10 to 10
        // degrees. The fixed tilt of -20 lays it against the back rest, and its centre stays 22 cm
        // in from the arm.
        mb.SetLocal(new Vector3(cx, 0.7f, back + 0.32f), Rand(seed, 2) * 20f - 10f, -20f, 8f);
        mb[M.CushionFabric].RoundedBox(Vector3.Zero, new Vector3(0.38f, 0.36f, 0.12f), 0.06f, 2);
        mb.ClearLocal();
        // The seat block stops at 0.55 and the back block at 0.93, so the space above the seat
        // stays free.
        mb.ColliderOn(new Vector3(0, 0, (back + front) * 0.5f), new Vector3(w - 0.04f, 0.55f, depth));
        mb.ColliderOn(new Vector3(0, 0, back + 0.12f), new Vector3(w - 0.04f, 0.93f, 0.24f));
    }

    static void CoffeeTable(ModelBuilder mb, float w, float d, int seed)
    {
        float tw = w - 0.1f, td = d - 0.1f;
        var wood = mb[M.Walnut];
        // The legs end at 0.41, where the 4 cm top begins; the magazines below start at 0.12,
        // which is the upper face of the lower shelf. Moving one of these heights means moving the
        // others.
        Legs(wood, tw, td, 0.04f, 0.41f, 0.05f);
        wood.Box(new Vector3(-tw * 0.5f, 0.41f, -td * 0.5f), new Vector3(tw * 0.5f, 0.45f, td * 0.5f));
        wood.Box(new Vector3(-tw * 0.5f + 0.05f, 0.1f, -td * 0.5f + 0.05f), new Vector3(tw * 0.5f - 0.05f, 0.12f, td * 0.5f - 0.05f));
        // magazines on the lower shelf and a cup on top
        var books = mb[M.Books];
        for (int i = 0; i < 3; i++)
        {
            books.color = Color.Lerp(new Color(0.7f, 0.65f, 0.5f), new Color(0.3f, 0.35f, 0.5f), Rand(seed, i));
            // Each magazine is 6 mm thick and lies 6 mm higher than the one before, so they touch
            // without overlapping, while the 2 cm shift in x and z fans them out.
            books.BoxOn(new Vector3(-0.1f + i * 0.02f, 0.12f + i * 0.006f, 0.02f * i), new Vector3(0.22f, 0.006f, 0.3f));
        }
        books.color = Color.white;
        mb[M.Porcelain].Bowl(new Vector3(tw * 0.2f, 0.45f, -0.05f), 0.04f, 0.09f, 0.04f, 12);
        mb.ColliderOn(Vector3.Zero, new Vector3(tw, 0.45f, td));
    }

    static void TvStand(ModelBuilder mb, float w, float d)
    {
        float cw = w - 0.1f, cd = d - 0.12f, z0 = -d * 0.5f + 0.03f;
        var wood = mb[M.Walnut];
        Legs(wood, cw, cd, 0.03f, 0.08f, 0.04f);
        wood.Box(new Vector3(-cw * 0.5f, 0.08f, z0), new Vector3(cw * 0.5f, 0.5f, z0 + cd));
        Fronts(mb, M.Oak, -cw * 0.5f + 0.03f, cw * 0.5f - 0.03f, 0.11f, 0.47f, z0 + cd, 3, 1, true);
        // an old tube television with a grey screen and an aerial
        var tv = mb[M.BlackPlastic];
        // The set is centred 2 cm behind the middle of the stand. Screen, controls, aerial and the
        // second blocking box are all placed from this one value.
        float tz = z0 + cd * 0.5f - 0.02f;
        tv.BoxOn(new Vector3(0, 0.5f, tz), new Vector3(0.62f, 0.5f, 0.42f));
        // The case is 0.42 deep, so its front lies at tz + 0.21, where the screen starts. The
        // screen is off centre, from -0.25 to 0.2, to leave room for the control strip between
        // 0.23 and 0.28.
        mb[M.Screen].Box(new Vector3(-0.25f, 0.56f, tz + 0.21f), new Vector3(0.2f, 0.93f, tz + 0.225f));
        tv.BoxAt(new Vector3(0.255f, 0.7f, tz + 0.215f), new Vector3(0.05f, 0.2f, 0.01f));
        mb.SetLocal(new Vector3(0, 1.0f, tz), 0f, 0f, 25f);
        // Both aerial rods grow from the middle of the set's top at y = 1.0. Each gets its own
        // local frame given in piece coordinates, tilted 25 degrees one way and 30 the other, and
        // the frame is cleared after the second.
        mb[M.Chrome].BoxOn(Vector3.Zero, new Vector3(0.01f, 0.45f, 0.01f));
        mb.SetLocal(new Vector3(0, 1.0f, tz), 0f, 0f, -30f);
        mb[M.Chrome].BoxOn(Vector3.Zero, new Vector3(0.01f, 0.45f, 0.01f));
        mb.ClearLocal();
        // a video player under it
        tv.BoxOn(new Vector3(0, 0.5f, tz + 0.1f - 0.3f), new Vector3(0.01f, 0.01f, 0.01f));
        mb.ColliderOn(new Vector3(0, 0, z0 + cd * 0.5f), new Vector3(cw, 0.5f, cd));
        // The television has its own box because it is narrower than a wide stand; together the
        // two block up to 1.0 m.
        mb.ColliderOn(new Vector3(0, 0.5f, tz), new Vector3(0.62f, 0.5f, 0.42f));
    }

    static void Bookcase(ModelBuilder mb, float w, float d, string roomName, int seed)
    {
        // The room decides the contents: towels for a bathroom, dishes for a dining room, books
        // anywhere else. If a name held both words, the bathroom would win, since it is tested
        // first below and also sets the height and the wood.
        bool bath = roomName.Contains("bath"), dishes = roomName.Contains("dining");
        float h = bath ? 1.6f : 2.0f, bd = MathF.Min(d - 0.1f, 0.36f), z0 = -d * 0.5f + 0.02f, t = 0.03f;
        var frame = mb[bath ? M.PaintedWood : M.Walnut];
        frame.Box(new Vector3(-w * 0.5f + 0.02f, 0, z0), new Vector3(-w * 0.5f + 0.02f + t, h, z0 + bd));
        frame.Box(new Vector3(w * 0.5f - 0.02f - t, 0, z0), new Vector3(w * 0.5f - 0.02f, h, z0 + bd));
        frame.Box(new Vector3(-w * 0.5f + 0.02f, h - t, z0), new Vector3(w * 0.5f - 0.02f, h, z0 + bd + 0.01f));
        frame.Box(new Vector3(-w * 0.5f + 0.02f, 0, z0), new Vector3(w * 0.5f - 0.02f, 0.08f, z0 + bd));
        // Only the face towards the room is made, because the rest of the back panel is against
        // the wall or hidden by the frame.
        mb[M.Oak].Box(new Vector3(-w * 0.5f + 0.05f, 0.08f, z0), new Vector3(w * 0.5f - 0.05f, h - t, z0 + 0.012f), BoxFaces.PosZ);
        float x0 = -w * 0.5f + 0.02f + t, x1 = w * 0.5f - 0.02f - t;
        int shelves = bath ? 4 : 5;
        // Distance from one shelf to the next, between the 0.08 plinth and the underside of the
        // top. A bookcase of 2.0 m with 5 shelves gives 0.378; the bathroom one, 1.6 m with 4,
        // gives 0.3725.
        float step = (h - 0.08f - t) / shelves;
        for (int s = 0; s < shelves; s++)
        {
            float y = 0.08f + s * step;
            // The lowest shelf is the plinth itself, so it gets no board. The others hang 2 cm
            // below y, which keeps y the surface on which the contents stand.
            if (s > 0) frame.Box(new Vector3(x0, y - 0.02f, z0 + 0.012f), new Vector3(x1, y, z0 + bd));
            // Contents start 2 cm from the back, in front of the back panel. The height passed on
            // is less than the step because the next board takes 2 cm of it: books may reach 0.328
            // of the 0.378. The shelf number goes into the seed so that the rows differ.
            if (bath) Towels(mb, x0, x1, y, z0 + 0.02f, bd - 0.04f, seed + s);
            else if (dishes) Dishes(mb, x0, x1, y, z0 + 0.02f, bd - 0.04f, step - 0.04f, seed + s);
            else BookRow(mb, x0, x1, y, z0 + 0.02f, bd - 0.03f, step - 0.05f, seed + s * 13);
        }
        mb.ColliderOn(new Vector3(0, 0, z0 + bd * 0.5f), new Vector3(w - 0.04f, h, bd));
    }

    /// <summary>
    /// The count must stay at 8: BookRow picks one with a mask of 7 and Desk with a literal 8, so a
    /// shorter list would be indexed past its end and the extra colours of a longer one would not
    /// be reached there.
    /// </summary>
    static readonly Color[] BookColors =
    {
        new(0.45f, 0.12f, 0.1f), new(0.15f, 0.22f, 0.35f), new(0.18f, 0.3f, 0.18f), new(0.55f, 0.45f, 0.25f),
        new(0.25f, 0.2f, 0.15f), new(0.6f, 0.58f, 0.5f), new(0.12f, 0.12f, 0.12f), new(0.4f, 0.3f, 0.45f),
    };

    static void BookRow(ModelBuilder mb, float x0, float x1, float y, float z0, float depth, float maxHeight, int seed)
    {
        var books = mb[M.Books];
        float x = x0 + 0.01f;
        int k = 0;
        // Up to 35 cm at the right end stays empty, a different amount for each row, so that the
        // shelves do not look packed by a machine.
        float stop = x1 - (Rand(seed, 99) * 0.35f);
        while (x < stop - 0.03f)
        {
            // Each book draws its own sizes from keys made of k: 2.2 to 6.2 cm thick, 17 to 31 cm
            // high but no higher than the shelf allows, and 75 to 100% of the depth.
            float bw = 0.022f + Rand(seed, k * 3) * 0.04f;
            float bh = MathF.Min(maxHeight, 0.17f + Rand(seed, k * 3 + 1) * 0.14f);
            float bdp = depth * (0.75f + Rand(seed, k * 3 + 2) * 0.25f);
            // Scaling the draw gives an index from 0 to 7; the remainder covers a draw of exactly
            // 1, which would give 8 and now wraps to 0.
            books.color = BookColors[(int)(Rand(seed, k * 7 + 5) * BookColors.Length) % BookColors.Length];
            // A draw above 0.93 lays a pile down instead of standing a book up, provided 25 cm are
            // left before the side panel. The pile reaches from x + 0.01 to x + 0.23, so it needs
            // the larger step of 0.26.
            if (Rand(seed, k * 11) > 0.93f && x + 0.25f < x1)
            {
                // a small pile lying flat
                for (int i = 0; i < 3; i++) books.BoxOn(new Vector3(x + 0.12f, y + i * 0.035f, z0 + bdp * 0.5f), new Vector3(0.22f - i * 0.02f, 0.034f, bdp - i * 0.01f));
                x += 0.26f;
            }
            else
            {
                // standing on the shelf with its back to the case's back: neither face can be seen
                books.Box(new Vector3(x, y, z0), new Vector3(x + bw - 0.002f, y + bh, z0 + bdp), BoxFaces.All & ~BoxFaces.NegY & ~BoxFaces.NegZ);
                // The step is the full thickness while the book is drawn 2 mm thinner, so a fine
                // dark line separates neighbours.
                x += bw;
            }
            k++;
        }
        // the last one leans against the row
        if (x + 0.06f < x1)
        {
            // The book turns about its lower corner, placed 5 mm after the row, and so is drawn
            // from the local origin. It is skipped when less than 6 cm remain.
            mb.SetLocal(new Vector3(x + 0.005f, y, z0), 0f, 0f, -18f);
            books.color = BookColors[seed & 7];
            books.Box(new Vector3(0, 0, 0), new Vector3(0.03f, MathF.Min(maxHeight - 0.02f, 0.24f), depth * 0.85f));
            mb.ClearLocal();
        }
        // Towels, Dishes and BookRow each restore what they tint, because a builder is shared by
        // the pieces that use its material.
        books.color = Color.white;
    }

    static void Towels(ModelBuilder mb, float x0, float x1, float y, float z0, float depth, int seed)
    {
        var linen = mb[M.Linen];
        float x = x0 + 0.03f;
        // Stacks are 0.28 wide and 0.33 apart. Stopping 0.3 before the end keeps the last one at
        // least 2 cm clear of the side panel; a case too narrow for that stays empty.
        while (x < x1 - 0.3f)
        {
            // The position in whole centimetres serves as the key, so neighbouring stacks draw
            // separate colours without a counter.
            linen.color = Rand(seed, (int)(x * 100)) > 0.5f ? new Color(0.85f, 0.85f, 0.82f) : new Color(0.55f, 0.62f, 0.7f);
            // Gives 2, 3 or 4 towels for a draw below 1. Each is 6 cm thick, so a stack of 4
            // reaches about 0.25 and fits under the next shelf of a bathroom case at 0.3725.
            int n = 2 + (int)(Rand(seed, (int)(x * 77)) * 3f);
            for (int i = 0; i < n; i++) linen.RoundedBox(new Vector3(x + 0.14f, y + 0.035f + i * 0.06f, z0 + depth * 0.5f), new Vector3(0.28f, 0.06f, depth * 0.9f), 0.025f, 1);
            x += 0.33f;
        }
        linen.color = Color.white;
    }

    static void Dishes(ModelBuilder mb, float x0, float x1, float y, float z0, float depth, float height, int seed)
    {
        var china = mb[M.Porcelain];
        float x = x0 + 0.12f;
        int k = 0;
        while (x < x1 - 0.1f)
        {
            // Each 20 cm slot holds either one plate or two bowls. The plate's centre is raised by
            // its radius of 0.11 and tilted 78 degrees, so its rim meets the shelf; the bowls
            // stand one behind the other, 10 cm apart.
            if (Rand(seed, k) > 0.5f)
            {
                // plates standing on their rims along the back
                mb.SetLocal(new Vector3(x, y + 0.11f, z0 + 0.03f), 0f, 78f, 0f);
                mb[M.Porcelain].Cylinder(Vector3.Zero, 0.11f, 0.012f, 16);
                mb.ClearLocal();
            }
            else
            {
                for (int i = 0; i < 2; i++) china.Bowl(new Vector3(x, y, z0 + depth * 0.5f + (i - 0.5f) * 0.1f), 0.04f, 0.08f, 0.04f, 10);
            }
            x += 0.2f;
            k++;
        }
    }

    static void Dresser(ModelBuilder mb, float w, float d, int seed)
    {
        // However deep the footprint is, the body is at most 0.46 deep and stays against the wall,
        // so the surplus remains free floor in front. The blocking box uses the same measure.
        float bw = w - 0.06f, bd = MathF.Min(d - 0.06f, 0.46f), z0 = -d * 0.5f + 0.02f;
        var wood = mb[M.Walnut];
        Legs(wood, bw, bd, 0.03f, 0.1f, 0.05f);
        wood.Box(new Vector3(-bw * 0.5f, 0.1f, z0), new Vector3(bw * 0.5f, 0.82f, z0 + bd));
        wood.Box(new Vector3(-bw * 0.5f - 0.015f, 0.82f, z0 - 0.01f), new Vector3(bw * 0.5f + 0.015f, 0.86f, z0 + bd + 0.02f));
        // Width selects the form: from 1.9 m a sideboard with 3 columns, a drawer row over tall
        // doors; from 1.2 m two columns of three drawers; below that a single column.
        bool sideboard = w >= 1.9f;
        int cols = sideboard ? 3 : w >= 1.2f ? 2 : 1;
        if (sideboard)
        {
            Fronts(mb, M.Oak, -bw * 0.5f + 0.03f, bw * 0.5f - 0.03f, 0.62f, 0.79f, z0 + bd, cols, 1, true);
            // The doors end at 0.6 and the drawers start at 0.62, both with the same column count
            // so that their gaps line up.
            Fronts(mb, M.Oak, -bw * 0.5f + 0.03f, bw * 0.5f - 0.03f, 0.13f, 0.6f, z0 + bd, cols, 1, true, handlesAtTop: true);
        }
        else Fronts(mb, M.Oak, -bw * 0.5f + 0.03f, bw * 0.5f - 0.03f, 0.13f, 0.79f, z0 + bd, cols, 3, true);
        // things on top: a vase, a frame, a bowl
        float x = -bw * 0.3f;
        mb[M.Porcelain].Cylinder(new Vector3(x, 0.86f, z0 + bd * 0.45f), 0.06f, 0.18f, 12, true, false, 0.035f);
        mb[M.LampBrass].BoxOn(new Vector3(bw * 0.25f, 0.86f, z0 + 0.08f), new Vector3(0.16f, 0.21f, 0.015f));
        mb[M.Screen].BoxOn(new Vector3(bw * 0.25f, 0.885f, z0 + 0.088f), new Vector3(0.12f, 0.16f, 0.002f));
        // Only some dressers carry the bowl: it appears when the draw for key 3 is above 0.4.
        if (Rand(seed, 3) > 0.4f) mb[M.Walnut].Cylinder(new Vector3(0.05f, 0.86f, z0 + bd * 0.55f), 0.1f, 0.05f, 14, true, false, 0.12f);
        mb.ColliderOn(new Vector3(0, 0, z0 + bd * 0.5f), new Vector3(bw + 0.03f, 0.86f, bd + 0.03f));
    }

    static void Desk(ModelBuilder mb, float w, float d, int seed)
    {
        float tw = w - 0.06f, td = d - 0.06f, z0 = -d * 0.5f + 0.02f;
        var wood = mb[M.Pine];
        wood.Box(new Vector3(-tw * 0.5f, 0.73f, z0), new Vector3(tw * 0.5f, 0.77f, z0 + td));
        // legs on the left, a drawer block on the right
        wood.BoxOn(new Vector3(-tw * 0.5f + 0.04f, 0, z0 + 0.04f), new Vector3(0.05f, 0.73f, 0.05f));
        wood.BoxOn(new Vector3(-tw * 0.5f + 0.04f, 0, z0 + td - 0.04f), new Vector3(0.05f, 0.73f, 0.05f));
        // The drawer block has a fixed width of 0.42 measured from the right edge, so a wider desk
        // gains knee room and not bigger drawers.
        float bx0 = tw * 0.5f - 0.42f;
        wood.Box(new Vector3(bx0, 0.02f, z0), new Vector3(tw * 0.5f, 0.73f, z0 + td - 0.02f));
        // The front plane repeats the block's own front, 2 cm behind the edge of the top. If the
        // block moves, this z has to move with it.
        Fronts(mb, M.PaintedWood, bx0 + 0.02f, tw * 0.5f - 0.02f, 0.05f, 0.7f, z0 + td - 0.02f, 1, 3, true);
        // exercise books and loose sheets
        var books = mb[M.Books];
        for (int i = 0; i < 4; i++)
        {
            books.color = BookColors[(int)(Rand(seed, i) * 8) % 8];
            // Books are 17 mm thick but 18 mm apart, and each is 1 cm shorter than the one below,
            // so the edges of the pile stay visible.
            books.BoxOn(new Vector3(-tw * 0.3f, 0.77f + i * 0.018f, z0 + td * 0.5f), new Vector3(0.21f, 0.017f, 0.3f - i * 0.01f));
        }
        books.color = Color.white;
        mb.SetLocal(new Vector3(0.05f, 0.771f, z0 + td * 0.55f), 12f);
        // The sheet lies 1 mm above the top at 0.77, because two faces in one plane would flicker.
        // It is turned 12 degrees about its middle.
        mb[M.Linen].BoxOn(Vector3.Zero, new Vector3(0.21f, 0.002f, 0.297f));
        mb.ClearLocal();
        mb.ColliderOn(new Vector3(0, 0, z0 + td * 0.5f), new Vector3(tw, 0.77f, td));
    }

    static void ToyChest(ModelBuilder mb, float w, float d)
    {
        // Same setback as the television stand: 3 cm behind, 9 cm in front, which leaves space for
        // the brass clasps and the overhang of the lid.
        float cw = w - 0.1f, cd = d - 0.12f, z0 = -d * 0.5f + 0.03f;
        mb[M.Pine].Box(new Vector3(-cw * 0.5f, 0, z0), new Vector3(cw * 0.5f, 0.45f, z0 + cd));
        mb[M.PaintedWood].Box(new Vector3(-cw * 0.5f - 0.01f, 0.45f, z0 - 0.01f), new Vector3(cw * 0.5f + 0.01f, 0.5f, z0 + cd + 0.01f));
        foreach (float x in new[] { -cw * 0.5f, cw * 0.5f - 0.06f })
            mb[M.LampBrass].Box(new Vector3(x, 0.3f, z0 + cd), new Vector3(x + 0.06f, 0.44f, z0 + cd + 0.005f));
        // a worn teddy bear sitting on the lid
        var bear = mb[M.CushionFabric];
        bear.color = new Color(0.6f, 0.42f, 0.26f);
        float bz = z0 + cd * 0.5f;
        // The body spans 0.51 to 0.75, just over the lid at 0.5. The other parts are placed from
        // bz, the middle of the chest, so the bear moves as one with it.
        bear.RoundedBox(new Vector3(0, 0.63f, bz), new Vector3(0.2f, 0.24f, 0.16f), 0.07f, 2);
        bear.RoundedBox(new Vector3(0, 0.82f, bz + 0.01f), new Vector3(0.16f, 0.15f, 0.14f), 0.07f, 2);
        bear.RoundedBox(new Vector3(-0.06f, 0.9f, bz), new Vector3(0.05f, 0.05f, 0.03f), 0.02f, 1);
        bear.RoundedBox(new Vector3(0.06f, 0.9f, bz), new Vector3(0.05f, 0.05f, 0.03f), 0.02f, 1);
        bear.RoundedBox(new Vector3(-0.07f, 0.55f, bz + 0.09f), new Vector3(0.07f, 0.07f, 0.14f), 0.03f, 1);
        bear.RoundedBox(new Vector3(0.07f, 0.55f, bz + 0.09f), new Vector3(0.07f, 0.07f, 0.14f), 0.03f, 1);
        bear.color = Color.white;
        mb[M.Screen].BoxAt(new Vector3(-0.035f, 0.84f, bz + 0.08f), new Vector3(0.02f, 0.02f, 0.01f));
        mb[M.Screen].BoxAt(new Vector3(0.035f, 0.84f, bz + 0.08f), new Vector3(0.02f, 0.02f, 0.01f));
        // Only the chest and its lid block; the bear is for show.
        mb.ColliderOn(new Vector3(0, 0, z0 + cd * 0.5f), new Vector3(cw, 0.5f, cd));
    }

    // ------------------------------------------------------------------ dining and kitchen

    static void Table(ModelBuilder mb, float w, float d, float h, Material wood, bool runner)
    {
        float tw = w - 0.06f, td = d - 0.06f;
        var b = mb[wood];
        b.Box(new Vector3(-tw * 0.5f, h - 0.04f, -td * 0.5f), new Vector3(tw * 0.5f, h, td * 0.5f));
        b.Box(new Vector3(-tw * 0.5f + 0.05f, h - 0.12f, -td * 0.5f + 0.05f), new Vector3(tw * 0.5f - 0.05f, h - 0.04f, td * 0.5f - 0.05f));
        // The legs stop where the top begins, at h - 0.04. Their inset of 0.06 puts them under the
        // frame drawn above, whose outer edge is 0.05 in, so the frame appears to join them.
        Legs(b, tw, td, 0.06f, h - 0.04f, 0.07f);
        if (runner)
        {
            // The runner is 4 mm thick and the candlestick and bowl start at the table's height h,
            // so their feet pass through the cloth and no gap shows under them.
            mb[M.Linen].BoxOn(new Vector3(0, h, 0), new Vector3(tw * 0.8f, 0.004f, 0.4f));
            // candlesticks and a fruit bowl
            mb[M.LampBrass].Cylinder(new Vector3(-tw * 0.25f, h, 0), 0.04f, 0.02f, 10);
            mb[M.LampBrass].Cylinder(new Vector3(-tw * 0.25f, h, 0), 0.012f, 0.22f, 8);
            // The candle starts at h + 0.22, the top of the stem, and ends at h + 0.3, which is
            // 1.06 m for a table of 0.76.
            mb[M.Linen].Cylinder(new Vector3(-tw * 0.25f, h + 0.22f, 0), 0.012f, 0.08f, 8);
            mb[M.Porcelain].Bowl(new Vector3(tw * 0.2f, h, 0.02f), 0.06f, 0.07f, 0.13f, 14);
        }
        else
        {
            mb[M.Porcelain].Cylinder(new Vector3(0.1f, h, 0.05f), 0.12f, 0.015f, 16);
            mb[M.Porcelain].Bowl(new Vector3(-0.25f, h, -0.1f), 0.04f, 0.09f, 0.04f, 12);
        }
        mb.ColliderOn(Vector3.Zero, new Vector3(tw, h, td));
    }

    static void Chair(ModelBuilder mb, Material wood)
    {
        var b = mb[wood];
        // A chair has one fixed size and ignores the footprint given for the piece. Its back rest
        // is at negative z, so the heading of the piece decides which way the sitter faces.
        float s = 0.42f, seat = 0.45f;
        Legs(b, s, s, 0.025f, seat - 0.03f, 0.04f);
        b.Box(new Vector3(-s * 0.5f, seat - 0.03f, -s * 0.5f), new Vector3(s * 0.5f, seat, s * 0.5f));
        // back posts, top rail and two slats at the back (away from the table)
        b.Box(new Vector3(-s * 0.5f + 0.005f, seat, -s * 0.5f + 0.005f), new Vector3(-s * 0.5f + 0.045f, 0.95f, -s * 0.5f + 0.045f));
        b.Box(new Vector3(s * 0.5f - 0.045f, seat, -s * 0.5f + 0.005f), new Vector3(s * 0.5f - 0.005f, 0.95f, -s * 0.5f + 0.045f));
        b.Box(new Vector3(-s * 0.5f + 0.005f, 0.85f, -s * 0.5f + 0.01f), new Vector3(s * 0.5f - 0.005f, 0.95f, -s * 0.5f + 0.04f));
        b.Box(new Vector3(-s * 0.5f + 0.005f, 0.65f, -s * 0.5f + 0.015f), new Vector3(s * 0.5f - 0.005f, 0.7f, -s * 0.5f + 0.035f));
        mb[M.CushionFabric].RoundedBox(new Vector3(0, seat + 0.02f, 0.01f), new Vector3(s - 0.04f, 0.04f, s - 0.05f), 0.015f, 1);
        mb.ColliderOn(Vector3.Zero, new Vector3(s, 0.95f, s));
    }

    static void Counter(ModelBuilder mb, float w, float d, bool wallCabinets, bool sink, int seed)
    {
        // The front is set 3 cm beyond the footprint, but the body ends 3 cm behind it, exactly at
        // d/2. The doors and the overhanging worktop fill the difference, and the blocking box
        // includes it.
        float back = -d * 0.5f, front = d * 0.5f + 0.03f;
        var body = mb[M.CupboardPaint];
        // The front face is left out here because the doors' plane lies in it. Closed then adds a
        // face 4 mm further back, so that nothing shares a plane with the fronts.
        body.Box(new Vector3(-w * 0.5f, 0.1f, back), new Vector3(w * 0.5f, 0.88f, front - 0.03f), BoxFaces.All & ~BoxFaces.PosZ);
        Closed(mb, body, -w * 0.5f, w * 0.5f, 0.1f, 0.88f, back, front - 0.034f);
        mb[M.BlackPlastic].Box(new Vector3(-w * 0.5f, 0f, back), new Vector3(w * 0.5f, 0.1f, front - 0.08f));
        mb[M.Worktop].Box(new Vector3(-w * 0.5f, 0.88f, back), new Vector3(w * 0.5f, 0.92f, front + 0.01f));
        // One door per half metre, at least one. A counter of 1.8 m rounds 3.6 to 4 doors of about
        // 0.45 each. Drawers, lower doors and wall cabinets use this one count, which keeps their
        // gaps in line.
        int doors = Math.Max(1, (int)MathF.Round(w / 0.5f));
        Fronts(mb, M.CupboardPaint, -w * 0.5f + 0.005f, w * 0.5f - 0.005f, 0.7f, 0.865f, front - 0.03f, doors, 1, false);
        Fronts(mb, M.CupboardPaint, -w * 0.5f + 0.005f, w * 0.5f - 0.005f, 0.11f, 0.695f, front - 0.03f, doors, 1, false, handlesAtTop: true);
        if (sink)
        {
            // a steel sink under the window, with a tap
            float sw = MathF.Min(0.8f, w - 0.2f);
            // The sink is not cut into the worktop: it is a steel plate 5 mm thick with a dark
            // rectangle whose top, at 0.926, lies 1 mm above it and reads as the basin.
            mb[M.Chrome].Box(new Vector3(-sw * 0.5f, 0.92f, back + 0.08f), new Vector3(sw * 0.5f, 0.925f, front - 0.06f));
            mb[M.Screen].Box(new Vector3(-sw * 0.5f + 0.04f, 0.924f, back + 0.12f), new Vector3(sw * 0.5f - 0.04f, 0.926f, front - 0.1f));
            mb[M.Chrome].Cylinder(new Vector3(0, 0.925f, back + 0.05f), 0.018f, 0.28f, 10);
            mb[M.Chrome].Box(new Vector3(-0.012f, 1.17f, back + 0.04f), new Vector3(0.012f, 1.2f, back + 0.22f));
        }
        else
        {
            // jars, a bread bin, a kettle
            var china = mb[M.Porcelain];
            float x = -w * 0.5f + 0.12f;
            int k = 0;
            while (x < w * 0.5f - 0.1f)
            {
                // One draw decides both what stands here and, for a jar, its height of 0.16 to
                // 0.22. From 0.55 upwards the place stays empty. Each branch moves x forward,
                // which is what ends the loop, and k moves on so that the next place gets a new
                // draw.
                float r = Rand(seed, k);
                if (r < 0.3f) { china.color = new Color(0.7f, 0.6f, 0.45f); china.Cylinder(new Vector3(x, 0.92f, back + 0.12f), 0.05f, 0.16f + r * 0.2f, 12); x += 0.15f; }
                else if (r < 0.45f) { mb[M.Chrome].Cylinder(new Vector3(x + 0.05f, 0.92f, back + 0.16f), 0.09f, 0.2f, 14, true, true, 0.07f); x += 0.3f; }
                else if (r < 0.55f) { mb[M.Oak].BoxOn(new Vector3(x + 0.12f, 0.92f, back + 0.16f), new Vector3(0.36f, 0.02f, 0.24f)); x += 0.4f; }
                else x += 0.35f;
                k++;
            }
            // Jars tint the porcelain builder, which sinks, plates and bowls use as well, so it
            // returns to white even if no jar was drawn.
            china.color = Color.white;
        }
        if (wallCabinets)
        {
            float cz0 = back, cz1 = back + 0.32f;
            // The cabinet hangs 0.53 above the worktop and is 0.32 deep, less than the counter. As
            // below, the front face is omitted and Closed supplies one 4 mm behind the doors.
            mb[M.CupboardPaint].Box(new Vector3(-w * 0.5f, 1.45f, cz0), new Vector3(w * 0.5f, 2.15f, cz1 - 0.02f), BoxFaces.All & ~BoxFaces.PosZ);
            Closed(mb, mb[M.CupboardPaint], -w * 0.5f, w * 0.5f, 1.45f, 2.15f, cz0, cz1 - 0.024f);
            Fronts(mb, M.CupboardPaint, -w * 0.5f + 0.005f, w * 0.5f - 0.005f, 1.455f, 2.145f, cz1 - 0.02f, doors, 1, false);
            mb[M.CupboardPaint].Box(new Vector3(-w * 0.5f, 2.15f, cz0), new Vector3(w * 0.5f, 2.2f, cz1 + 0.01f));
        }
        // Just the lower part blocks; the wall cabinets have no box of their own.
        mb.ColliderOn(new Vector3(0, 0, (back + front) * 0.5f), new Vector3(w, 0.92f, front - back));
    }

    /// <summary>Closes a cabinet's body just behind its fronts (seen only through the gaps between them) and names it
    /// solid, so that the wall behind it is not drawn.</summary>
    static void Closed(ModelBuilder mb, MeshBuilder body, float x0, float x1, float y0, float y1, float back, float front)
    {
        // The corners run anticlockwise as seen from the room, matching the normal along +z.
        body.Quad(new Vector3(x0, y0, front), new Vector3(x1, y0, front), new Vector3(x1, y1, front), new Vector3(x0, y1, front), Vector3.UnitZ);
        // The region named solid ends at the quad just drawn and must not be larger than the
        // closed body, since the wall hidden by it is left out and a hole would be seen there.
        mb.Solid(new Vector3(x0, y0, back), new Vector3(x1, y1, front));
    }

    static void Stove(ModelBuilder mb, float w, float d)
    {
        float back = -d * 0.5f, front = d * 0.5f;
        // The cooker is at most 0.6 wide and centred; what remains is shared by the two sides.
        // With a width of 1.0 each side is 0.2 and its counter is centred at ±0.4. A strip of 5 cm
        // or less is left open.
        float sw = MathF.Min(w - 0.02f, 0.6f);
        // counter on both sides of a free-standing cooker
        float side = (w - sw) * 0.5f;
        if (side > 0.05f)
            foreach (float sx in new[] { -1f, 1f })
            {
                float cx = sx * (sw * 0.5f + side * 0.5f);
                mb[M.CupboardPaint].Box(new Vector3(cx - side * 0.5f, 0.1f, back), new Vector3(cx + side * 0.5f, 0.88f, front));
                mb[M.BlackPlastic].Box(new Vector3(cx - side * 0.5f, 0f, back), new Vector3(cx + side * 0.5f, 0.1f, front - 0.05f));
                mb[M.Worktop].Box(new Vector3(cx - side * 0.5f, 0.88f, back), new Vector3(cx + side * 0.5f, 0.92f, front + 0.04f));
            }
        mb[M.Enamel].Box(new Vector3(-sw * 0.5f, 0.02f, back + 0.02f), new Vector3(sw * 0.5f, 0.9f, front - 0.01f));
        mb[M.BlackPlastic].Box(new Vector3(-sw * 0.5f, 0.9f, back + 0.02f), new Vector3(sw * 0.5f, 0.92f, front - 0.01f));
        for (int i = 0; i < 4; i++)
        {
            // The index covers the four plates: even ones are on the left, odd on the right, the
            // first two at the back and the last two at the front.
            float x = (i % 2 == 0 ? -1 : 1) * sw * 0.22f, z = (i < 2 ? -1 : 1) * (d * 0.2f);
            mb[M.Chrome].Cylinder(new Vector3(x, 0.92f, z), 0.085f, 0.008f, 16);
            mb[M.Screen].Cylinder(new Vector3(x, 0.928f, z), 0.065f, 0.004f, 16);
        }
        // oven door with its window and handle, knobs above
        mb[M.Screen].Box(new Vector3(-sw * 0.5f + 0.06f, 0.22f, front - 0.012f), new Vector3(sw * 0.5f - 0.06f, 0.6f, front));
        mb[M.Chrome].Box(new Vector3(-sw * 0.5f + 0.08f, 0.66f, front), new Vector3(sw * 0.5f - 0.08f, 0.68f, front + 0.03f));
        // The factor 0.233 is a third of 0.7, so the four knobs spread evenly from -0.35 to about
        // 0.35 of the cooker's width.
        for (int i = 0; i < 4; i++) mb[M.BlackPlastic].BoxAt(new Vector3(-sw * 0.35f + i * sw * 0.233f, 0.8f, front + 0.01f), new Vector3(0.035f, 0.035f, 0.02f));
        // a hood over it
        mb[M.Chrome].Box(new Vector3(-sw * 0.5f, 1.6f, back), new Vector3(sw * 0.5f, 1.75f, back + 0.45f));
        // The flue takes its upper end from the house plan, so it still meets the ceiling when the
        // storey height changes; that height has to be above the hood's 1.75.
        mb[M.Chrome].Box(new Vector3(-0.12f, 1.75f, back), new Vector3(0.12f, HousePlan.CeilingHeight, back + 0.2f));
        // and a pan left on the hob
        mb[M.BlackPlastic].Bowl(new Vector3(-sw * 0.22f, 0.93f, d * 0.2f), 0.1f, 0.07f, 0.1f, 14);
        // The pan stands on the front left plate, so its handle repeats that plate's x and z and
        // points into the room. Moving the plates means moving both parts of the pan.
        mb[M.BlackPlastic].Box(new Vector3(-sw * 0.22f - 0.01f, 0.99f, d * 0.2f + 0.1f), new Vector3(-sw * 0.22f + 0.01f, 1.0f, d * 0.2f + 0.3f));
        mb.ColliderOn(new Vector3(0, 0, 0), new Vector3(w, 0.92f, d));
    }

    static void Fridge(ModelBuilder mb, float w, float d)
    {
        float fw = MathF.Min(w - 0.1f, 0.72f), fd = MathF.Min(d - 0.1f, 0.68f), z0 = -d * 0.5f + 0.03f, h = 1.8f;
        // Front plane of the doors. The cabinet behind ends 2 cm short of it, and the doors, the
        // seal and the handles are set out from here.
        float zf = z0 + fd;
        mb[M.Enamel].RoundedBox(new Vector3(0, h * 0.5f, z0 + fd * 0.5f - 0.01f), new Vector3(fw, h, fd - 0.02f), 0.03f, 2);
        // The dark strip lies in the 3 cm between the lower door, ending at 1.16, and the upper
        // one, starting at 1.19. It ends 13 mm behind the door fronts, so it looks like a recess.
        mb[M.BlackPlastic].Box(new Vector3(-fw * 0.5f + 0.01f, 1.17f, zf - 0.02f), new Vector3(fw * 0.5f - 0.01f, 1.18f, zf + 0.002f));
        mb[M.Enamel].Box(new Vector3(-fw * 0.5f + 0.01f, 0.04f, zf - 0.01f), new Vector3(fw * 0.5f - 0.01f, 1.16f, zf + 0.015f));
        mb[M.Enamel].Box(new Vector3(-fw * 0.5f + 0.01f, 1.19f, zf - 0.01f), new Vector3(fw * 0.5f - 0.01f, h - 0.02f, zf + 0.015f));
        mb[M.Chrome].Box(new Vector3(fw * 0.5f - 0.07f, 0.8f, zf + 0.015f), new Vector3(fw * 0.5f - 0.05f, 1.1f, zf + 0.05f));
        mb[M.Chrome].Box(new Vector3(fw * 0.5f - 0.07f, 1.25f, zf + 0.015f), new Vector3(fw * 0.5f - 0.05f, 1.45f, zf + 0.05f));
        // a child's drawing and a note held by magnets
        mb.SetLocal(new Vector3(-0.08f, 1.45f, zf + 0.016f), 0f, 0f, 6f);
        // Drawn around the local origin so that it turns 6 degrees about its middle; it hangs 1 mm
        // in front of the door to avoid a shared plane. The magnet is drawn after the frame is
        // cleared and so stays straight.
        mb[M.Linen].Box(new Vector3(-0.1f, -0.14f, 0), new Vector3(0.1f, 0.14f, 0.002f));
        mb.ClearLocal();
        mb[M.BarrelRed].BoxAt(new Vector3(-0.08f, 1.58f, zf + 0.02f), new Vector3(0.03f, 0.03f, 0.01f));
        mb.ColliderOn(new Vector3(0, 0, z0 + fd * 0.5f), new Vector3(fw, h, fd + 0.04f));
    }

    // ------------------------------------------------------------------ bathroom

    static void Bathtub(ModelBuilder mb, float w, float d)
    {
        // Wall thickness t is used by the walls, the rim and the taps' side alike, and h is the
        // edge of the walls. The rim is centred on h and adds 2.5 cm, which the blocking box
        // rounds to 0.6.
        float tw = w - 0.08f, td = d - 0.12f, z0 = -d * 0.5f + 0.02f, h = 0.58f, t = 0.07f;
        var p = mb[M.Porcelain];
        float x0 = -tw * 0.5f, x1 = tw * 0.5f, z1 = z0 + td;
        p.Box(new Vector3(x0, 0.1f, z0), new Vector3(x1, 0.16f, z1));                  // bottom
        p.Box(new Vector3(x0, 0.1f, z0), new Vector3(x0 + t, h, z1));                   // ends and sides
        p.Box(new Vector3(x1 - t, 0.1f, z0), new Vector3(x1, h, z1));
        // The long sides fit between the two end walls rather than crossing them, so the corners
        // have no doubled faces.
        p.Box(new Vector3(x0 + t, 0.1f, z0), new Vector3(x1 - t, h, z0 + t));
        p.Box(new Vector3(x0 + t, 0.1f, z1 - t), new Vector3(x1 - t, h, z1));
        // a rolled rim all round, leaving the tub open
        p.RoundedBox(new Vector3(0, h, z0 + t * 0.5f), new Vector3(tw + 0.02f, 0.05f, t + 0.02f), 0.02f, 1);
        p.RoundedBox(new Vector3(0, h, z1 - t * 0.5f), new Vector3(tw + 0.02f, 0.05f, t + 0.02f), 0.02f, 1);
        p.RoundedBox(new Vector3(x0 + t * 0.5f, h, (z0 + z1) * 0.5f), new Vector3(t + 0.02f, 0.05f, td + 0.02f), 0.02f, 1);
        p.RoundedBox(new Vector3(x1 - t * 0.5f, h, (z0 + z1) * 0.5f), new Vector3(t + 0.02f, 0.05f, td + 0.02f), 0.02f, 1);
        mb[M.Chrome].Cylinder(new Vector3(x1 - 0.25f, 0.16f, (z0 + z1) * 0.5f), 0.025f, 0.003f, 10);
        // The feet are 0.11 high while the tub's bottom is at 0.1, so they reach 1 cm into it and
        // no gap can show.
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            mb[M.LampBrass].Cylinder(new Vector3(sx * (tw * 0.5f - 0.12f), 0, sz * (td * 0.5f - 0.08f) + (z0 + z1) * 0.5f), 0.035f, 0.11f, 8, true, false, 0.05f);
        // taps at the wall end and a plug chain
        mb[M.Chrome].Cylinder(new Vector3(x0 + 0.12f, h, z0 + td * 0.35f), 0.015f, 0.18f, 8);
        mb[M.Chrome].Cylinder(new Vector3(x0 + 0.12f, h, z0 + td * 0.65f), 0.015f, 0.18f, 8);
        mb[M.Chrome].Box(new Vector3(x0 + 0.1f, h + 0.14f, z0 + td * 0.35f - 0.01f), new Vector3(x0 + 0.25f, h + 0.17f, z0 + td * 0.35f + 0.01f));
        // a towel hung over the side
        mb[M.Linen].color = new Color(0.55f, 0.62f, 0.7f);
        mb[M.Linen].Box(new Vector3(0.2f, 0.25f, z1), new Vector3(0.55f, h + 0.05f, z1 + 0.02f));
        mb[M.Linen].color = Color.white;
        // The tub is one solid block although it looks hollow, so nothing can step into it.
        mb.ColliderOn(new Vector3(0, 0, (z0 + z1) * 0.5f), new Vector3(tw + 0.02f, h + 0.02f, td + 0.02f));
    }

    static void Toilet(ModelBuilder mb, float w, float d)
    {
        // Every measure here is fixed; only the depth matters, and just to put the tank 2 cm from
        // the wall.
        float z0 = -d * 0.5f + 0.02f;
        var p = mb[M.Porcelain];
        p.RoundedBox(new Vector3(0, 0.62f, z0 + 0.1f), new Vector3(0.4f, 0.38f, 0.18f), 0.03f, 2);        // tank
        p.Box(new Vector3(-0.21f, 0.81f, z0 + 0.005f), new Vector3(0.21f, 0.84f, z0 + 0.2f));
        p.Cylinder(new Vector3(0, 0, z0 + 0.42f), 0.12f, 0.3f, 16, false, false, 0.18f);                   // pedestal and bowl
        // The pedestal widens from a radius of 0.12 at the floor to 0.18 at 0.3, where this
        // straight bowl of the same radius takes over up to 0.4, the underside of the seat.
        p.Cylinder(new Vector3(0, 0.3f, z0 + 0.42f), 0.18f, 0.1f, 16, true, false);
        p.Box(new Vector3(-0.12f, 0.05f, z0 + 0.2f), new Vector3(0.12f, 0.4f, z0 + 0.35f));
        mb[M.PaintedWood].Cylinder(new Vector3(0, 0.4f, z0 + 0.43f), 0.19f, 0.025f, 16);                  // seat
        // The lid is a flat disc tipped by 80 degrees about a point behind the seat, so it stands
        // nearly upright in front of the tank.
        mb.SetLocal(new Vector3(0, 0.43f, z0 + 0.22f), 0f, -80f, 0f);
        mb[M.PaintedWood].Cylinder(Vector3.Zero, 0.18f, 0.02f, 16);                                       // lid, raised
        mb.ClearLocal();
        mb[M.Chrome].BoxAt(new Vector3(0.14f, 0.76f, z0 + 0.19f), new Vector3(0.05f, 0.015f, 0.02f));
        mb.ColliderOn(new Vector3(0, 0, z0 + 0.3f), new Vector3(0.42f, 0.84f, 0.62f));
    }

    static void Washbasin(ModelBuilder mb, float w, float d)
    {
        float z0 = -d * 0.5f + 0.01f, bw = MathF.Min(w - 0.3f, 0.6f);
        var p = mb[M.Porcelain];
        p.Cylinder(new Vector3(0, 0, z0 + 0.18f), 0.11f, 0.74f, 14, false, false, 0.08f);
        p.RoundedBox(new Vector3(0, 0.8f, z0 + 0.22f), new Vector3(bw, 0.15f, 0.42f), 0.04f, 2);
        // The basin is solid, with its top at 0.875. This dark patch ends 1 mm higher at 0.876 and
        // stands for the hollow.
        mb[M.Screen].Box(new Vector3(-bw * 0.35f, 0.874f, z0 + 0.12f), new Vector3(bw * 0.35f, 0.876f, z0 + 0.36f));
        mb[M.Chrome].Cylinder(new Vector3(0, 0.87f, z0 + 0.06f), 0.015f, 0.15f, 8);
        mb[M.Chrome].Box(new Vector3(-0.01f, 0.99f, z0 + 0.05f), new Vector3(0.01f, 1.01f, z0 + 0.15f));
        // a mirror with a shelf, a cup and a brush
        mb[M.Walnut].Box(new Vector3(-bw * 0.5f, 1.15f, z0), new Vector3(bw * 0.5f, 1.95f, z0 + 0.03f));
        mb[M.Mirror].Box(new Vector3(-bw * 0.5f + 0.04f, 1.19f, z0 + 0.03f), new Vector3(bw * 0.5f - 0.04f, 1.91f, z0 + 0.035f));
        mb[M.Porcelain].Box(new Vector3(-bw * 0.45f, 1.08f, z0), new Vector3(bw * 0.45f, 1.1f, z0 + 0.12f));
        mb[M.Chrome].Bowl(new Vector3(bw * 0.25f, 1.1f, z0 + 0.06f), 0.03f, 0.1f, 0.03f, 10);
        mb.ColliderOn(new Vector3(0, 0, z0 + 0.22f), new Vector3(bw, 0.87f, 0.44f));
    }

    static void WashingMachine(ModelBuilder mb, float w, float d)
    {
        float mw = MathF.Min(w - 0.1f, 0.6f), md = MathF.Min(d - 0.1f, 0.6f), z0 = -d * 0.5f + 0.03f, zf = z0 + md;
        mb[M.Enamel].RoundedBox(new Vector3(0, 0.43f, z0 + md * 0.5f), new Vector3(mw, 0.86f, md), 0.02f, 1);
        mb[M.BlackPlastic].Box(new Vector3(-mw * 0.5f + 0.02f, 0.72f, zf - 0.005f), new Vector3(mw * 0.5f - 0.02f, 0.83f, zf + 0.005f));
        // Tilting the frame by 90 degrees turns a cylinder's upright axis towards the room. Inside
        // this frame y therefore means forward, which is why the glass at y = 0.025 rests on the
        // front of the ring, 25 mm thick.
        mb.SetLocal(new Vector3(0, 0.42f, zf), 0f, 90f, 0f);
        mb[M.Chrome].Cylinder(Vector3.Zero, 0.2f, 0.025f, 20);
        mb[M.Screen].Cylinder(new Vector3(0, 0.025f, 0), 0.15f, 0.008f, 20);
        mb.ClearLocal();
        mb[M.Chrome].Cylinder(new Vector3(mw * 0.3f, 0.75f, zf), 0.025f, 0.05f, 10);
        // a laundry basket on top
        mb[M.Pine].Bowl(new Vector3(0, 0.86f, z0 + md * 0.5f), 0.2f, 0.22f, 0.23f, 14);
        mb[M.Linen].RoundedBox(new Vector3(0, 1.07f, z0 + md * 0.5f), new Vector3(0.34f, 0.06f, 0.3f), 0.03f, 1);
        mb.ColliderOn(new Vector3(0, 0, z0 + md * 0.5f), new Vector3(mw, 0.86f, md + 0.04f));
    }

    // ------------------------------------------------------------------ garage

    static void Shelves(ModelBuilder mb, float w, float d, int seed)
    {
        float sw = w - 0.04f, sd = MathF.Min(d - 0.04f, 0.45f), z0 = -d * 0.5f + 0.02f, h = 1.9f;
        var steel = mb[M.SteelShelf];
        foreach (float x in new[] { -sw * 0.5f, sw * 0.5f - 0.04f })
            foreach (float z in new[] { z0, z0 + sd - 0.04f })
                steel.Box(new Vector3(x, 0, z), new Vector3(x + 0.04f, h, z + 0.04f));
        // These are the upper faces of the boards, on which things stand; each board hangs 25 mm
        // below. The list must rise, because the free height is the difference between neighbours.
        float[] levels = { 0.12f, 0.6f, 1.1f, 1.6f };
        for (int s = 0; s < levels.Length; s++)
        {
            float y = levels[s];
            steel.Box(new Vector3(-sw * 0.5f, y - 0.025f, z0), new Vector3(sw * 0.5f, y, z0 + sd));
            float x = -sw * 0.5f + 0.05f;
            int k = 0;
            // Limit for the height of the goods: the distance to the next level less 6 cm for its
            // board and some air, for example 0.6 to 1.1 gives 0.44. The top level has none above
            // it, so 0.28 keeps the goods at 1.88, under the posts' 1.9.
            float room = s == levels.Length - 1 ? 0.28f : levels[s + 1] - y - 0.06f;
            while (x < sw * 0.5f - 0.15f)
            {
                float r = Rand(seed + s, k);
                float bw = 0.2f + Rand(seed + s, k + 50) * 0.3f;
                // Ends the level at the first item that would not fit, even if a narrower one
                // might, so the right end is often empty.
                if (x + bw > sw * 0.5f - 0.03f) break;
                if (r < 0.55f)
                {
                    float bh = MathF.Min(room, 0.18f + Rand(seed + s, k + 90) * 0.22f);
                    // The box turns by up to 5 degrees either way about its own middle. Offsets
                    // added to k give the width, height and turn draws of their own.
                    mb.SetLocal(new Vector3(x + bw * 0.5f, y, z0 + sd * 0.5f), (Rand(seed + s, k + 7) - 0.5f) * 10f);
                    mb[M.Cardboard].BoxOn(Vector3.Zero, new Vector3(bw, bh, sd * 0.85f));
                    mb.ClearLocal();
                }
                else if (r < 0.8f)
                {
                    // paint tins
                    var tin = mb[M.Chrome];
                    int n = 1 + (int)(Rand(seed + s, k + 3) * 3);
                    for (int i = 0; i < n; i++) tin.Cylinder(new Vector3(x + 0.08f + i * 0.15f, y, z0 + sd * 0.5f), 0.07f, MathF.Min(room, 0.17f), 12);
                    // Replaces the drawn width by the space that 1 to 3 tins really take, so that
                    // the step after the branch matches what was placed.
                    bw = n * 0.15f;
                }
                else
                {
                    mb[M.BarrelRed].BoxOn(new Vector3(x + 0.2f, y, z0 + sd * 0.5f), new Vector3(0.4f, MathF.Min(room, 0.18f), 0.2f));
                    bw = 0.42f;
                }
                x += bw + 0.05f;
                k++;
            }
        }
        // One box covers the whole rack, so nothing can reach between its levels.
        mb.ColliderOn(new Vector3(0, 0, z0 + sd * 0.5f), new Vector3(sw, h, sd));
    }

    static void Workbench(ModelBuilder mb, float w, float d)
    {
        float bw = w - 0.06f, bd = MathF.Min(d - 0.04f, 0.6f), z0 = -d * 0.5f + 0.02f;
        var wood = mb[M.Workbench];
        wood.Box(new Vector3(-bw * 0.5f, 0.86f, z0), new Vector3(bw * 0.5f, 0.92f, z0 + bd));
        // The legs end at 0.86, the underside of the 6 cm top.
        Legs(wood, bw, bd, 0.05f, 0.86f, 0.08f);
        wood.Box(new Vector3(-bw * 0.5f + 0.05f, 0.18f, z0 + 0.05f), new Vector3(bw * 0.5f - 0.05f, 0.2f, z0 + bd - 0.05f));
        mb[M.Cardboard].BoxOn(new Vector3(bw * 0.2f, 0.2f, z0 + bd * 0.5f), new Vector3(0.5f, 0.3f, 0.35f));
        // a pegboard with tools on the wall behind
        mb[M.Cardboard].Box(new Vector3(-bw * 0.5f, 1.05f, z0 - 0.02f), new Vector3(bw * 0.5f, 1.85f, z0));
        var steel = mb[M.SteelShelf];
        for (int i = 0; i < 7; i++)
        {
            // Seven tools at steps of 0.14 run from -0.42 to 0.42 of the width, so the row is
            // centred whatever the width.
            float x = -bw * 0.42f + i * bw * 0.14f;
            // The length hangs on the tool's number alone and not on the piece, so the tools on
            // each bench are alike. They hang down from 1.6, and their grips rise above that line.
            float len = 0.18f + Noise.Hash01(i, 1, 5) * 0.2f;
            steel.Box(new Vector3(x, 1.6f - len, z0), new Vector3(x + 0.025f, 1.6f, z0 + 0.025f));
            mb[i % 2 == 0 ? M.BarrelRed : M.Rubber].Box(new Vector3(x - 0.01f, 1.6f, z0), new Vector3(x + 0.035f, 1.72f, z0 + 0.035f));
        }
        // a vice at one end
        steel.BoxOn(new Vector3(bw * 0.5f - 0.2f, 0.92f, z0 + bd - 0.1f), new Vector3(0.14f, 0.1f, 0.16f));
        mb[M.BarrelBlue].BoxOn(new Vector3(bw * 0.5f - 0.2f, 1.02f, z0 + bd - 0.1f), new Vector3(0.18f, 0.06f, 0.1f));
        mb.ColliderOn(new Vector3(0, 0, z0 + bd * 0.5f), new Vector3(bw, 0.92f, bd));
    }

    static void Boxes(ModelBuilder mb, float w, float d, int seed)
    {
        // a bottom layer covering most of the footprint, then smaller boxes stacked on top, each a little turned
        float y = 0f;
        float lw = w - 0.06f, ld = d - 0.06f;
        for (int layer = 0; layer < 3; layer++)
        {
            // Layers are 0.3 to 0.5 high, so a stack of one to three ends between 0.3 and 1.5.
            // Each quantity uses its own tens in the key, which keeps the layers' draws apart.
            float h = 0.3f + Rand(seed, layer) * 0.2f;
            float turn = (Rand(seed, layer + 10) - 0.5f) * 16f;
            mb.SetLocal(new Vector3((Rand(seed, layer + 20) - 0.5f) * 0.06f, y, (Rand(seed, layer + 30) - 0.5f) * 0.06f), turn);
            mb[M.Cardboard].BoxOn(Vector3.Zero, new Vector3(lw, h, ld));
            mb.ClearLocal();
            y += h;
            // Each layer keeps 70 to 90% of the one below in both directions: 0.94 with a factor
            // of 0.8 gives 0.752.
            lw *= 0.7f + Rand(seed, layer + 40) * 0.2f;
            ld *= 0.7f + Rand(seed, layer + 50) * 0.2f;
            // Stops when the next box would be narrower than 25 cm, or by chance when the draw is
            // above 0.75. The size is tested after it shrinks, so the bottom layer is drawn
            // whatever the footprint.
            if (lw < 0.25f || ld < 0.25f || Rand(seed, layer + 60) > 0.75f) break;
        }
        // By now y is the height of the stack, so the box follows the layers drawn; it keeps the
        // full footprint all the way up, although the upper boxes are smaller.
        mb.ColliderOn(Vector3.Zero, new Vector3(w - 0.04f, y, d - 0.04f));
    }

    static void Barrel(ModelBuilder mb, Material paint)
    {
        var b = mb[paint];
        // The barrel has one size for each piece. Its hoops have a radius of 0.228, so they stand
        // out 8 mm, and the blocking box of 0.46 just encloses them.
        b.Cylinder(Vector3.Zero, 0.22f, 0.88f, 18);
        foreach (float y in new[] { 0.02f, 0.3f, 0.58f, 0.86f })
            b.Cylinder(new Vector3(0, y, 0), 0.228f, 0.025f, 18, false, false);
        mb[M.SteelShelf].Cylinder(new Vector3(0.1f, 0.88f, 0.05f), 0.03f, 0.015f, 8);
        mb.ColliderOn(Vector3.Zero, new Vector3(0.46f, 0.9f, 0.46f));
    }

    // ------------------------------------------------------------------ the hiding wardrobe (without its door leaves)

    /// <summary>A big double-door wardrobe standing with its back to the wall: back, sides, top and plinth, a hanging rail and
    /// a few coats pushed to the sides, and a dark inside. The front is left open for the door leaves; the floor inside is
    /// the room's floor so a player can step in.</summary>
    public static void Wardrobe(ModelBuilder mb, WardrobeSpot spot)
    {
        var box = spot.footprint;
        // The footprint is measured along the house's axes, so for a quarter turn its X and Z
        // trade places: size 0.6 by 1.4 at heading 90 gives a width of 1.4 and a depth of 0.6.
        // Only the exact values 90 and 270 count; -90 would be read as not turned.
        bool sideways = spot.heading is 90f or 270f;
        float w = sideways ? box.size.Z : box.size.X, d = sideways ? box.size.X : box.size.Z, h = WardrobeHeight, t = WardrobePanel;
        mb.Place(new Vector3(box.center.X, 0, box.center.Z), spot.heading);
        float back = -d * 0.5f, front = d * 0.5f;
        var wood = mb[M.Walnut];
        wood.Box(new Vector3(-w * 0.5f, 0, back), new Vector3(-w * 0.5f + t, h, front));                 // sides
        wood.Box(new Vector3(w * 0.5f - t, 0, back), new Vector3(w * 0.5f, h, front));
        // The 0.08 here is the same as in WardrobeOpeningHeight, from which the height of the
        // opening is known elsewhere; change both or neither.
        wood.Box(new Vector3(-w * 0.5f, h - 0.08f, back), new Vector3(w * 0.5f, h, front));              // top
        wood.Box(new Vector3(-w * 0.5f - 0.02f, h, back), new Vector3(w * 0.5f + 0.02f, h + 0.06f, front + 0.03f)); // cornice
        wood.Box(new Vector3(-w * 0.5f + t, 0, back), new Vector3(w * 0.5f - t, h - 0.08f, back + 0.02f)); // back
        mb[M.Oak].Box(new Vector3(-w * 0.5f + t, 0, back + 0.02f), new Vector3(w * 0.5f - t, 0.012f, front - 0.01f)); // inner floor board
        // The rail is as long as the space between the side panels and lies a little behind the
        // middle. The coats use the same z.
        mb[M.Chrome].CylinderX(new Vector3(0, h - 0.2f, back + d * 0.45f), 0.012f, w - 2f * t);
        // coats pushed to both ends of the rail
        var coat = mb[M.CushionFabric];
        foreach (var (x, c) in new[] { (-w * 0.5f + t + 0.06f, new Color(0.25f, 0.22f, 0.2f)), (-w * 0.5f + t + 0.13f, new Color(0.3f, 0.18f, 0.15f)), (w * 0.5f - t - 0.07f, new Color(0.2f, 0.24f, 0.3f)) })
        {
            coat.color = c;
            // A coat reaches from 1.025 to 2.075 and so hangs just under the rail at 2.1. The
            // coats add no blocking box, which leaves the space between the sides free for the
            // player.
            coat.RoundedBox(new Vector3(x, h - 0.75f, back + d * 0.45f), new Vector3(0.07f, 1.05f, 0.5f), 0.03f, 1);
        }
        coat.color = Color.white;
        // blocking: back, sides, top; the opening stays free
        mb.ColliderOn(new Vector3(-w * 0.5f + t * 0.5f, 0, 0), new Vector3(t, h, d));
        mb.ColliderOn(new Vector3(w * 0.5f - t * 0.5f, 0, 0), new Vector3(t, h, d));
        mb.ColliderOn(new Vector3(0, 0, back + 0.01f), new Vector3(w, h, 0.02f));
        // Starts at the top of the opening, 2.22, and is 0.14 high, so it takes in the cornice up
        // to 2.36. Starting any lower would narrow the way in.
        mb.ColliderOn(new Vector3(0, h - 0.08f, 0), new Vector3(w, 0.14f, d));
    }
}
