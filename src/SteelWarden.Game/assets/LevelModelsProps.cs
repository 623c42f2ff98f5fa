namespace SteelWarden.Game;

public static partial class LevelModels
{
    static readonly Color Red = new(0.66f, 0.08f, 0.05f), Black = new(0.07f, 0.07f, 0.075f), EngineGrey = new(0.34f, 0.35f, 0.37f),
        DarkGrey = new(0.18f, 0.18f, 0.19f), Yellow = new(0.88f, 0.7f, 0.12f), Orange = new(0.9f, 0.42f, 0.08f), Cream = new(0.85f, 0.82f, 0.72f);

    // ------------------------------------------------------------------ generator

    /// <summary>Outer size of the generator (across its front, height, depth).</summary>
    public static readonly Vector3 GeneratorSize = new(0.95f, 0.76f, 0.6f);

    /// <summary>A boxy petrol generator standing on the floor (origin on the floor in the middle, front towards +z): a black
    /// tubular frame on rubber feet, the red tank on top with its cap and gauge, the grey engine block with cooling fins,
    /// air filter and recoil starter, the red alternator, the control panel with two sockets, the muffler at the back, and
    /// a cable running <paramref name="cableLength"/> back along the floor to a junction box on the wall behind.</summary>
    public static MeshSet Generator(float cableLength)
    {
        var M = Mat;
        var mb = new ModelBuilder();
        var paint = mb[M.Paint];
        var metal = mb[M.Chrome];
        var rubber = mb[M.Rubber];
        float W = GeneratorSize.X, H = GeneratorSize.Y, D = GeneratorSize.Z, hx = W * 0.5f, hz = D * 0.5f;
        const float r = 0.017f;

        // frame
        paint.color = Black;
        foreach (float x in new[] { -hx, hx })
            foreach (float z in new[] { -hz, hz })
                paint.Cylinder(new Vector3(x, 0.02f, z), r, H - 0.02f, 10);
        foreach (float z in new[] { -hz, hz })
        {
            paint.CylinderX(new Vector3(0, H, z), r, W, 10);
            paint.CylinderX(new Vector3(0, 0.035f, z), r * 1.2f, W + 0.06f, 10); // the skids
        }
        foreach (float x in new[] { -hx, hx }) paint.CylinderZ(new Vector3(x, H, 0), r, D, 10);
        foreach (float x in new[] { -hx + 0.12f, hx - 0.12f }) paint.CylinderZ(new Vector3(x, 0.05f, 0), r, D, 10);
        paint.Box(new Vector3(-hx + 0.04f, 0.05f, -hz + 0.05f), new Vector3(hx - 0.04f, 0.065f, hz - 0.05f)); // the base plate
        foreach (float x in new[] { -hx + 0.05f, hx - 0.05f })
            foreach (float z in new[] { -hz, hz })
                rubber.Cylinder(new Vector3(x, 0f, z), 0.028f, 0.022f, 10);

        // tank
        paint.color = Red;
        paint.RoundedBox(new Vector3(0.02f, H - 0.115f, 0), new Vector3(W - 0.12f, 0.2f, D - 0.1f), 0.06f, 2);
        paint.color = Yellow;
        paint.Box(new Vector3(-0.3f, H - 0.16f, hz - 0.05f - 0.004f), new Vector3(-0.12f, H - 0.08f, hz - 0.05f + 0.002f));
        paint.color = Cream;
        paint.Box(new Vector3(-0.05f, H - 0.13f, hz - 0.05f - 0.004f), new Vector3(0.36f, H - 0.105f, hz - 0.05f + 0.002f));
        metal.Cylinder(new Vector3(0.22f, H - 0.03f, 0.04f), 0.052f, 0.03f, 16);
        paint.color = Black;
        paint.Cylinder(new Vector3(0.22f, H - 0.005f, 0.04f), 0.044f, 0.022f, 14);
        metal.Cylinder(new Vector3(-0.2f, H - 0.022f, 0.08f), 0.032f, 0.012f, 14);
        paint.color = Cream;
        paint.Cylinder(new Vector3(-0.2f, H - 0.012f, 0.08f), 0.026f, 0.004f, 12);

        // engine block with fins, air filter and the starter
        paint.color = EngineGrey;
        paint.Box(new Vector3(-hx + 0.07f, 0.065f, -0.2f), new Vector3(0.0f, 0.42f, 0.15f));
        for (int i = 0; i < 6; i++)
        {
            float z = -0.17f + i * 0.055f;
            paint.Box(new Vector3(-hx + 0.1f, 0.42f, z), new Vector3(-0.04f, 0.47f, z + 0.012f));
        }
        paint.color = Black;
        paint.Box(new Vector3(-hx + 0.06f, 0.28f, 0.15f), new Vector3(-0.22f, 0.45f, 0.25f));
        paint.CylinderZ(new Vector3(-0.12f, 0.24f, 0.18f), 0.095f, 0.06f, 18);
        paint.color = Red;
        paint.Box(new Vector3(-0.17f, 0.225f, 0.21f), new Vector3(-0.07f, 0.255f, 0.245f)); // the pull handle

        // alternator and its vented end cap
        paint.color = Red;
        paint.CylinderX(new Vector3(0.2f, 0.24f, -0.03f), 0.15f, 0.34f, 20);
        paint.color = DarkGrey;
        paint.CylinderX(new Vector3(0.385f, 0.24f, -0.03f), 0.125f, 0.03f, 18);
        paint.color = Black;
        for (int i = 0; i < 4; i++) paint.Box(new Vector3(0.398f, 0.17f + i * 0.045f, -0.1f), new Vector3(0.404f, 0.19f + i * 0.045f, 0.04f));

        // control panel on the front: two sockets, a switch and a little lamp
        paint.color = Black;
        paint.Box(new Vector3(0.07f, 0.31f, 0.2f), new Vector3(0.43f, 0.5f, 0.235f));
        paint.color = Orange;
        paint.CylinderZ(new Vector3(0.16f, 0.39f, 0.245f), 0.034f, 0.02f, 14);
        paint.color = Cream;
        paint.CylinderZ(new Vector3(0.3f, 0.39f, 0.245f), 0.034f, 0.02f, 14);
        paint.color = Black;
        foreach (float x in new[] { 0.16f, 0.3f })
            foreach (float dx in new[] { -0.012f, 0.012f })
                paint.BoxAt(new Vector3(x + dx, 0.39f, 0.256f), new Vector3(0.006f, 0.014f, 0.003f));
        paint.color = Red;
        paint.Box(new Vector3(0.36f, 0.44f, 0.235f), new Vector3(0.4f, 0.48f, 0.25f));
        paint.color = Yellow;
        paint.Box(new Vector3(0.1f, 0.455f, 0.235f), new Vector3(0.32f, 0.485f, 0.238f));

        // muffler at the back, with its heat shield and outlet
        metal.color = new Color(0.45f, 0.42f, 0.4f);
        metal.CylinderX(new Vector3(-0.16f, 0.5f, -0.19f), 0.065f, 0.34f, 16);
        metal.CylinderX(new Vector3(0.05f, 0.49f, -0.19f), 0.02f, 0.1f, 8);
        metal.color = Color.white;
        paint.color = Black;
        for (int i = 0; i < 5; i++) paint.Box(new Vector3(-0.32f + i * 0.075f, 0.43f, -0.265f), new Vector3(-0.29f + i * 0.075f, 0.57f, -0.258f));

        // the cable from the panel's back to the wall
        float zWall = -cableLength;
        rubber.Beam0(new Vector3(0.34f, 0.3f, -hz + 0.02f), new Vector3(0.34f, 0.012f, -hz - 0.08f), 0.018f);
        rubber.Beam0(new Vector3(0.34f, 0.012f, -hz - 0.08f), new Vector3(0.3f, 0.012f, (zWall - hz) * 0.5f), 0.018f);
        rubber.Beam0(new Vector3(0.3f, 0.012f, (zWall - hz) * 0.5f), new Vector3(0.34f, 0.012f, zWall + 0.03f), 0.018f);
        rubber.Beam0(new Vector3(0.34f, 0.012f, zWall + 0.03f), new Vector3(0.34f, 0.55f, zWall + 0.03f), 0.018f);
        paint.color = EngineGrey;
        paint.Box(new Vector3(0.26f, 0.55f, zWall), new Vector3(0.42f, 0.72f, zWall + 0.07f));
        paint.color = Color.white;
        return MeshSet.From(mb, "generator");
    }

    /// <summary>A straight cable or rod of square section between two points (for models built in several parts).</summary>
    static void Beam0(this MeshBuilder b, Vector3 from, Vector3 to, float thickness)
        => Beam(b, from, to, thickness, thickness, MathF.Abs(Vector3.Normalize(to - from).Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);

    // ------------------------------------------------------------------ tools

    /// <summary>A tool's blocking box (its own coordinates, around the origin) and how high its origin rests above what it
    /// lies on, in the pose it lies in (<see cref="ToolTilt"/>).</summary>
    public static Vector3 ToolBox(wrench.Item tool) => tool switch
    {
        wrench.Item.wrench => new Vector3(0.32f, 0.085f, 0.016f),
        wrench.Item.box => new Vector3(0.28f, 0.36f, 0.135f),
        wrench.Item.grayKey => new Vector3(0.3f, 0.1f, 0.02f),
        _ => new Vector3(0.68f, 0.15f, 0.028f),
    };

    /// <summary>Centre of a tool's blocking box in its own coordinates.</summary>
    public static Vector3 ToolBoxCenter(wrench.Item tool) => tool switch
    {
        wrench.Item.crowbar => new Vector3(0.005f, 0.045f, 0f),
        wrench.Item.grayKey => new Vector3(-0.02f, -0.01f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The tilt (about x) a tool lies in: the flat tools lie on their backs, the can stands.</summary>
    public static float ToolTilt(wrench.Item tool) => tool == wrench.Item.box ? 0f : -90f;

    /// <summary>Height of a tool's origin above the surface it lies on.</summary>
    public static float ToolRestHeight(wrench.Item tool) => tool == wrench.Item.box ? ToolBox(tool).Y * 0.5f : ToolBox(tool).Z * 0.5f;

    static readonly Dictionary<wrench.Item, MeshSet> tools = new();

    /// <summary>The four tools, each with its face in the local x-y plane looking towards +z (which is what the player sees
    /// while carrying it, since a carried tool turns its forward axis to the camera), centred on the origin.</summary>
    public static MeshSet Tool(wrench.Item tool)
    {
        lock (tools)
        {
            if (tools.TryGetValue(tool, out var m)) return m;
            m = tool switch
            {
                wrench.Item.wrench => Wrench(),
                wrench.Item.box => FuelCan(),
                wrench.Item.grayKey => GreyKey(),
                _ => Crowbar(),
            };
            tools[tool] = m;
            return m;
        }
    }

    /// <summary>A combination spanner: an open jaw turned 15 degrees at +x, a ring at -x, a flat handle between.</summary>
    static MeshSet Wrench()
    {
        var mb = new ModelBuilder();
        var steel = mb[Mat.Chrome];
        const float t = 0.011f;
        steel.Box(new Vector3(-0.1f, -0.011f, -t * 0.5f), new Vector3(0.1f, 0.011f, t * 0.5f));
        steel.Box(new Vector3(-0.08f, -0.007f, -t * 0.5f - 0.0015f), new Vector3(0.08f, 0.007f, t * 0.5f + 0.0015f)); // the stamped middle
        Beam(steel, new Vector3(0.09f, 0, 0), new Vector3(0.125f, 0, 0), 0.03f, t, Vector3.UnitZ);
        Beam(steel, new Vector3(-0.09f, 0, 0), new Vector3(-0.12f, 0, 0), 0.028f, t, Vector3.UnitZ);
        // the open jaw: a thick C, open towards +x, turned up a little
        float tilt = 15f * Mathf.Deg2Rad;
        var u = new Vector3(MathF.Cos(tilt), MathF.Sin(tilt), 0);
        var v = new Vector3(-MathF.Sin(tilt), MathF.Cos(tilt), 0);
        Arc(steel, new Vector3(0.14f, 0, 0), u, v, 0.021f, 0.75f, MathF.Tau - 0.75f, 0.017f, t * 1.15f, 10);
        // the ring end, with six points inside
        Ring(steel, new Vector3(-0.137f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.02f, 0.012f, t * 1.2f, 12);
        return MeshSet.From(mb, "wrench");
    }

    /// <summary>A red jerrycan standing up: a rounded body with an X pressed into both faces, three handles joined at the
    /// top, and the spout with its black cap at one corner.</summary>
    static MeshSet FuelCan()
    {
        var mb = new ModelBuilder();
        var p = mb[Mat.Paint];
        const float W = 0.27f, D = 0.13f, top = 0.135f, bottom = -0.178f;
        p.color = Red;
        p.RoundedBox(new Vector3(0, (top + bottom) * 0.5f, 0), new Vector3(W, top - bottom, D), 0.022f, 2);
        foreach (float z in new[] { -D * 0.5f, D * 0.5f })
        {
            Beam(p, new Vector3(-W * 0.5f + 0.035f, bottom + 0.03f, z), new Vector3(W * 0.5f - 0.035f, top - 0.035f, z), 0.022f, 0.008f, Vector3.UnitZ);
            Beam(p, new Vector3(-W * 0.5f + 0.035f, top - 0.035f, z), new Vector3(W * 0.5f - 0.035f, bottom + 0.03f, z), 0.022f, 0.008f, Vector3.UnitZ);
            p.Box(new Vector3(-W * 0.5f + 0.015f, bottom + 0.012f, z - 0.004f), new Vector3(W * 0.5f - 0.015f, bottom + 0.02f, z + 0.004f));
        }
        foreach (float x in new[] { -0.075f, 0f, 0.075f }) p.Box(new Vector3(x - 0.008f, top - 0.005f, -0.012f), new Vector3(x + 0.008f, 0.168f, 0.012f));
        p.Box(new Vector3(-0.095f, 0.163f, -0.013f), new Vector3(0.095f, 0.18f, 0.013f));
        p.Cylinder(new Vector3(0.1f, top - 0.01f, 0), 0.024f, 0.03f, 12);
        p.color = Black;
        p.Cylinder(new Vector3(0.1f, top + 0.02f, 0), 0.027f, 0.018f, 12);
        p.Box(new Vector3(0.07f, top + 0.005f, -0.006f), new Vector3(0.1f, top + 0.03f, 0.006f)); // the cap's clamp
        p.color = Yellow;
        p.Box(new Vector3(-0.07f, -0.05f, D * 0.5f + 0.0005f), new Vector3(0.07f, 0.0f, D * 0.5f + 0.004f)); // a label
        p.color = Color.white;
        return MeshSet.From(mb, "fuel can");
    }

    /// <summary>A big grey key: a round bow on a split ring with a red tag, a long shank and a bit with three teeth.</summary>
    static MeshSet GreyKey()
    {
        var mb = new ModelBuilder();
        var s = mb[Mat.GreyMetal];
        const float t = 0.008f;
        Ring(s, new Vector3(-0.07f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.032f, 0.014f, t, 14);
        s.Box(new Vector3(-0.042f, -0.011f, -t * 0.6f), new Vector3(-0.03f, 0.011f, t * 0.6f)); // collar
        s.Box(new Vector3(-0.035f, -0.0065f, -t * 0.5f), new Vector3(0.115f, 0.0065f, t * 0.5f)); // shank
        s.Box(new Vector3(0.07f, -0.036f, -t * 0.5f), new Vector3(0.112f, -0.006f, t * 0.5f)); // bit
        s.Box(new Vector3(0.074f, -0.046f, -t * 0.5f), new Vector3(0.082f, -0.036f, t * 0.5f));
        s.Box(new Vector3(0.09f, -0.05f, -t * 0.5f), new Vector3(0.098f, -0.036f, t * 0.5f));
        s.Box(new Vector3(0.104f, -0.043f, -t * 0.5f), new Vector3(0.112f, -0.036f, t * 0.5f));
        s.Box(new Vector3(0.112f, -0.004f, -t * 0.5f), new Vector3(0.12f, 0.004f, t * 0.5f));
        // the ring through the bow, and a tag on it
        s.color = new Color(0.75f, 0.75f, 0.78f);
        Ring(s, new Vector3(-0.118f, -0.004f, 0), Vector3.UnitX, Vector3.UnitY, 0.03f, 0.004f, 0.004f, 16);
        s.color = Color.white;
        var tag = mb[Mat.Paint];
        tag.color = new Color(0.6f, 0.1f, 0.08f);
        tag.RoundedBox(new Vector3(-0.14f, -0.05f, 0), new Vector3(0.032f, 0.05f, 0.005f), 0.0025f, 1);
        tag.color = Color.white;
        return MeshSet.From(mb, "grey key");
    }

    /// <summary>A crowbar painted red: a straight shaft, the hooked claw at +x bent right round with a bare steel tip, and a
    /// slightly bent flat chisel at -x.</summary>
    static MeshSet Crowbar()
    {
        var mb = new ModelBuilder();
        var p = mb[Mat.Paint];
        var steel = mb[Mat.GreyMetal];
        const float s = 0.022f;
        p.color = Red;
        p.Box(new Vector3(-0.27f, -s * 0.5f, -s * 0.5f), new Vector3(0.26f, s * 0.5f, s * 0.5f));
        Arc(p, new Vector3(0.26f, 0.058f, 0), Vector3.UnitX, Vector3.UnitY, 0.058f, -MathF.PI * 0.5f, MathF.PI * 0.62f, s, s, 9);
        p.color = Color.white;
        float a = MathF.PI * 0.62f;
        var end = new Vector3(0.26f + 0.058f * MathF.Cos(a), 0.058f + 0.058f * MathF.Sin(a), 0);
        var tip = end + new Vector3(-0.035f, -0.03f, 0);
        Beam(steel, end, tip + new Vector3(0, 0, 0.006f), 0.016f, 0.009f, Vector3.UnitZ);
        Beam(steel, end, tip - new Vector3(0, 0, 0.006f), 0.016f, 0.009f, Vector3.UnitZ);
        Beam(steel, new Vector3(-0.27f, 0, 0), new Vector3(-0.3f, -0.004f, 0), s * 0.9f, s * 0.8f, Vector3.UnitZ);
        Beam(steel, new Vector3(-0.3f, -0.004f, 0), new Vector3(-0.335f, -0.018f, 0), s * 1.1f, 0.007f, Vector3.UnitZ);
        return MeshSet.From(mb, "crowbar");
    }

    // ------------------------------------------------------------------ boards

    /// <summary>A rough board in front of z = 0 (from z = 0 to its thickness), centred on the origin, running along x: a
    /// few lengths of uneven tone and edge, with two nails at each end.</summary>
    static void Board(ModelBuilder mb, Vector3 center, float length, float width, float thickness, float rollDegrees, int seed)
    {
        var wood = mb[Mat.Board];
        var iron = mb[Mat.Iron];
        var saved = wood.transform;
        var local = Matrix4x4.CreateRotationZ(rollDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(center);
        wood.transform = local * saved;
        iron.transform = local * iron.transform;
        float tone = 0.8f + 0.35f * Noise.Hash01(seed, 1, 31);
        const int pieces = 3;
        for (int i = 0; i < pieces; i++)
        {
            float x0 = -length * 0.5f + length * i / pieces, x1 = -length * 0.5f + length * (i + 1) / pieces;
            float dy0 = (Noise.Hash01(seed, i, 32) - 0.5f) * 0.012f, dy1 = (Noise.Hash01(seed, i, 33) - 0.5f) * 0.012f;
            wood.color = new Color(tone * (0.92f + 0.1f * Noise.Hash01(seed, i, 34)), tone * 0.95f, tone * 0.9f);
            wood.Box(new Vector3(x0, -width * 0.5f + dy0, 0), new Vector3(x1 + 0.001f, width * 0.5f + dy1, thickness * (0.9f + 0.1f * Noise.Hash01(seed, i, 35))));
        }
        // dark, split ends
        wood.color = new Color(tone * 0.55f, tone * 0.5f, tone * 0.45f);
        wood.Box(new Vector3(-length * 0.5f - 0.004f, -width * 0.5f, 0), new Vector3(-length * 0.5f + 0.002f, width * 0.5f, thickness * 0.95f));
        wood.Box(new Vector3(length * 0.5f - 0.002f, -width * 0.5f, 0), new Vector3(length * 0.5f + 0.004f, width * 0.5f, thickness * 0.95f));
        wood.color = Color.white;
        foreach (float x in new[] { -length * 0.5f + 0.05f, length * 0.5f - 0.05f })
            foreach (float y in new[] { -width * 0.25f, width * 0.25f })
                NailHead(iron, new Vector3(x + (Noise.Hash01(seed, (int)(y * 100), 36) - 0.5f) * 0.02f, y, thickness), 1f);
        wood.transform = saved;
        iron.transform = saved;
    }

    public const float PlankLength = 1.15f, PlankWidth = 0.16f, PlankThickness = 0.026f;

    /// <summary>A single board nailed over a window: the wall at z = 0, the board in front of it, centred on the origin.</summary>
    public static MeshSet Plank(int seed)
    {
        var mb = new ModelBuilder();
        Board(mb, Vector3.Zero, PlankLength, PlankWidth, PlankThickness, 0f, seed);
        return MeshSet.From(mb, "plank");
    }

    /// <summary>The barricade's blocking box: across the doorway (a little narrower than it, so the boards can fall through
    /// it), from 0.1 m to 2.0 m above the floor, standing out of the wall's face by its boards' depth.</summary>
    public static readonly Vector3 BarricadeSize = new(0.96f, 1.9f, 0.08f);

    /// <summary>Boards nailed across a doorway: two across the opening and two crossed over them, reaching onto the frame. The
    /// wall's face is z = 0, the boards stand in front of it (+z, towards whoever comes), centred on the origin.</summary>
    public static MeshSet Barricade(int seed)
    {
        var mb = new ModelBuilder();
        const float t = 0.025f, bw = 0.16f;
        Board(mb, new Vector3(0, 0.62f, 0.003f), 1.18f, bw, t, 2.5f, seed);
        Board(mb, new Vector3(0, -0.58f, 0.003f), 1.18f, bw, t, -3f, seed + 1);
        float diag = MathF.Atan2(1.66f, 1.02f) / Mathf.Deg2Rad, len = MathF.Sqrt(1.66f * 1.66f + 1.02f * 1.02f);
        Board(mb, new Vector3(0, 0.02f, 0.003f + t), len, bw, t, diag, seed + 2);
        Board(mb, new Vector3(0, 0.0f, 0.003f + 2 * t), len, bw, t, -diag, seed + 3);
        // nails where the boards cross
        var iron = mb[Mat.Iron];
        foreach (var (x, y) in new[] { (0f, 0.01f), (-0.36f, 0.6f), (0.36f, 0.6f), (-0.35f, -0.58f), (0.35f, -0.58f) })
            NailHead(iron, new Vector3(x, y, 0.003f + 3 * t), 1f);
        return MeshSet.From(mb, "barricade");
    }

    // ------------------------------------------------------------------ lock and chain

    /// <summary>A chain across the gap between a door's free edge and its frame, with a brass padlock through its middle
    /// links: along x from -<paramref name="halfSpan"/> to +<paramref name="halfSpan"/>, the door's face behind at z = 0,
    /// the padlock hanging below the origin.</summary>
    public static MeshSet LockAndChain(float halfSpan)
    {
        var mb = new ModelBuilder();
        var iron = mb[Mat.Iron];
        const float zc = 0.025f;
        // staples on the leaf and on the frame
        foreach (float x in new[] { -halfSpan, halfSpan })
        {
            iron.Box(new Vector3(x - 0.03f, -0.045f, 0), new Vector3(x + 0.03f, 0.045f, 0.006f));
            Arc(iron, new Vector3(x, 0, 0.006f), Vector3.UnitY, Vector3.UnitZ, 0.018f, 0f, MathF.PI, 0.007f, 0.007f, 6);
        }
        int links = Math.Max(4, (int)(halfSpan * 2f / 0.032f));
        for (int i = 0; i <= links; i++)
        {
            float s = i / (float)links;
            float x = -halfSpan + 2f * halfSpan * s;
            float sag = -0.05f * MathF.Sin(s * MathF.PI);
            var c = new Vector3(x, sag, zc);
            if (i % 2 == 0) Ring(iron, c, Vector3.UnitX * 1.4f, Vector3.UnitY, 0.012f, 0.0045f, 0.0045f, 8);
            else Ring(iron, c, Vector3.UnitX * 1.4f, Vector3.UnitZ, 0.012f, 0.0045f, 0.0045f, 8);
        }
        // the padlock: a shackle through the lowest links and the brass body under it
        var chrome = mb[Mat.Chrome];
        Arc(chrome, new Vector3(0, -0.068f, zc), Vector3.UnitX, Vector3.UnitY, 0.025f, 0f, MathF.PI, 0.01f, 0.01f, 8);
        chrome.Box(new Vector3(-0.03f, -0.095f, zc - 0.005f), new Vector3(-0.02f, -0.068f, zc + 0.005f));
        chrome.Box(new Vector3(0.02f, -0.095f, zc - 0.005f), new Vector3(0.03f, -0.068f, zc + 0.005f));
        var brass = mb[Mat.Brass];
        brass.RoundedBox(new Vector3(0, -0.135f, zc), new Vector3(0.076f, 0.085f, 0.032f), 0.01f, 2);
        iron.BoxAt(new Vector3(0, -0.15f, zc + 0.0165f), new Vector3(0.007f, 0.02f, 0.002f));
        return MeshSet.From(mb, "lock and chain");
    }

    // ------------------------------------------------------------------ rocking chair

    /// <summary>A wooden rocking chair standing on its rockers (origin on the floor under the middle of the rockers, front
    /// towards +z): curved rockers, turned legs, a seat with a cushion, arms, and a spindle back leaning back.</summary>
    public static MeshSet RockingChair()
    {
        var mb = new ModelBuilder();
        var wood = mb[Mat.Oak];
        const float hx = 0.26f, R = 1.25f;
        foreach (float x in new[] { -hx, hx })
        {
            // rocker: an arc of a big circle touching the floor at the origin, curling up at the back
            var c = new Vector3(x, R + 0.02f, 0.02f);
            Arc(wood, c, -Vector3.UnitY, Vector3.UnitZ, R, -0.42f, 0.36f, 0.04f, 0.032f, 8);
            var front = new Vector3(x, 0.035f, 0.2f);
            Beam(wood, front, new Vector3(x, 0.44f, 0.2f), 0.034f, 0.034f, Vector3.UnitX);               // front legs
            Beam(wood, new Vector3(x, 0.02f, -0.2f), new Vector3(x, 0.44f, -0.21f), 0.036f, 0.036f, Vector3.UnitX); // rear legs
            Beam(wood, new Vector3(x, 0.42f, -0.21f), new Vector3(x, 1.08f, -0.36f), 0.036f, 0.032f, Vector3.UnitX); // back posts
            Beam(wood, new Vector3(x, 0.44f, 0.21f), new Vector3(x * 1.05f, 0.66f, 0.2f), 0.028f, 0.028f, Vector3.UnitX); // arm supports
            Beam(wood, new Vector3(x * 1.05f, 0.66f, 0.27f), new Vector3(x * 1.05f, 0.69f, -0.29f), 0.055f, 0.024f, Vector3.UnitY); // arms
            Beam(wood, new Vector3(x, 0.18f, 0.2f), new Vector3(x, 0.18f, -0.2f), 0.022f, 0.022f, Vector3.UnitX); // stretchers
        }
        wood.Box(new Vector3(-hx - 0.02f, 0.41f, -0.22f), new Vector3(hx + 0.02f, 0.45f, 0.24f));       // seat
        Beam(wood, new Vector3(-hx, 1.04f, -0.35f), new Vector3(hx, 1.04f, -0.35f), 0.08f, 0.03f, Vector3.UnitZ); // top rail
        Beam(wood, new Vector3(-hx, 0.62f, -0.265f), new Vector3(hx, 0.62f, -0.265f), 0.04f, 0.025f, Vector3.UnitZ);
        for (int i = 0; i < 6; i++)
        {
            float x = -hx + 0.07f + i * (2 * hx - 0.14f) / 5f;
            Beam(wood, new Vector3(x, 0.45f, -0.22f), new Vector3(x, 1.01f, -0.345f), 0.018f, 0.018f, Vector3.UnitZ);
        }
        mb[Mat.Cushion].RoundedBox(new Vector3(0, 0.47f, 0.01f), new Vector3(0.5f, 0.05f, 0.42f), 0.02f, 1);
        return MeshSet.From(mb, "rocking chair");
    }

    /// <summary>The rocking chair's blocking box (centre and size, its own coordinates).</summary>
    public static readonly (Vector3 center, Vector3 size) RockingChairBox = (new Vector3(0, 0.55f, -0.04f), new Vector3(0.62f, 1.1f, 0.86f));
}
