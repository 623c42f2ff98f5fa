namespace SteelWarden.Game;

/// <summary>A floor plan read from the text format of house.txt (its header explains the format): the cell grid, and what
/// follows from it (rooms, wall boxes, slabs, doorways, wardrobes, barricades, furniture, lamps, windows) plus the
/// placed-object tables. <see cref="HousePlan"/> holds the one of the real house; tests parse small plans of their own.
/// A plan that breaks a rule throws a <see cref="FormatException"/> naming the line and cell.</summary>
public sealed partial class HouseLayout
{
    readonly char[,] grid;     // [col, row]
    readonly int[,] roomOf;    // room index, -1 where no room
    readonly int[] mapLine;    // source line of each map row (for messages)
    readonly List<Room> rooms = new();
    readonly List<Bounds> wallBoxes = new();
    readonly List<Bounds> lintels = new();
    readonly List<Slab> floorSlabs = new(), ceilingSlabs = new(), thresholds = new();
    readonly List<Doorway> doorways = new();
    readonly List<WardrobeSpot> wardrobes = new();
    readonly List<BarricadeSpot> barricades = new();
    readonly List<PlankSpot> planks = new();
    readonly List<ItemPlace> items = new();
    readonly List<Vector3> patrol = new();
    readonly List<FurniturePiece> furniture = new();
    readonly List<LampSpot> lamps = new();
    readonly List<PictureSpot> pictures = new();
    readonly List<RugSpot> rugs = new();
    readonly List<WindowSpot> windows = new();
    readonly Dictionary<string, NamedPoint> points = new(StringComparer.Ordinal);
    readonly Dictionary<Cell, float> facing = new();
    GeneratorSpot? generator;

    public int columns { get; }
    public int rows { get; }
    public IReadOnlyList<Room> Rooms => rooms;
    public IReadOnlyList<Bounds> WallBoxes => wallBoxes;
    /// <summary>The wall above each doorway, 2.1 m to the ceiling, in doorway order.</summary>
    public IReadOnlyList<Bounds> Lintels => lintels;
    public IReadOnlyList<Slab> FloorSlabs => floorSlabs;
    public IReadOnlyList<Slab> CeilingSlabs => ceilingSlabs;
    /// <summary>The floor under each doorway, in doorway order (room is the doorway's index).</summary>
    public IReadOnlyList<Slab> Thresholds => thresholds;
    public IReadOnlyList<Doorway> Doorways => doorways;
    public IReadOnlyList<WardrobeSpot> Wardrobes => wardrobes;
    public IReadOnlyList<BarricadeSpot> Barricades => barricades;
    public IReadOnlyList<PlankSpot> Planks => planks;
    public IReadOnlyList<ItemPlace> ItemPlaces => items;
    public IReadOnlyList<Vector3> PatrolPoints => patrol;
    public IReadOnlyList<FurniturePiece> Furniture => furniture;
    public IReadOnlyList<LampSpot> Lamps => lamps;
    public IReadOnlyList<PictureSpot> Pictures => pictures;
    public IReadOnlyList<RugSpot> Rugs => rugs;
    public IReadOnlyList<WindowSpot> Windows => windows;
    public IReadOnlyDictionary<string, NamedPoint> Points => points;
    public GeneratorSpot? Generator => generator;

    /// <summary>The character of a cell; a space outside the grid.</summary>
    public char this[int col, int row] => InGrid(col, row) ? grid[col, row] : ' ';
    public bool InGrid(int col, int row) => col >= 0 && row >= 0 && col < columns && row < rows;

    // ------------------------------------------------------------------ cell classes

    public static bool IsWallChar(char c) => c is '#' or '=' or '%';
    public static bool IsDoorChar(char c) => c is 'D' or 'T' or 'X' or 'E' or 'A';
    static bool IsLabel(char c) => c is >= '0' and <= '9';
    static bool IsPlainFloorChar(char c) => c is '.' or '@' or 'L' or 'l' or 'C' or 'c' || IsLabel(c);

    public static FurnitureKind? FurnitureOf(char c) => c switch
    {
        'm' => FurnitureKind.Bed,
        'n' => FurnitureKind.Nightstand,
        's' => FurnitureKind.Sofa,
        'a' => FurnitureKind.Armchair,
        't' => FurnitureKind.Table,
        'y' => FurnitureKind.CoffeeTable,
        'h' => FurnitureKind.Chair,
        'k' => FurnitureKind.Counter,
        'v' => FurnitureKind.Stove,
        'f' => FurnitureKind.Fridge,
        'u' => FurnitureKind.Bathtub,
        'j' => FurnitureKind.Toilet,
        'i' => FurnitureKind.Washbasin,
        'q' => FurnitureKind.WashingMachine,
        'e' => FurnitureKind.Bookcase,
        'r' => FurnitureKind.Dresser,
        'd' => FurnitureKind.Desk,
        'z' => FurnitureKind.Shelves,
        'w' => FurnitureKind.Workbench,
        'x' => FurnitureKind.Boxes,
        'o' => FurnitureKind.Barrel,
        'p' => FurnitureKind.TvStand,
        _ => null,
    };

    static bool KnownChar(char c) => c == ' ' || IsWallChar(c) || IsDoorChar(c) || IsPlainFloorChar(c) || c is 'B' or 'W' or 'G' || FurnitureOf(c) is not null;

    public bool IsWall(int col, int row) => IsWallChar(this[col, row]);
    public bool IsDoorway(int col, int row) => IsDoorChar(this[col, row]);
    /// <summary>A cell inside a room (floor, furniture, wardrobe, generator space or barricade), not a wall or doorway.</summary>
    public bool IsRoomCell(int col, int row) => RoomIndexAt(col, row) >= 0;
    /// <summary>Free floor: nothing stands on it (markers and room labels count as free floor).</summary>
    public bool IsOpenFloorCell(int col, int row) => IsPlainFloorChar(this[col, row]);
    public int RoomIndexAt(int col, int row) => InGrid(col, row) ? roomOf[col, row] : -1;
    public Room? RoomAt(Vector3 p) { var c = HousePlan.CellOf(p); int i = RoomIndexAt(c.col, c.row); return i >= 0 ? rooms[i] : null; }
    public Room? RoomNamed(string name) { foreach (var r in rooms) if (r.name == name) return r; return null; }

    /// <summary>True when every cell under the square of half-size <paramref name="clearance"/> around <paramref name="p"/> is free floor.</summary>
    public bool IsOpenFloor(Vector3 p, float clearance = 0f)
    {
        var lo = HousePlan.CellOf(p - new Vector3(clearance, 0, clearance));
        var hi = HousePlan.CellOf(p + new Vector3(clearance, 0, clearance));
        for (int r = lo.row; r <= hi.row; r++)
            for (int c = lo.col; c <= hi.col; c++)
                if (!IsOpenFloorCell(c, r)) return false;
        return true;
    }

    /// <summary>Height of what stands on a cell: the top of its furniture, 0 on the floor.</summary>
    public float SurfaceHeightAt(int col, int row)
    {
        foreach (var f in furniture) if (f.cells.Contains(col, row)) return FurnitureModels.TopHeight(f.kind);
        return 0f;
    }

    public FurniturePiece? FurnitureAt(int col, int row)
    {
        foreach (var f in furniture) if (f.cells.Contains(col, row)) return f;
        return null;
    }

    // ------------------------------------------------------------------ loading

    /// <summary>The text of the house plan embedded in the game (scenes/house.txt).</summary>
    public static string EmbeddedText()
    {
        var asm = typeof(HouseLayout).Assembly;
        string? name = null;
        foreach (var n in asm.GetManifestResourceNames()) if (n.EndsWith("house.txt", StringComparison.Ordinal)) name = n;
        if (name is null) throw new InvalidOperationException("the house plan (scenes/house.txt) is not embedded in the game");
        using var s = asm.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    public static HouseLayout Parse(string text) => new(text);

    HouseLayout(string text)
    {
        var sections = ReadSections(text);
        if (!sections.TryGetValue("map", out var map) || map.Count == 0) throw new FormatException("house plan: no [map] section");

        rows = map.Count;
        columns = 0;
        foreach (var l in map) columns = Math.Max(columns, l.text.Length);
        grid = new char[columns, rows];
        roomOf = new int[columns, rows];
        mapLine = new int[rows];
        for (int r = 0; r < rows; r++)
        {
            var l = map[r];
            mapLine[r] = l.number;
            for (int c = 0; c < columns; c++)
            {
                char ch = c < l.text.Length ? l.text[c] : ' ';
                if (!KnownChar(ch)) throw Error(l.number, $"unknown character '{ch}' at cell ({c},{r})");
                grid[c, r] = ch;
                roomOf[c, r] = -1;
            }
        }

        ReadFacing(Section(sections, "facing"));
        FindRooms(Section(sections, "rooms"));
        FindWalls();
        FindDoorways();
        FindBarricades();
        FindWardrobes();
        FindGenerator();
        FindFurniture();
        FindWindows();
        FindMapLamps();
        ReadPoints(Section(sections, "points"));
        ReadPatrol(Section(sections, "patrol"));
        ReadItems(Section(sections, "items"));
        ReadPlanks(Section(sections, "planks"));
        ReadPictures(Section(sections, "pictures"));
        ReadRugs(Section(sections, "rugs"));
        ReadLamps(Section(sections, "lamps"));
    }

    FormatException CellError(int col, int row, string message) => Error(InGrid(col, row) ? mapLine[row] : 0, $"cell ({col},{row}): {message}");

    // ------------------------------------------------------------------ directions

    /// <summary>The four sides of a cell, in the order they are tried: -z, +x, +z, -x.</summary>
    static readonly (int dc, int dr)[] Sides = { (0, -1), (1, 0), (0, 1), (-1, 0) };

    /// <summary>The heading that faces along a side (0 faces +z, 90 faces +x).</summary>
    static float HeadingOf(int dc, int dr) => dr > 0 ? 0f : dc > 0 ? 90f : dr < 0 ? 180f : 270f;

    static bool TryParseDirection(string s, out (int dc, int dr) d)
    {
        d = s switch { "+x" => (1, 0), "-x" => (-1, 0), "+z" => (0, 1), "-z" => (0, -1), _ => (0, 0) };
        return d != (0, 0);
    }

    /// <summary>Middle of the boundary between a cell and its neighbour on side (dc, dr), on the floor.</summary>
    static Vector3 FacePoint(int col, int row, int dc, int dr)
        => HousePlan.CellCenter(col, row) + new Vector3(dc, 0, dr) * (HousePlan.CellSize * 0.5f);
}

static class CellListExtensions
{
    /// <summary>The first cell in reading order.</summary>
    public static Cell FirstInReadingOrder(this List<Cell> cells)
    {
        var m = cells[0];
        foreach (var c in cells) if (c.row < m.row || (c.row == m.row && c.col < m.col)) m = c;
        return m;
    }
}
