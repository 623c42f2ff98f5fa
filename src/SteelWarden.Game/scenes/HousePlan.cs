namespace SteelWarden.Game;

/// <summary>The house of scene 1 as data: the floor plan of scenes/house.txt (read once per process) and what follows from
/// it. Cell (col, row) spans world x from col * 0.5 to (col + 1) * 0.5 and z from row * 0.5 to (row + 1) * 0.5; cell (0,0) has
/// its corner at the world origin, the floor is at y = 0 and the ceilings at 2.8. Headings are degrees about +y, 0 facing +z
/// and 90 facing +x. Everything here is read-only; the scene builder and the later level scripts share it.</summary>
public static class HousePlan
{
    public const float CellSize = 0.5f;
    public const float CeilingHeight = 2.8f;
    public const float WallThickness = CellSize;
    public const float DoorWidth = 2 * CellSize;
    public const float DoorHeight = 2.1f;
    public const float WindowSill = 0.9f, WindowTop = 2.1f;
    /// <summary>Floor slabs reach this far below y = 0, so a falling body cannot pass through them in one step.</summary>
    public const float FloorSlabDepth = 0.5f;
    public const float CeilingSlabThickness = 0.2f;
    /// <summary>Height of the player's body pivot above the floor it stands on.</summary>
    public const float PlayerPivotHeight = 1.165f;
    /// <summary>Patrol points sit this high above the floor (the robot heads for each point lowered by 1.5).</summary>
    public const float PatrolPointHeight = 1.5f;
    /// <summary>Item places sit this far above the surface below them; the item falls the rest of the way.</summary>
    public const float ItemLift = 0.08f;

    /// <summary>Where a body that fell out of the world is put back (a fixed point of the player's script).</summary>
    public static readonly Vector3 FallResetPoint = new(13.192f, 1.165f, 6.92f);
    /// <summary>Where an item that fell out of the world starts falling again (a fixed point of the item script).</summary>
    public static readonly Vector3 ItemFallbackPoint = new(10.43f, 1.662f, 8.48f);

    static readonly Lazy<HouseLayout> layout = new(() => HouseLayout.Parse(HouseLayout.EmbeddedText()));

    /// <summary>The parsed plan of the real house.</summary>
    public static HouseLayout Layout => layout.Value;

    /// <summary>Size of the plan in cells.</summary>
    public static int Columns => Layout.columns;
    public static int Rows => Layout.rows;
    /// <summary>The plan's character at a cell (see the legend in house.txt); a space outside.</summary>
    public static char CharAt(int col, int row) => Layout[col, row];

    public static IReadOnlyList<Room> Rooms => Layout.Rooms;
    /// <summary>Runs of wall cells merged into long boxes, floor to ceiling.</summary>
    public static IReadOnlyList<Bounds> WallBoxes => Layout.WallBoxes;
    /// <summary>The wall above each doorway (2.1 m to the ceiling), in doorway order.</summary>
    public static IReadOnlyList<Bounds> Lintels => Layout.Lintels;
    /// <summary>Floor slabs (y from -0.5 to 0) covering each room, a few rectangles per room.</summary>
    public static IReadOnlyList<Slab> FloorSlabs => Layout.FloorSlabs;
    /// <summary>Ceiling slabs (y from 2.8 to 3.0) over each room.</summary>
    public static IReadOnlyList<Slab> CeilingSlabs => Layout.CeilingSlabs;
    /// <summary>Floor slabs under the doorways, in doorway order.</summary>
    public static IReadOnlyList<Slab> Thresholds => Layout.Thresholds;
    public static IReadOnlyList<Doorway> Doorways => Layout.Doorways;
    /// <summary>The two hiding wardrobes, numbered 0 and 1.</summary>
    public static IReadOnlyList<WardrobeSpot> Wardrobes => Layout.Wardrobes;
    /// <summary>The two barricades on the way to the exit, numbered 1 and 2.</summary>
    public static IReadOnlyList<BarricadeSpot> Barricades => Layout.Barricades;
    /// <summary>Single planks nailed over windows.</summary>
    public static IReadOnlyList<PlankSpot> PlankSpots => Layout.Planks;
    public static GeneratorSpot Generator => Layout.Generator ?? throw new InvalidOperationException("the house plan has no generator space");
    /// <summary>Twelve item places, three per tool, slots 0..2 in the order of house.txt.</summary>
    public static IReadOnlyList<ItemPlace> ItemPlaces => Layout.ItemPlaces;
    /// <summary>The robot's patrol points, at <see cref="PatrolPointHeight"/> above the floor, in loop order.</summary>
    public static IReadOnlyList<Vector3> PatrolPoints => Layout.PatrolPoints;
    public static IReadOnlyList<FurniturePiece> Furniture => Layout.Furniture;
    public static IReadOnlyList<LampSpot> Lamps => Layout.Lamps;
    public static IReadOnlyList<PictureSpot> Pictures => Layout.Pictures;
    public static IReadOnlyList<RugSpot> Rugs => Layout.Rugs;
    public static IReadOnlyList<WindowSpot> Windows => Layout.Windows;
    /// <summary>Named points: "start" (the player), "robot" (the robot's start, on the floor), "chair" (the rocking chair).</summary>
    public static IReadOnlyDictionary<string, NamedPoint> Points => Layout.Points;

    /// <summary>The player's start: the body's pivot, 1.165 above the floor.</summary>
    public static Vector3 PlayerStart => Point("start").position;
    public static float PlayerStartHeading => Point("start").heading;
    /// <summary>The robot's start on the floor.</summary>
    public static Vector3 RobotStart => Point("robot").position;
    public static float RobotStartHeading => Point("robot").heading;

    public static NamedPoint Point(string name)
        => Layout.Points.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"the house plan has no point named '{name}'");

    /// <summary>The item places of one tool (three).</summary>
    public static ItemPlace[] ItemPlacesFor(wrench.Item tool)
    {
        var list = new List<ItemPlace>(3);
        foreach (var p in Layout.ItemPlaces) if (p.tool == tool) list.Add(p);
        return list.ToArray();
    }

    /// <summary>The first doorway of a kind (the exit, the generator-locked door), or null.</summary>
    public static Doorway? DoorwayOfKind(DoorKind kind)
    {
        foreach (var d in Layout.Doorways) if (d.kind == kind) return d;
        return null;
    }

    public static Room? RoomAt(Vector3 p) => Layout.RoomAt(p);
    public static Room? RoomNamed(string name) => Layout.RoomNamed(name);
    /// <summary>True when the floor around <paramref name="p"/> (a square of half-size <paramref name="clearance"/>) is free.</summary>
    public static bool IsOpenFloor(Vector3 p, float clearance = 0f) => Layout.IsOpenFloor(p, clearance);

    // ------------------------------------------------------------------ cell and world

    /// <summary>Centre of a cell on the floor.</summary>
    public static Vector3 CellCenter(int col, int row) => new((col + 0.5f) * CellSize, 0f, (row + 0.5f) * CellSize);
    public static Vector3 CellCenter(Cell c) => CellCenter(c.col, c.row);
    /// <summary>A point given in cell units (fractions allowed; whole numbers are cell centres) at height <paramref name="y"/>.</summary>
    public static Vector3 PointAt(float col, float row, float y) => new((col + 0.5f) * CellSize, y, (row + 0.5f) * CellSize);
    /// <summary>The cell a world point lies over.</summary>
    public static Cell CellOf(Vector3 p) => new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
    /// <summary>The horizontal unit vector of a heading.</summary>
    public static Vector3 HeadingVector(float headingDegrees)
    {
        float a = headingDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Round(MathF.Sin(a), 6), 0f, MathF.Round(MathF.Cos(a), 6));
    }
}
