/*
 * Builds and holds the materials the house is drawn with: named surfaces in a dictionary, and
 * trim, furniture, lamps, paintings and rugs in public fields. Nothing is made until Shared is
 * first read; the private constructor then paints the textures and fills everything in one go.
 * Later lookups by name only read the dictionary and hand out the same Material objects, so
 * changing a property on one changes it for everyone who uses it. Pictures is gathered separately,
 * on its first read, by walking the dictionary and then the public fields of this object and of
 * LevelModels.Mat.
 */
namespace SteelWarden.Game;

/// <summary>The house's shared materials, built once per process on first use (their textures with them) and shared by
/// every renderer, so the renderer merges all static geometry of one material into one batch. Surfaces of the room table
/// in house.txt are found by name (<see cref="Surface"/>).</summary>
public sealed class HouseMaterials
{
    /// <summary>
    /// Lazy built from a factory alone lets one thread run the constructor while others asking for
    /// the value wait. It also remembers an exception: if the constructor throws, each later read
    /// of Shared throws the same one again and IsMade stays false.
    /// </summary>
    static readonly Lazy<HouseMaterials> shared = new(() => new HouseMaterials());
    /// <summary>
    /// The first read pays for the whole constructor on the calling thread, so ask IsMade first
    /// where a wait would be felt.
    /// </summary>
    public static HouseMaterials Shared => shared.Value;
    /// <summary>Whether <see cref="Shared"/> is made already (asking for it then does not wait).</summary>
    public static bool IsMade => shared.IsValueCreated;

    /// <summary>Every picture the house's scenery is drawn with, each once, in a fixed order: those of these materials
    /// and of the level objects' (<see cref="LevelModels.Mat"/>).</summary>
    public IReadOnlyList<Texture2D> Pictures => pictures ??= CollectPictures();
    /// <summary>
    /// Null until Pictures is first read, then kept. A texture given to a material after that does
    /// not appear in the list.
    /// </summary>
    IReadOnlyList<Texture2D>? pictures;

    /// <summary>
    /// Order comes from the walk: surfaces, then this object's fields, then those of
    /// LevelModels.Mat. A texture met again keeps its first place.
    /// </summary>
    List<Texture2D> CollectPictures()
    {
        // Compares textures by identity, so two separate textures count as two even if they look
        // alike, while one used by several materials counts once. The wood grain shared by
        // DoorFrame, WindowFrame and Sill therefore gives a single entry.
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var list = new List<Texture2D>();
        // A null material, or one without a texture such as those from Solid, is passed over. The
        // set's Add returns false for a texture already met, which keeps it out of the list.
        void Add(Material? m) { if (m?.mainTexture is { } t && seen.Add(t)) list.Add(t); }
        void Fields(object holder)
        {
            // Reflection sees public instance fields only. A new material held in a private field,
            // a property, a static or a List would be missed, and its picture with it; declare it
            // as a public Material or Material[] field.
            foreach (var f in holder.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (f.GetValue(holder) is Material m) Add(m);
                else if (f.GetValue(holder) is Material[] ms) foreach (var x in ms) Add(x);
            }
        }
        // The dictionary is private and not a Material, so the field walk below cannot reach the
        // surfaces; they have to be added here.
        foreach (var m in surfaces.Values) Add(m);
        Fields(this);
        Fields(LevelModels.Mat);
        return list;
    }

    /// <summary>
    /// Names match exactly, including case. Board floors have a second entry under their name with
    /// ":z" added, so those keys turn up in SurfaceNames too. As a field initialiser this runs
    /// before the constructor body, which fills it.
    /// </summary>
    readonly Dictionary<string, Material> surfaces = new(StringComparer.Ordinal);

    // trim and structure
    public readonly Material Skirting, DoorFrame, WindowFrame, NightGlass, Sill, Threshold;
    // furniture
    public readonly Material Walnut, Oak, Pine, PaintedWood, CupboardPaint, Worktop, Linen, Blanket, BlanketBlue,
        SofaFabric, ArmchairFabric, CushionFabric, Porcelain, Chrome, Enamel, BlackPlastic, Screen, Mirror, SteelShelf,
        Cardboard, BarrelRed, BarrelBlue, Books, Workbench, Rubber, ShutterMetal, Hazard;
    // lamps
    public readonly Material ShadeOn, ShadeOff, LampBrass;
    // pictures and rugs (own texture coordinates)
    public readonly Material[] Paintings;
    public readonly Material[] Rugs;

    /// <summary>The surface materials the room table may name.</summary>
    public IEnumerable<string> SurfaceNames => surfaces.Keys;

    /// <summary>A floor, wall or ceiling material by its name in the room table, or null.</summary>
    public Material? Surface(string name) => surfaces.TryGetValue(name, out var m) ? m : null;

    /// <summary>A floor whose boards run along z (for rooms longer that way); the floor itself when it has no boards.</summary>
    public Material? FloorAlongZ(string name) => surfaces.TryGetValue(name + ":z", out var m) ? m : Surface(name);

    /// <summary>
    /// Private, so Shared is the only way to an instance. The painting scope opened first is
    /// disposed when the constructor ends, also when it throws, so it must stay ahead of the
    /// TextureFactory calls it is meant to cover.
    /// </summary>
    HouseMaterials()
    {
        // every picture of the house painted side by side
        using var together = TextureFactory.PaintTogether();

        // ---- floors (the texture scale is repeats per metre of world space)
        Boards("wood-dark", TextureFactory.WoodPlanks(11, Palette.OakLight, Palette.OakDark), 0.3f);
        // Boards makes two entries from one call, here "wood-light" and "wood-light:z"; the floors
        // below that go through Add have only the plain one.
        Boards("wood-light", TextureFactory.WoodPlanks(12, Palette.PineLight, Palette.PineDark, 12), 0.3f);
        Boards("parquet", TextureFactory.WoodPlanks(13, Palette.WalnutLight, Palette.WalnutDark, 16), 0.35f);
        Add("tiles-kitchen", Tex("tiles-kitchen", TextureFactory.Tiles(21, 8, new Color(0.8f, 0.78f, 0.72f), new Color(0.16f, 0.17f, 0.18f), new Color(0.35f, 0.33f, 0.3f), true), 0.5f, 0.55f));
        // The scale is the inverse of the size of one repeat: 0.625 repeats per metre spreads the
        // picture over 1 / 0.625 = 1.6 m, against 2 m for the kitchen tiles at 0.5.
        Add("tiles-bath", Tex("tiles-bath", TextureFactory.Tiles(22, 16, new Color(0.55f, 0.65f, 0.68f), new Color(0.45f, 0.55f, 0.6f), new Color(0.6f, 0.6f, 0.58f), false), 0.625f, 0.6f));
        Add("tiles-hall", Tex("tiles-hall", TextureFactory.Tiles(23, 4, new Color(0.55f, 0.5f, 0.44f), new Color(0.3f, 0.22f, 0.18f), new Color(0.2f, 0.19f, 0.18f), true), 0.5f, 0.5f));
        Add("concrete", Tex("concrete", TextureFactory.Concrete(31, new Color(0.46f, 0.45f, 0.43f)), 0.25f, 0.15f));

        // ---- walls
        Add("paper-green", Tex("paper-green", TextureFactory.Wallpaper(41, new Color(0.3f, 0.4f, 0.3f), new Color(0.2f, 0.28f, 0.2f), WallpaperPattern.Damask), 1f, 0.1f));
        Add("paper-rose", Tex("paper-rose", TextureFactory.Wallpaper(42, new Color(0.68f, 0.55f, 0.52f), new Color(0.55f, 0.38f, 0.38f), WallpaperPattern.Stripes), 1f, 0.1f));
        Add("paper-blue", Tex("paper-blue", TextureFactory.Wallpaper(43, new Color(0.5f, 0.58f, 0.66f), new Color(0.86f, 0.84f, 0.72f), WallpaperPattern.Flowers), 1f, 0.1f));
        Add("paper-beige", Tex("paper-beige", TextureFactory.Wallpaper(44, new Color(0.66f, 0.6f, 0.48f), new Color(0.52f, 0.45f, 0.34f), WallpaperPattern.Stripes), 1f, 0.1f));
        Add("paper-red", Tex("paper-red", TextureFactory.Wallpaper(45, new Color(0.45f, 0.16f, 0.14f), new Color(0.6f, 0.42f, 0.22f), WallpaperPattern.Diamonds), 1f, 0.1f));
        Add("paper-olive", Tex("paper-olive", TextureFactory.Wallpaper(46, new Color(0.48f, 0.46f, 0.3f), new Color(0.36f, 0.34f, 0.2f), WallpaperPattern.Damask), 1f, 0.1f));
        Add("plaster-cream", Tex("plaster-cream", TextureFactory.Plaster(51, new Color(0.64f, 0.58f, 0.43f)), 0.5f, 0.15f));
        // 0.833 repeats per metre makes one repeat about 1.2 m wide and high.
        Add("tiles-wall", Tex("tiles-wall", TextureFactory.Tiles(24, 8, new Color(0.86f, 0.86f, 0.82f), new Color(0.78f, 0.8f, 0.78f), new Color(0.74f, 0.73f, 0.66f), false), 0.833f, 0.7f));
        Add("concrete-wall", Tex("concrete-wall", TextureFactory.Concrete(32, new Color(0.55f, 0.56f, 0.55f)), 0.4f, 0.1f));

        // ---- ceilings
        Add("plaster", Tex("plaster", TextureFactory.Plaster(52, new Color(0.78f, 0.76f, 0.72f)), 0.5f, 0.05f));
        Add("concrete-ceiling", Tex("concrete-ceiling", TextureFactory.Concrete(33, new Color(0.5f, 0.5f, 0.49f)), 0.3f, 0.05f));

        // ---- trim
        var frameWood = TextureFactory.WoodGrain(61, Palette.OffWhite, new Color(0.72f, 0.7f, 0.64f));
        Skirting = Tex("skirting", TextureFactory.WoodGrain(62, Palette.WalnutLight, Palette.WalnutDark), 1f, 0.35f);
        // The door frame, window frame and sill share one texture but each gets its own Material,
        // so they can differ in colour and smoothness without another picture being painted.
        DoorFrame = Tex("door frame", frameWood, 1f, 0.3f);
        WindowFrame = Tex("window frame", frameWood, 1f, 0.3f);
        // Sets the colour on this material alone; DoorFrame and Sill keep the white that Tex gives
        // them.
        WindowFrame.color = new Color(0.85f, 0.85f, 0.82f);
        Sill = Tex("sill", frameWood, 1f, 0.35f);
        Threshold = Tex("threshold", TextureFactory.WoodGrain(63, Palette.OakLight, Palette.OakDark), 1f, 0.35f);
        // Built by hand because Tex would set a repeat per metre and leaves unlit alone. The zero
        // scale is the one the paintings and rugs also have, which bring their own texture
        // coordinates.
        NightGlass = new Material(Color.white, "night glass") { mainTexture = TextureFactory.NightWindow(64), mainTextureScale = Vector2.Zero, unlit = true, smoothness = 0.9f };

        // ---- furniture
        Walnut = Tex("walnut", TextureFactory.WoodGrain(71, Palette.WalnutLight, Palette.WalnutDark), 1.5f, 0.45f);
        Oak = Tex("oak", TextureFactory.WoodGrain(72, Palette.OakLight, Palette.OakDark), 1.5f, 0.4f);
        Pine = Tex("pine", TextureFactory.WoodGrain(73, Palette.PineLight, Palette.PineDark), 1.5f, 0.35f);
        PaintedWood = Tex("painted wood", TextureFactory.WoodGrain(74, Palette.Cream, new Color(0.75f, 0.7f, 0.58f)), 1f, 0.3f);
        CupboardPaint = Tex("cupboard paint", TextureFactory.WoodGrain(75, new Color(0.52f, 0.6f, 0.5f), new Color(0.44f, 0.52f, 0.43f)), 1f, 0.35f);
        Worktop = Tex("worktop", TextureFactory.Concrete(76, new Color(0.25f, 0.24f, 0.23f)), 1f, 0.6f);
        Linen = Tex("linen", TextureFactory.Fabric(81, new Color(0.82f, 0.8f, 0.74f)), 4f, 0.1f);
        Blanket = Tex("blanket", TextureFactory.Plaid(82, new Color(0.45f, 0.14f, 0.12f), new Color(0.15f, 0.2f, 0.15f), new Color(0.7f, 0.6f, 0.3f)), 2f, 0.05f);
        BlanketBlue = Tex("blanket blue", TextureFactory.Plaid(83, new Color(0.22f, 0.3f, 0.45f), new Color(0.8f, 0.78f, 0.7f), new Color(0.12f, 0.14f, 0.22f)), 2f, 0.05f);
        SofaFabric = Tex("sofa fabric", TextureFactory.Fabric(84, Palette.Burgundy), 4f, 0.1f);
        ArmchairFabric = Tex("armchair fabric", TextureFactory.Fabric(85, Palette.BottleGreen), 4f, 0.1f);
        CushionFabric = Tex("cushion fabric", TextureFactory.Fabric(86, Palette.Mustard), 4f, 0.1f);
        // Solid sets no texture, so this material adds nothing to Pictures.
        Porcelain = Solid("porcelain", Palette.Porcelain, 0.85f);
        Chrome = Tex("chrome", TextureFactory.BrushedMetal(87, new Color(0.75f, 0.76f, 0.78f)), 2f, 0.95f);
        Enamel = Solid("enamel", new Color(0.85f, 0.84f, 0.8f), 0.7f);
        BlackPlastic = Solid("black plastic", new Color(0.06f, 0.06f, 0.065f), 0.5f);
        Screen = Solid("screen", new Color(0.02f, 0.025f, 0.03f), 0.95f);
        Mirror = new Material(new Color(0.25f, 0.28f, 0.3f), "mirror") { smoothness = 1f, emission = new Color(0.012f, 0.014f, 0.018f) };
        SteelShelf = Tex("steel shelf", TextureFactory.BrushedMetal(88, new Color(0.42f, 0.45f, 0.47f)), 2f, 0.6f);
        Cardboard = Tex("cardboard", TextureFactory.Cardboard(89), 2f, 0.05f);
        BarrelRed = Tex("barrel red", TextureFactory.CorrugatedMetal(90, new Color(0.5f, 0.1f, 0.07f)), 1f, 0.5f);
        BarrelBlue = Tex("barrel blue", TextureFactory.CorrugatedMetal(91, new Color(0.12f, 0.2f, 0.4f)), 1f, 0.5f);
        Books = Tex("books", TextureFactory.Fabric(92, new Color(0.9f, 0.88f, 0.82f)), 8f, 0.15f);
        Workbench = Tex("workbench", TextureFactory.WoodGrain(93, new Color(0.5f, 0.38f, 0.25f), new Color(0.3f, 0.22f, 0.15f)), 1f, 0.2f);
        Rubber = Solid("rubber", new Color(0.05f, 0.05f, 0.05f), 0.2f);
        ShutterMetal = Tex("shutter", TextureFactory.CorrugatedMetal(94, new Color(0.5f, 0.52f, 0.5f)), 1f, 0.5f);
        Hazard = Tex("hazard", TextureFactory.HazardStripes(95), 1f, 0.2f);

        // ---- lamps
        ShadeOn = new Material(new Color(1f, 0.86f, 0.62f), "shade lit") { emission = new Color(0.85f, 0.6f, 0.32f), smoothness = 0.1f };
        ShadeOff = new Material(new Color(0.45f, 0.4f, 0.33f), "shade dark") { smoothness = 0.1f };
        LampBrass = Tex("lamp brass", TextureFactory.BrushedMetal(96, Palette.Brass), 2f, 0.8f);

        // The array's length drives the loop, and the index both selects the picture and names the
        // material, so a longer array also asks TextureFactory.Painting for higher indices.
        Paintings = new Material[4];
        for (int i = 0; i < Paintings.Length; i++)
            Paintings[i] = new Material(Color.white, $"painting {i}") { mainTexture = TextureFactory.Painting(i), mainTextureScale = Vector2.Zero, smoothness = 0.4f };
        // A rug is known to callers by its place in this array; inserting one ahead of the others
        // shifts their indices, appending does not.
        Rugs = new[]
        {
            new Material(Color.white, "rug red") { mainTexture = TextureFactory.Rug(101, new Color(0.45f, 0.12f, 0.1f), new Color(0.12f, 0.1f, 0.18f), new Color(0.7f, 0.55f, 0.3f)), mainTextureScale = Vector2.Zero, smoothness = 0.02f },
            new Material(Color.white, "rug blue") { mainTexture = TextureFactory.Rug(102, new Color(0.16f, 0.22f, 0.35f), new Color(0.5f, 0.4f, 0.25f), new Color(0.75f, 0.72f, 0.6f)), mainTextureScale = Vector2.Zero, smoothness = 0.02f },
            new Material(Color.white, "rug green") { mainTexture = TextureFactory.Rug(103, new Color(0.2f, 0.3f, 0.2f), new Color(0.35f, 0.15f, 0.1f), new Color(0.7f, 0.65f, 0.45f)), mainTextureScale = Vector2.Zero, smoothness = 0.02f },
        };
    }

    /// <summary>
    /// The indexer replaces an entry of the same name without complaint, where Dictionary.Add would
    /// throw. Keep names unique, or the earlier material can no longer be found.
    /// </summary>
    void Add(string name, Material m) => surfaces[name] = m;

    /// <summary>A board floor, and the same turned a quarter for rooms that are longer along z.</summary>
    void Boards(string name, Texture2D planks, float smoothness)
    {
        Add(name, Tex(name, planks, 0.5f, smoothness));
        // FloorAlongZ looks up this exact suffix. "parquet" finds "parquet:z" here, while
        // "concrete" has no such entry and falls back to the plain floor. The picture is
        // transposed rather than the scale changed, since a scale equal both ways cannot turn the
        // boards.
        surfaces[name + ":z"] = Tex(name + " along z", TextureFactory.Transposed(planks), 0.5f, smoothness);
    }

    /// <summary>
    /// White as the base colour leaves the colouring to the texture. One number serves both
    /// directions, so the picture is not stretched: 4 repeats per metre gives a 0.25 m square.
    /// </summary>
    static Material Tex(string name, Texture2D tex, float repeatsPerMetre, float smoothness)
        => new(Color.white, name) { mainTexture = tex, mainTextureScale = new Vector2(repeatsPerMetre, repeatsPerMetre), smoothness = smoothness };

    static Material Solid(string name, Color c, float smoothness) => new(c, name) { smoothness = smoothness };
}
