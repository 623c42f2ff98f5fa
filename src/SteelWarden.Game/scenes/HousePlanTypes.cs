namespace SteelWarden.Game;

/// <summary>A cell of the floor plan: column (world +x) and row (world +z).</summary>
public readonly record struct Cell(int col, int row)
{
    public override string ToString() => $"({col},{row})";
}

/// <summary>A rectangle of whole cells.</summary>
public readonly record struct CellRect(int col, int row, int cols, int rows)
{
    public int endCol => col + cols;
    public int endRow => row + rows;
    public int area => cols * rows;
    public bool Contains(int c, int r) => c >= col && c < endCol && r >= row && r < endRow;
    /// <summary>The rectangle as a world box between heights <paramref name="y0"/> and <paramref name="y1"/>.</summary>
    public Bounds ToBounds(float y0, float y1)
        => Bounds.FromMinMax(new Vector3(col * HousePlan.CellSize, y0, row * HousePlan.CellSize), new Vector3(endCol * HousePlan.CellSize, y1, endRow * HousePlan.CellSize));
    /// <summary>Centre on the floor (y = 0).</summary>
    public Vector3 floorCenter => new((col + cols * 0.5f) * HousePlan.CellSize, 0f, (row + rows * 0.5f) * HousePlan.CellSize);
}

/// <summary>A room: a region of the plan closed by walls and doorways, named by the digit written in it.</summary>
public sealed record Room(int index, char label, string name, string floor, string walls, string ceiling, Color lightColor,
    IReadOnlyList<CellRect> rects, int cellCount)
{
    /// <summary>World bounds of the floor, from y = 0 to the ceiling.</summary>
    public Bounds bounds
    {
        get
        {
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            foreach (var r in rects) { var b = r.ToBounds(0f, HousePlan.CeilingHeight); mn = Vector3.Min(mn, b.min); mx = Vector3.Max(mx, b.max); }
            return Bounds.FromMinMax(mn, mx);
        }
    }
}

/// <summary>A slab of floor or ceiling over a rectangle of one room (floors reach down to -0.5 so nothing falls through).</summary>
public readonly record struct Slab(int room, CellRect cells, Bounds box);

public enum DoorKind
{
    /// <summary>An ordinary door on hinges, which the robot opens by coming near.</summary>
    Ordinary,
    /// <summary>The bathroom door: only the player opens it.</summary>
    Bathroom,
    /// <summary>The exit door in the hall.</summary>
    Exit,
    /// <summary>A door whose lock stays until the generator runs.</summary>
    GeneratorLocked,
    /// <summary>An open doorway without a door.</summary>
    Open,
}

/// <summary>The direction a wall runs in.</summary>
public enum WallAxis { X, Z }

/// <summary>An opening of two cells in a wall, 1.0 m wide and 2.1 m high.</summary>
/// <param name="center">Middle of the opening on the floor (y = 0), in the middle of the wall's thickness.</param>
/// <param name="axis">The direction the wall runs in; the opening's width lies along it.</param>
/// <param name="normal">Across the wall, from <paramref name="roomA"/>'s side to <paramref name="roomB"/>'s side (+x or +z).</param>
/// <param name="roomA">Room on the negative side, -1 for outside.</param>
/// <param name="roomB">Room on the positive side, -1 for outside.</param>
public sealed record Doorway(int index, DoorKind kind, Vector3 center, float width, float height, WallAxis axis, Vector3 normal,
    int roomA, int roomB, Cell first, Cell second)
{
    public float thickness => HousePlan.WallThickness;
    /// <summary>Along the wall, unit length.</summary>
    public Vector3 along => axis == WallAxis.X ? Vector3.UnitX : Vector3.UnitZ;
    /// <summary>The two jambs on the floor at the middle of the wall's thickness (hinge lines run up from them).</summary>
    public Vector3 jambMin => center - along * (width * 0.5f);
    public Vector3 jambMax => center + along * (width * 0.5f);
    /// <summary>The heading (degrees) of <see cref="normal"/>: 0 for +z, 90 for +x.</summary>
    public float heading => axis == WallAxis.X ? 0f : 90f;
    /// <summary>The room on the other side from <paramref name="room"/>.</summary>
    public int Other(int room) => room == roomA ? roomB : roomA;
    public bool Joins(int room) => roomA == room || roomB == room;
}

/// <summary>A big double-door wardrobe that is a hiding place. The door leaves are not part of the house.</summary>
/// <param name="number">Slot 0 or 1 of the hiding place and of its double door.</param>
/// <param name="hidePoint">Where a hiding player's body stands (at the body's pivot height).</param>
/// <param name="doorCenter">Middle of the front opening on the floor; the leaves hang at its two ends.</param>
/// <param name="heading">The way the doors face (degrees about +y; 0 is +z).</param>
/// <param name="footprint">The whole cabinet, floor to top.</param>
public sealed record WardrobeSpot(int number, Vector3 hidePoint, Vector3 doorCenter, float doorWidth, float doorHeight, float heading,
    Bounds footprint, int room, CellRect cells)
{
    /// <summary>Unit vector the doors face.</summary>
    public Vector3 front => HousePlan.HeadingVector(heading);
}

/// <summary>A plank barricade nailed across a doorway on the way to the exit.</summary>
/// <param name="number">1 or 2 (the barricade's flag).</param>
/// <param name="center">Middle of the barricade on the floor, against the doorway's face on the side the player comes from.</param>
/// <param name="heading">The way the barricade faces (towards the approaching player).</param>
/// <param name="doorway">Index of the doorway it blocks.</param>
public sealed record BarricadeSpot(int number, Vector3 center, float width, WallAxis axis, float heading, int doorway, int room, CellRect cells);

/// <summary>A single plank nailed to a wall (over a window). <paramref name="position"/> is on the wall face.</summary>
public sealed record PlankSpot(int index, Vector3 position, float heading, int room);

/// <summary>The generator's place: a free floor area marked on the floor. <paramref name="center"/> is on the floor.</summary>
public sealed record GeneratorSpot(Vector3 center, Vector3 size, float heading, int room, CellRect cells);

/// <summary>One of the three places a tool may lie. <paramref name="position"/> is just above the surface it rests on.</summary>
public sealed record ItemPlace(wrench.Item tool, int slot, Vector3 position, float heading, int room, Cell cell);

public enum FurnitureKind
{
    Bed, Nightstand, Sofa, Armchair, Table, CoffeeTable, Chair, Counter, Stove, Fridge, Bathtub, Toilet, Washbasin,
    WashingMachine, Bookcase, Dresser, Desk, Shelves, Workbench, Boxes, Barrel, TvStand,
}

/// <summary>A piece of furniture standing on the floor. Its front faces <paramref name="heading"/>; <paramref name="width"/> runs
/// across the front (local x) and <paramref name="depth"/> from back to front (local z). <paramref name="againstWall"/>: its back
/// touches a wall. <paramref name="underWindow"/>: a window is in the wall behind it.</summary>
public sealed record FurniturePiece(int index, FurnitureKind kind, CellRect cells, Vector3 center, float heading, float width, float depth,
    int room, bool againstWall, bool underWindow);

public enum LampKind { Wall, Ceiling, Floor, Table, Chandelier }

/// <summary>A lamp. <paramref name="position"/> is where its light sits; <paramref name="mount"/> is where the lamp is fixed
/// (the wall face, the ceiling, the floor or the table top). Unlit lamps give no light and have a dark shade.</summary>
public sealed record LampSpot(int index, LampKind kind, Vector3 position, Vector3 mount, float heading, bool lit, Color color, float intensity,
    float range, int room);

/// <summary>A framed picture. <paramref name="position"/> is the middle of the picture on the wall face.</summary>
public sealed record PictureSpot(Vector3 position, float heading, Vector2 size, int picture, int room);

/// <summary>A rug lying on the floor over <paramref name="area"/>.</summary>
public sealed record RugSpot(Bounds area, int pattern, int room);

/// <summary>A window (or the garage shutter) in a wall: <paramref name="center"/> is the middle of the opening on the wall face
/// on the room's side, at half its height; <paramref name="heading"/> looks into the room.</summary>
public sealed record WindowSpot(Vector3 center, float width, float sill, float top, float heading, int room, bool shutter);

/// <summary>A named point of the level (player start, robot start, the chair, ...).</summary>
public sealed record NamedPoint(string name, Vector3 position, float heading);
