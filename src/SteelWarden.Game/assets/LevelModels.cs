namespace SteelWarden.Game;

/// <summary>A finished model: one mesh per material, in the model's own coordinates.</summary>
public sealed class MeshSet
{
    public readonly (Material material, Mesh mesh)[] parts;
    public MeshSet((Material material, Mesh mesh)[] parts) => this.parts = parts;

    /// <summary>Takes every non-empty part of a builder as one mesh.</summary>
    public static MeshSet From(ModelBuilder mb, string name)
    {
        var list = new List<(Material, Mesh)>();
        foreach (var m in mb.Materials)
        {
            var b = mb.PartOf(m);
            if (b.isEmpty) continue;
            var mesh = b.ToMesh($"{name} ({m.name})");
            // a moving renderer draws with the mesh's own texture coordinates (metres): give them the material's repeat
            // per metre, which static geometry gets from its world position
            var scale = m.mainTextureScale;
            if (scale != Vector2.Zero && scale != Vector2.One)
                for (int i = 0; i < mesh.uv.Length; i++) mesh.uv[i] *= scale;
            list.Add((m, mesh));
        }
        return new MeshSet(list.ToArray());
    }

    /// <summary>One child object with a renderer per part under <paramref name="parent"/>, at <paramref name="offset"/>.</summary>
    public void Attach(Transform parent, string name, bool isStatic, Vector3 offset = default)
    {
        foreach (var (material, mesh) in parts)
        {
            var go = new GameObject($"{name} ({material.name})");
            go.transform.SetParent(parent, false);
            go.transform.localPosition = offset;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            r.isStatic = isStatic;
        }
    }

    public int vertexCount
    {
        get { int n = 0; foreach (var p in parts) n += p.mesh.vertexCount; return n; }
    }
}

/// <summary>The models of the level's interactive objects, built in code: door leaves on their hinges, the wardrobe doors,
/// the generator, the four tools, boards and barricades, the lock and chain, the rocking chair, the exit door, the night
/// outside and the ending picture. Each model is written in its own coordinates (stated on each builder) and comes as a
/// few meshes, one per material; the tools and door leaves are shared by every copy in the house.</summary>
public static partial class LevelModels
{
    /// <summary>The materials of the level's objects (shared, built once per process).</summary>
    public sealed class Materials
    {
        public readonly Material DoorPaint, BathDoorPaint, ExitWood, Brass, Chrome, Iron, GreyMetal, Paint, Rubber, Board, Walnut,
            Oak, Cushion, NightGlass, Grass, Gravel, Sky, Bark, Needles;

        internal Materials()
        {
            var h = HouseMaterials.Shared;
            DoorPaint = Tex("door paint", TextureFactory.WoodGrain(201, new Color(0.84f, 0.81f, 0.72f), new Color(0.72f, 0.68f, 0.58f)), 0.35f);
            BathDoorPaint = Tex("bath door paint", TextureFactory.WoodGrain(202, new Color(0.62f, 0.72f, 0.7f), new Color(0.52f, 0.6f, 0.58f)), 0.4f);
            ExitWood = Tex("exit door oak", TextureFactory.WoodGrain(203, new Color(0.36f, 0.22f, 0.13f), new Color(0.2f, 0.12f, 0.07f)), 0.45f);
            // the way out glows faintly warm, as the tools do, so that it reads against the hall's wall in the dark
            ExitWood.emission = new Color(0.46f, 0.3f, 0.17f);
            Brass = h.LampBrass;
            Chrome = h.Chrome;
            Walnut = h.Walnut;
            Oak = h.Oak;
            Cushion = h.CushionFabric;
            Rubber = h.Rubber;
            NightGlass = h.NightGlass;
            Iron = Tex("iron", TextureFactory.BrushedMetal(204, new Color(0.2f, 0.2f, 0.21f)), 0.5f);
            GreyMetal = Tex("grey metal", TextureFactory.BrushedMetal(205, new Color(0.58f, 0.6f, 0.62f)), 0.75f);
            // painted steel whose colour comes from the vertex colours (the generator, the can, the crowbar)
            Paint = Tex("painted steel", TextureFactory.BrushedMetal(206, new Color(0.96f, 0.96f, 0.96f)), 0.45f);
            Board = Tex("rough board", TextureFactory.WoodGrain(207, new Color(0.56f, 0.47f, 0.36f), new Color(0.34f, 0.27f, 0.2f)), 0.08f);
            Grass = new Material(Color.white, "night grass")
            {
                mainTexture = GrassTexture(208), mainTextureScale = new Vector2(0.35f, 0.35f), smoothness = 0.05f,
                emission = new Color(0.02f, 0.027f, 0.042f),
            };
            Gravel = new Material(Color.white, "gravel path")
            {
                mainTexture = TextureFactory.Concrete(209, new Color(0.3f, 0.29f, 0.27f)), mainTextureScale = new Vector2(0.5f, 0.5f), smoothness = 0.1f,
                emission = new Color(0.03f, 0.032f, 0.045f),
            };
            Sky = new Material(Color.white, "night sky") { mainTexture = SkyTexture(210), mainTextureScale = Vector2.Zero, unlit = true };
            Bark = new Material(new Color(0.05f, 0.045f, 0.04f), "bark") { smoothness = 0.05f, emission = new Color(0.006f, 0.007f, 0.01f) };
            Needles = new Material(new Color(0.03f, 0.05f, 0.04f), "pine needles") { smoothness = 0.05f, emission = new Color(0.008f, 0.012f, 0.018f) };
        }

        static Material Tex(string name, Texture2D tex, float smoothness)
            => new(Color.white, name) { mainTexture = tex, mainTextureScale = Vector2.One, smoothness = smoothness };
    }

    static readonly Lazy<Materials> materials = new(() => new Materials());
    public static Materials Mat => materials.Value;

    // ------------------------------------------------------------------ shape helpers

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> (its length), <paramref name="width"/> across and
    /// <paramref name="depth"/> along <paramref name="side"/> (which need not be exactly square to the length).</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float depth, Vector3 side)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var x = axis / len;
        var z = side - x * Vector3.Dot(side, x);
        if (z.LengthSquared() < 1e-8f) z = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - x * x.Y : Vector3.UnitZ - x * x.Z;
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, from.X, from.Y, from.Z, 1);
        var saved = b.transform;
        b.transform = m * saved;
        b.Box(new Vector3(0, -width * 0.5f, -depth * 0.5f), new Vector3(len, width * 0.5f, depth * 0.5f));
        b.transform = saved;
    }

    /// <summary>An arc of a ring (a bent bar) around <paramref name="center"/> in the plane of <paramref name="u"/> and
    /// <paramref name="v"/>, from angle <paramref name="a0"/> to <paramref name="a1"/> (radians, 0 along u), as short beams.</summary>
    public static void Arc(MeshBuilder b, Vector3 center, Vector3 u, Vector3 v, float radius, float a0, float a1, float width, float depth, int segments)
    {
        var normal = Vector3.Normalize(Vector3.Cross(u, v));
        float overlap = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + (a1 - a0) * i / segments, t1 = a0 + (a1 - a0) * (i + 1) / segments;
            var p0 = center + (u * MathF.Cos(t0) + v * MathF.Sin(t0)) * radius;
            var p1 = center + (u * MathF.Cos(t1) + v * MathF.Sin(t1)) * radius;
            var dir = Vector3.Normalize(p1 - p0);
            Beam(b, p0 - dir * (overlap * 0.5f), p1 + dir * (overlap * 0.5f), width, depth, normal);
        }
    }

    /// <summary>A whole ring (a key's bow, a chain link) in the plane of <paramref name="u"/> and <paramref name="v"/>.</summary>
    public static void Ring(MeshBuilder b, Vector3 center, Vector3 u, Vector3 v, float radius, float width, float depth, int segments = 12)
        => Arc(b, center, u, v, radius, 0f, MathF.Tau, width, depth, segments);

    /// <summary>A nail head standing on a face at <paramref name="at"/>, facing <paramref name="outward"/> (+z or -z).</summary>
    static void NailHead(MeshBuilder b, Vector3 at, float outward)
        => b.CylinderZ(at + new Vector3(0, 0, outward * 0.002f), 0.0065f, 0.004f, 8);

    // ------------------------------------------------------------------ doors

    public enum DoorStyle { Ordinary, Bathroom, Exit }

    /// <summary>Size of an ordinary door leaf in the house's 1.0 x 2.1 m doorways, and the leaf's pivot height: the door
    /// object sits on its hinge line at this height, so the interaction probe measures its distance from the middle.</summary>
    public const float LeafWidth = 0.976f, LeafHeight = 2.08f, LeafThickness = 0.04f, ExitLeafThickness = 0.055f;
    public const float DoorPivotHeight = HousePlan.DoorHeight * 0.5f;

    static readonly Dictionary<(DoorStyle, int), MeshSet> leaves = new();

    /// <summary>A door leaf in its hinge frame: the hinge line is the local y axis through the origin, the leaf runs along
    /// +x from it (0 to <see cref="LeafWidth"/>) and up and down by half its height. Its swing-side face, with the hinge
    /// knuckles, lies on z = 0 facing <paramref name="facing"/> × z; the leaf's thickness lies behind it. Four raised panels
    /// on both faces (the exit has two panes of glass at the top), a lever handle and a keyhole on both faces.</summary>
    public static MeshSet DoorLeaf(DoorStyle style, int facing)
    {
        lock (leaves)
        {
            if (leaves.TryGetValue((style, facing), out var m)) return m;
            m = BuildLeaf(style, facing);
            leaves[(style, facing)] = m;
            return m;
        }
    }

    static MeshSet BuildLeaf(DoorStyle style, int facing)
    {
        var M = Mat;
        var mb = new ModelBuilder();
        var wood = style switch { DoorStyle.Bathroom => M.BathDoorPaint, DoorStyle.Exit => M.ExitWood, _ => M.DoorPaint };
        var metal = style == DoorStyle.Bathroom ? M.Chrome : M.Brass;
        float w = LeafWidth, h = LeafHeight, t = style == DoorStyle.Exit ? ExitLeafThickness : LeafThickness;
        float f = facing, x0 = 0.004f, y0 = -h * 0.5f, y1 = h * 0.5f;
        float zFront = 0f, zBack = -f * t;
        var slab = mb[wood];
        // the slab shows only in the grooves round the panels: a shade darker, as in their shadow
        slab.color = new Color(0.72f, 0.7f, 0.68f);
        slab.Box(new Vector3(x0, y0, MathF.Min(zFront, zBack)), new Vector3(w, y1, MathF.Max(zFront, zBack)));
        slab.color = Color.white;

        // stiles, rails and a middle muntin stand proud of both faces, the panels a little less
        const float stile = 0.11f, topRail = 0.11f, bottomRail = 0.21f, muntin = 0.085f;
        float lockRail0 = -0.16f, lockRail1 = -0.03f;
        foreach (var (z, o) in new[] { (zFront, f), (zBack, -f) })
        {
            void Raised(float ax, float ay, float bx, float by, float proud)
            {
                float za = z, zb = z + o * proud;
                slab.Box(new Vector3(ax, ay, MathF.Min(za, zb)), new Vector3(bx, by, MathF.Max(za, zb)), BoxFaces.All);
            }
            const float p = 0.01f;
            Raised(x0, y0, x0 + stile, y1, p);
            Raised(w - stile, y0, w, y1, p);
            Raised(x0 + stile, y1 - topRail, w - stile, y1, p);
            Raised(x0 + stile, y0, w - stile, y0 + bottomRail, p);
            Raised(x0 + stile, lockRail0, w - stile, lockRail1, p);
            float mx = (x0 + w) * 0.5f;
            Raised(mx - muntin * 0.5f, y0 + bottomRail, mx + muntin * 0.5f, y1 - topRail, p);
            // the panels' raised fields
            const float inset = 0.028f;
            float[] xs = { x0 + stile + inset, mx - muntin * 0.5f - inset, mx + muntin * 0.5f + inset, w - stile - inset };
            for (int i = 0; i < 2; i++)
            {
                float ax = xs[i * 2], bx = xs[i * 2 + 1];
                if (style == DoorStyle.Exit)
                {
                    // the upper panes are glass showing the night; frames around them
                    float gy0 = lockRail1 + 0.22f, gy1 = y1 - topRail - 0.02f;
                    var glass = mb[M.NightGlass];
                    float zg = z + o * 0.001f;
                    glass.Quad(new Vector3(ax, gy0, zg), new Vector3(bx, gy0, zg), new Vector3(bx, gy1, zg), new Vector3(ax, gy1, zg), new Vector3(0, 0, o),
                        new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
                    Raised(ax - inset, lockRail1, bx + inset, gy0, p);
                    Raised(ax - 0.012f, gy0, ax, gy1, p + 0.004f);
                    Raised(bx, gy0, bx + 0.012f, gy1, p + 0.004f);
                    Raised(ax, gy1, bx, gy1 + 0.012f, p + 0.004f);
                    Raised(ax, gy0 - 0.012f, bx, gy0, p + 0.004f);
                }
                else Raised(ax, lockRail1 + inset, bx, y1 - topRail - inset, 0.0035f);
                Raised(ax, y0 + bottomRail + inset, bx, lockRail0 - inset, 0.0035f);
            }
        }

        // hardware: a lever on a round rose and a keyhole plate on both faces, near the free edge at 1.0 m
        var hw = mb[metal];
        float hx = w - 0.065f, hy = 1.0f - DoorPivotHeight;
        foreach (var (z, o) in new[] { (zFront, f), (zBack, -f) })
        {
            hw.CylinderZ(new Vector3(hx, hy, z + o * 0.006f), 0.028f, 0.012f, 14);
            hw.CylinderZ(new Vector3(hx, hy, z + o * 0.032f), 0.009f, 0.05f, 8);
            float za = z + o * 0.048f, zb = z + o * 0.066f;
            hw.Box(new Vector3(hx - 0.13f, hy - 0.01f, MathF.Min(za, zb)), new Vector3(hx + 0.012f, hy + 0.01f, MathF.Max(za, zb)));
            hw.BoxAt(new Vector3(hx, hy - 0.105f, z + o * 0.003f), new Vector3(0.034f, 0.078f, 0.006f));
            if (style == DoorStyle.Exit)
            {
                hw.CylinderZ(new Vector3(hx, hy + 0.2f, z + o * 0.008f), 0.024f, 0.016f, 12); // the deadbolt's cylinder
                if (o == f) hw.BoxAt(new Vector3((x0 + w) * 0.5f, lockRail0 + 0.065f, z + o * 0.004f), new Vector3(0.26f, 0.05f, 0.008f)); // letter plate
            }
        }
        var keyhole = mb[M.Iron];
        foreach (var (z, o) in new[] { (zFront, f), (zBack, -f) })
            keyhole.BoxAt(new Vector3(hx, hy - 0.115f, z + o * 0.0065f), new Vector3(0.008f, 0.022f, 0.002f));
        // three hinges on the swing side: knuckles on the hinge line and their plates on the face
        foreach (float y in new[] { y1 - 0.24f, 0.05f, y0 + 0.26f })
        {
            keyhole.Cylinder(new Vector3(0, y - 0.055f, 0), 0.011f, 0.11f, 10);
            keyhole.Box(new Vector3(0.002f, y - 0.05f, MathF.Min(0f, f * 0.003f)), new Vector3(0.034f, y + 0.05f, MathF.Max(0f, f * 0.003f)));
            keyhole.Cylinder(new Vector3(0, y + 0.055f, 0), 0.005f, 0.012f, 8); // the pin's head
        }
        return MeshSet.From(mb, $"door leaf {style}");
    }

    /// <summary>The wardrobe doors: width, height and thickness of each of the two leaves, which overlay the cabinet's front.</summary>
    public const float WardrobeLeafHeight = FurnitureModels.WardrobeHeight - 0.05f, WardrobeLeafThickness = 0.025f;

    static readonly Dictionary<(int, int), MeshSet> wardrobeLeaves = new();

    /// <summary>A wardrobe leaf in its hinge frame: hinge line on the local y axis, the leaf running along
    /// <paramref name="direction"/> × x for <paramref name="widthMm"/> millimetres, height centred on the origin, its back on z = 0
    /// and its front (a moulded frame, a small knob at the meeting edge) towards +z.</summary>
    public static MeshSet WardrobeLeaf(int direction, int widthMm)
    {
        lock (wardrobeLeaves)
        {
            if (wardrobeLeaves.TryGetValue((direction, widthMm), out var m)) return m;
            var M = Mat;
            var mb = new ModelBuilder();
            float d = direction, w = widthMm / 1000f, h = WardrobeLeafHeight, t = WardrobeLeafThickness;
            float X(float a) => d * a;
            void Box(MeshBuilder b, float ax, float ay, float az, float bx, float by, float bz)
                => b.Box(new Vector3(MathF.Min(X(ax), X(bx)), ay, az), new Vector3(MathF.Max(X(ax), X(bx)), by, bz));
            var wood = mb[M.Walnut];
            Box(wood, 0.002f, -h * 0.5f, 0f, w, h * 0.5f, t);
            // a moulded frame on the front and a long panel inside it
            const float fw = 0.075f, p = 0.008f;
            Box(wood, 0.002f, -h * 0.5f, t, fw, h * 0.5f, t + p);
            Box(wood, w - fw, -h * 0.5f, t, w, h * 0.5f, t + p);
            Box(wood, fw, h * 0.5f - fw, t, w - fw, h * 0.5f, t + p);
            Box(wood, fw, -h * 0.5f, t, w - fw, -h * 0.5f + fw * 1.4f, t + p);
            Box(wood, fw, -0.02f, t, w - fw, 0.05f, t + p);
            Box(wood, fw + 0.03f, 0.08f, t, w - fw - 0.03f, h * 0.5f - fw - 0.03f, t + 0.004f);
            Box(wood, fw + 0.03f, -h * 0.5f + fw * 1.4f + 0.03f, t, w - fw - 0.03f, -0.05f, t + 0.004f);
            var brass = mb[M.Brass];
            brass.CylinderZ(new Vector3(X(w - 0.045f), 0.0f, t + p + 0.012f), 0.014f, 0.024f, 10);
            brass.CylinderZ(new Vector3(X(w - 0.045f), 0.0f, t + p + 0.03f), 0.02f, 0.012f, 12);
            // hinges on the back at the hinge edge
            var iron = mb[M.Iron];
            foreach (float y in new[] { h * 0.5f - 0.2f, -h * 0.5f + 0.2f })
                iron.Cylinder(new Vector3(0, y - 0.04f, 0), 0.008f, 0.08f, 8);
            m = MeshSet.From(mb, "wardrobe leaf");
            wardrobeLeaves[(direction, widthMm)] = m;
            return m;
        }
    }

    // ------------------------------------------------------------------ controllers

    /// <summary>A door on its hinge (<see cref="Animations.Door"/>) whose opening and closing both start with the event
    /// "Creak", which <see cref="DoorCreak"/> answers.</summary>
    public static AnimatorController CreakingDoor(float closedHeading, float openAngle)
    {
        var c = Animations.Door(closedHeading, openAngle);
        c.Find("open")!.clip!.Event(0f, "Creak");
        c.Find("close")!.clip!.Event(0f, "Creak");
        return c;
    }

    // ------------------------------------------------------------------ sounds

    static readonly Lazy<AudioClip> rattle = new(() =>
    {
        const int rate = 44100;
        var s = new float[(int)(rate * 0.45f)];
        var rnd = new System.Random(77);
        // the leaf knocks against the chain, then the links and the lock clink a few times
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            s[i] += 0.5f * MathF.Sin(2f * MathF.PI * 95f * t) * MathF.Exp(-t * 30f);
        }
        float[] at = { 0.01f, 0.075f, 0.12f, 0.19f, 0.27f };
        float[] freq = { 2300f, 3100f, 2700f, 3600f, 2500f };
        for (int k = 0; k < at.Length; k++)
        {
            int start = (int)(at[k] * rate);
            float amp = 0.45f - k * 0.06f;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)rate;
                float env = MathF.Exp(-t * 55f);
                if (env < 0.001f) break;
                float ring = MathF.Sin(2f * MathF.PI * freq[k] * t) + 0.6f * MathF.Sin(2f * MathF.PI * freq[k] * 1.47f * t);
                float noise = (float)(rnd.NextDouble() * 2 - 1) * MathF.Exp(-t * 300f);
                s[i] += amp * env * (ring * 0.5f + noise);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip("lockrattle", s, rate);
    });

    /// <summary>A shut, chained door shaken: a knock and the clink of the chain and its padlock.</summary>
    public static AudioClip LockRattle => rattle.Value;
}
