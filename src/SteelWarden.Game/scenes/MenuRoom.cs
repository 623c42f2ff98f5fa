/*
 * Builds the menu's 3D scene from code, at fixed world positions. BuildShell makes the room,
 * furniture and lights, BuildConsole the play console and BuildRobot the robot, which gets its hat
 * through BuildHat; none of the three needs another's result. Larger shapes are collected by
 * material in a ModelBuilder and then turned into objects by HouseScene.Emit, while the button and
 * hat get their own renderers through Renderer. BuildShell also sets the ambient light and fog,
 * which hold for the whole scene and not just for this room.
 */
namespace SteelWarden.Game;

/// <summary>The main menu's room: a small dark storeroom of the house at night, lit by one ceiling lamp and the red
/// glow of the play console, with the robot standing in it. All of it is static scenery except the console's button
/// and the robot.</summary>
public static class MenuRoom
{
    /// <summary>Half the room's width (x) and its depth (z from <see cref="Back"/> to <see cref="Front"/>), and height.</summary>
    public const float HalfWidth = 3.6f, Back = 4.4f, Front = -3.4f, Height = 2.9f;
    /// <summary>
    /// A point on the floor, like ConsoleAt. LampAt is on the ceiling instead, so the lamp's parts
    /// are measured downwards from it.
    /// </summary>
    public static readonly Vector3 RobotAt = new(-0.25f, 0f, 2.45f);
    public const float RobotHeading = 195f;
    public static readonly Vector3 ConsoleAt = new(1.05f, 0f, 1.0f);
    public static readonly Vector3 LampAt = new(0.75f, Height, 1.45f);

    static HouseMaterials M => HouseMaterials.Shared;

    /// <summary>
    /// These materials are made on first use and then kept, so a menu built again reuses them.
    /// Changing a property on one at run time alters every object that wears it.
    /// </summary>
    static readonly Lazy<Material> consoleMetal = new(() => new Material(new Color(0.2f, 0.21f, 0.23f), "console metal") { smoothness = 0.55f });
    static readonly Lazy<Material> consoleStripe = new(() => new Material(new Color(0.75f, 0.55f, 0.08f), "console stripe") { smoothness = 0.3f });
    /// <summary>
    /// The emission makes the cap look lit by itself but is separate from the light it casts, which
    /// comes from the "ButtonGlow" light in BuildConsole.
    /// </summary>
    static readonly Lazy<Material> buttonRed = new(() => new Material(new Color(0.8f, 0.06f, 0.04f), "play button") { emission = new Color(0.9f, 0.08f, 0.03f), smoothness = 0.7f });
    static readonly Lazy<Material> buttonFace = new(() => new Material(Color.white, "play button face") { mainTexture = MenuArt.PlayFace, mainTextureScale = Vector2.Zero, unlit = true });
    static readonly Lazy<Material> cord = new(() => new Material(new Color(0.05f, 0.05f, 0.05f), "lamp cord") { smoothness = 0.3f });

    /// <summary>Builds the room, its lamp and furniture.</summary>
    public static void BuildShell()
    {
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        RenderSettings.fog = false;
        var root = new GameObject("MenuRoom");

        var mb = new ModelBuilder();
        // Each surface falls back to a plain coloured material when the named one isn't found, so
        // the room still gets its floor, walls and ceiling.
        var floor = M.Surface("wood-dark") ?? new Material(new Color(0.3f, 0.2f, 0.12f));
        var walls = M.Surface("paper-green") ?? new Material(new Color(0.3f, 0.3f, 0.2f));
        var ceiling = M.Surface("plaster") ?? new Material(new Color(0.5f, 0.5f, 0.5f));
        const float t = 0.2f;
        // Each slab lies outside the room's space and draws only the face turned inwards. The
        // floor, for example, fills y -0.2 to 0 and shows just its top at 0. Seen from outside,
        // the room would have no walls.
        mb[floor].Box(new Vector3(-HalfWidth, -t, Front), new Vector3(HalfWidth, 0f, Back), BoxFaces.PosY);
        mb[ceiling].Box(new Vector3(-HalfWidth, Height, Front), new Vector3(HalfWidth, Height + t, Back), BoxFaces.NegY);
        mb[walls].Box(new Vector3(-HalfWidth, 0, Back), new Vector3(HalfWidth, Height, Back + t), BoxFaces.NegZ);
        mb[walls].Box(new Vector3(-HalfWidth, 0, Front - t), new Vector3(HalfWidth, Height, Front), BoxFaces.PosZ);
        mb[walls].Box(new Vector3(-HalfWidth - t, 0, Front), new Vector3(-HalfWidth, Height, Back), BoxFaces.PosX);
        mb[walls].Box(new Vector3(HalfWidth, 0, Front), new Vector3(HalfWidth + t, Height, Back), BoxFaces.NegX);
        // skirting all round
        const float sk = 0.12f, skd = 0.025f;
        // The strips run along the back wall and the two side walls, 0.025 deep and 0.12 high, and
        // leave out the faces hidden against wall and floor.
        mb[M.Skirting].Box(new Vector3(-HalfWidth, 0, Back - skd), new Vector3(HalfWidth, sk, Back), BoxFaces.NegZ | BoxFaces.PosY);
        mb[M.Skirting].Box(new Vector3(-HalfWidth, 0, Front), new Vector3(-HalfWidth + skd, sk, Back), BoxFaces.PosX | BoxFaces.PosY);
        mb[M.Skirting].Box(new Vector3(HalfWidth - skd, 0, Front), new Vector3(HalfWidth, sk, Back), BoxFaces.NegX | BoxFaces.PosY);

        // a boarded-up window in the back wall: night outside, planks across
        var window = new Vector3(1.7f, 1.55f, Back);
        // The wall has no opening: the glass is a pane 0.01 in front of it, which keeps the two
        // surfaces from flickering through each other.
        mb[M.NightGlass].Box(window + new Vector3(-0.55f, -0.6f, -0.01f), window + new Vector3(0.55f, 0.6f, 0f), BoxFaces.NegZ);
        mb[M.WindowFrame].Box(window + new Vector3(-0.62f, -0.67f, -0.04f), window + new Vector3(0.62f, -0.6f, 0f), BoxFaces.All);
        mb[M.WindowFrame].Box(window + new Vector3(-0.62f, 0.6f, -0.04f), window + new Vector3(0.62f, 0.67f, 0f), BoxFaces.All);
        mb[M.WindowFrame].Box(window + new Vector3(-0.62f, -0.6f, -0.04f), window + new Vector3(-0.55f, 0.6f, 0f), BoxFaces.All);
        mb[M.WindowFrame].Box(window + new Vector3(0.55f, -0.6f, -0.04f), window + new Vector3(0.62f, 0.6f, 0f), BoxFaces.All);
        mb[M.WindowFrame].Box(window + new Vector3(-0.02f, -0.6f, -0.03f), window + new Vector3(0.02f, 0.6f, 0f), BoxFaces.All);
        mb[M.Sill].Box(window + new Vector3(-0.7f, -0.72f, -0.16f), window + new Vector3(0.7f, -0.67f, 0f), BoxFaces.All);
        // The plank is modelled at the origin, turned about its own centre by 0.18 radians (about
        // 10 degrees) and only then moved into place. With the factors swapped, it would swing
        // around the room's origin. Its z of -0.07 keeps it in front of the frame, which reaches
        // -0.04.
        mb.SetLocal(Matrix4x4.CreateRotationZ(0.18f) * Matrix4x4.CreateTranslation(window + new Vector3(0, 0.25f, -0.07f)));
        mb[M.Oak].BoxAt(Vector3.Zero, new Vector3(1.5f, 0.16f, 0.03f));
        mb.SetLocal(Matrix4x4.CreateRotationZ(-0.12f) * Matrix4x4.CreateTranslation(window + new Vector3(0, -0.3f, -0.07f)));
        mb[M.Pine].BoxAt(Vector3.Zero, new Vector3(1.5f, 0.15f, 0.03f));
        // Needed before the furniture is added, or the pieces would be tilted and shifted along
        // with the second plank.
        mb.ClearLocal();

        // furniture along the walls
        Piece(mb, 0, FurnitureKind.Shelves, new Vector3(-HalfWidth + 0.25f, 0, 3.2f), 90f, 1.4f, 0.45f);
        Piece(mb, 1, FurnitureKind.Boxes, new Vector3(-HalfWidth + 0.5f, 0, 1.9f), 90f, 0.9f, 0.8f);
        Piece(mb, 2, FurnitureKind.Dresser, new Vector3(HalfWidth - 0.3f, 0, 2.6f), 270f, 1.2f, 0.5f);
        Piece(mb, 3, FurnitureKind.Chair, new Vector3(2.6f, 0, 1.0f), 240f, 0.45f, 0.45f);
        Piece(mb, 4, FurnitureKind.Barrel, new Vector3(-2.9f, 0, 0.7f), 0f, 0.6f, 0.6f);
        HouseScene.Emit(mb, root.transform, "Room");

        // one lamp hanging from the ceiling, warm and not very bright
        var lamp = new GameObject("CeilingLamp");
        lamp.transform.SetParent(root.transform, false);
        lamp.transform.position = LampAt;
        var fixture = new ModelBuilder();
        // Heights are relative to the ceiling: the shade's -0.78 is 2.9 - 0.78 = 2.12 above the
        // floor.
        fixture[cord.Value].Box(new Vector3(-0.006f, -0.55f, -0.006f), new Vector3(0.006f, 0f, 0.006f));
        fixture[M.LampBrass].Cylinder(new Vector3(0, -0.6f, 0), 0.03f, 0.06f, 10);
        fixture[M.ShadeOn].Shell(new Vector3(0, -0.78f, 0), 0.26f, 0.2f, 0.07f, 22);
        HouseScene.Emit(fixture, lamp.transform, "Lamp");
        var lightGo = new GameObject("LampLight");
        lightGo.transform.SetParent(lamp.transform, false);
        lightGo.transform.localPosition = new Vector3(0, -0.72f, 0);
        // a cone of light straight down, and a little spill round the shade
        lightGo.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = Palette.WarmLight;
        light.intensity = 2.4f;
        light.range = 6f;
        // The light hangs 2.18 above the floor, so half of 125 degrees gives a circle of about
        // 2.18 * tan(62.5) = 4.2 in radius. That is wider than half the room, so the lamp also
        // catches the lower walls.
        light.spotAngle = 125f;
        light.importance = 3;
        var spillGo = new GameObject("LampSpill");
        spillGo.transform.SetParent(lamp.transform, false);
        spillGo.transform.localPosition = new Vector3(0, -0.6f, 0);
        var spill = spillGo.AddComponent<Light>();
        spill.color = Palette.WarmLight;
        spill.intensity = 0.5f;
        spill.range = 4.5f;
        spill.importance = 2;

        // cold moonlight through the boarded window
        var moon = new GameObject("Moonlight");
        moon.transform.SetParent(root.transform, false);
        // Only the rotation counts for a directional light, so no position is set. The light
        // slants 32 degrees downwards and runs from the window's wall towards the front.
        moon.transform.rotation = Rotation.Euler(32f, 200f, 0f);
        var ml = moon.AddComponent<Light>();
        ml.type = LightType.Directional;
        ml.color = Palette.MoonLight;
        ml.intensity = 0.12f;
    }

    /// <summary>The play console: a steel pedestal with a big red button on top. The object carries the collider that
    /// takes the pointer; the button (with its glow) is its child <c>PlayButton</c>.</summary>
    public static (GameObject console, GameObject button) BuildConsole()
    {
        var console = new GameObject("PlayObject");
        // The origin is the middle of the collider: raised by 0.55, half of its 1.1 height, so the
        // box stands on the floor.
        console.transform.position = ConsoleAt + new Vector3(0, 0.55f, 0);
        var box = console.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 1.1f, 0.6f);

        var mb = new ModelBuilder();
        // Undoes that raise for the model, so the heights below count from the floor. The parts
        // stack up: base to 0.06, column to 0.92, top plate to 1.0, black ring to 1.025.
        mb.Place(new Vector3(0, -0.55f, 0), 0f);
        mb[consoleMetal.Value].BoxOn(Vector3.Zero, new Vector3(0.56f, 0.06f, 0.56f));
        mb[consoleMetal.Value].BoxOn(new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.86f, 0.36f));
        // Slightly wider than the column, 0.39 against 0.36, so the stripe stands out by 0.015 on
        // each side instead of sharing its surface.
        mb[consoleStripe.Value].BoxOn(new Vector3(0, 0.5f, 0), new Vector3(0.39f, 0.07f, 0.39f));
        mb[consoleMetal.Value].BoxOn(new Vector3(0, 0.92f, 0), new Vector3(0.5f, 0.08f, 0.5f));
        mb[HouseMaterials.Shared.BlackPlastic].Cylinder(new Vector3(0, 1.0f, 0), 0.17f, 0.025f, 24);
        HouseScene.Emit(mb, console.transform, "Pedestal");

        var button = new GameObject("PlayButton");
        button.transform.SetParent(console.transform, false);
        // 0.475 + 0.55 = 1.025, the top of the black ring. Cap, face and glow are all children of
        // this object, so moving it takes them along and leaves the pedestal still.
        button.transform.localPosition = new Vector3(0, 0.475f, 0);
        var cap = new MeshBuilder();
        cap.Cylinder(Vector3.Zero, 0.135f, 0.06f, 28);
        Renderer(button, "Cap", cap.ToMesh("play button"), buttonRed.Value);
        var face = new MeshBuilder();
        // The face lies 0.0005 above the cap's top at 0.06, so the two don't flicker. Its corners
        // are 0.09 * 1.414 = 0.127 from the centre, inside the cap's radius of 0.135.
        const float f = 0.09f, y = 0.0605f;
        face.Quad(new Vector3(-f, y, -f), new Vector3(-f, y, f), new Vector3(f, y, f), new Vector3(f, y, -f), Vector3.UnitY,
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        Renderer(button, "Face", face.ToMesh("play face"), buttonFace.Value);
        var glowGo = new GameObject("ButtonGlow");
        glowGo.transform.SetParent(button.transform, false);
        glowGo.transform.localPosition = new Vector3(0, 0.18f, -0.12f);
        var glow = glowGo.AddComponent<Light>();
        glow.color = new Color(1f, 0.16f, 0.08f);
        glow.intensity = 1.3f;
        glow.range = 1.8f;
        glow.importance = 1;
        return (console, button);
    }

    /// <summary>The robot standing in the room, looking around; its Santa hat sits on the head's "HatPoint" when there is one.</summary>
    public static GameObject BuildRobot()
    {
        var robot = new GameObject("MenuRobot");
        robot.transform.SetPositionAndRotation(RobotAt, Rotation.Euler(0, RobotHeading, 0));
        var model = RobotModel.Build(robot.transform);
        var anim = robot.AddComponent<Animator>();
        anim.runtimeAnimatorController = RobotModel.Controller();
        var hatPoint = model.transform.FindDeep("HatPoint");
        // Without a "HatPoint" under the model the robot is returned bareheaded, and nothing
        // fails.
        if (hatPoint is not null) BuildHat(hatPoint);
        return robot;
    }

    /// <summary>The seasonal hat under <paramref name="hatPoint"/>.</summary>
    public static GameObject BuildHat(Transform hatPoint)
    {
        var hat = new GameObject("SantaHat");
        // Keeps the hat's local position at zero, so it takes the hat point's place and turn and
        // follows the head as it moves.
        hat.transform.SetParent(hatPoint, false);
        var (red, white) = MenuArt.SantaHatMeshes;
        // Felt and fur are separate meshes because each renderer made here carries a single
        // material.
        Renderer(hat, "Felt", red, MenuArt.HatRed);
        Renderer(hat, "Fur", white, MenuArt.HatWhite);
        hat.AddComponent<SantaHat>();
        return hat;
    }

    /// <summary>
    /// Adds one piece to the shared builder without creating an object, so it has to run before the
    /// room is emitted.
    /// </summary>
    static void Piece(ModelBuilder mb, int index, FurnitureKind kind, Vector3 at, float heading, float width, float depth)
        => FurnitureModels.Build(mb, new FurniturePiece(100 + index, kind, default, at, heading, width, depth, -1, true, false), "menu storeroom");

    /// <summary>
    /// Makes a child with no offset of its own, so the mesh's coordinates are those of the parent.
    /// </summary>
    static void Renderer(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }
}
