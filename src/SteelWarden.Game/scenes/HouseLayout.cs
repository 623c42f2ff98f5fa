using System.Globalization;

namespace SteelWarden.Game;

/// <summary>A floor plan read from the text format of house.txt (its header explains the format): the cell grid, and what
/// follows from it (rooms, wall boxes, slabs, doorways, wardrobes, barricades, furniture, lamps, windows) plus the
/// placed-object tables. <see cref="HousePlan"/> holds the one of the real house; tests parse small plans of their own.
/// A plan that breaks a rule throws a <see cref="FormatException"/> naming the line and cell.</summary>
public sealed class HouseLayout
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

    sealed record SourceLine(int number, string text);

    HouseLayout(string text)
    {
        var sections = new Dictionary<string, List<SourceLine>>(StringComparer.Ordinal);
        List<SourceLine>? current = null;
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
            {
                string name = trimmed[1..^1].Trim().ToLowerInvariant();
                if (sections.ContainsKey(name)) throw Error(i + 1, $"section [{name}] appears twice");
                current = new List<SourceLine>();
                sections[name] = current;
                continue;
            }
            if (current is null) continue; // the header before the first section is comment
            if (ReferenceEquals(current, sections.GetValueOrDefault("map")))
            {
                if (trimmed.Length > 0) current.Add(new SourceLine(i + 1, raw.TrimEnd()));
                continue;
            }
            int hash = raw.IndexOf('#');
            string content = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (content.Length > 0) current.Add(new SourceLine(i + 1, content));
        }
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

    static List<SourceLine> Section(Dictionary<string, List<SourceLine>> s, string name) => s.TryGetValue(name, out var l) ? l : new List<SourceLine>();

    static FormatException Error(int line, string message) => new($"house plan line {line}: {message}");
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

    // ------------------------------------------------------------------ rooms, walls, slabs

    void FindRooms(List<SourceLine> table)
    {
        var defs = new Dictionary<char, (SourceLine line, string name, string floor, string walls, string ceiling, Color light)>();
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 2 || t[0].Length != 1 || !IsLabel(t[0][0])) throw Error(l.number, "a room line is: digit \"name\" floor=... walls=... ceiling=... [light=rrggbb]");
            var kv = Keys(l, t, 2);
            char label = t[0][0];
            if (defs.ContainsKey(label)) throw Error(l.number, $"room {label} is described twice");
            defs[label] = (l, t[1], Need(l, kv, "floor"), Need(l, kv, "walls"), Need(l, kv, "ceiling"),
                kv.TryGetValue("light", out var hex) ? HexColor(l, hex) : Palette.WarmLight);
        }

        var regionOf = new int[columns, rows];
        for (int c = 0; c < columns; c++) for (int r = 0; r < rows; r++) regionOf[c, r] = -1;
        var found = new List<(char label, List<Cell> cells)>();
        var stack = new Stack<Cell>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (regionOf[c, r] >= 0 || !InsideRoomChar(grid[c, r])) continue;
                var cells = new List<Cell>();
                char label = '\0';
                Cell labelCell = default;
                int id = found.Count;
                regionOf[c, r] = id;
                stack.Push(new Cell(c, r));
                while (stack.Count > 0)
                {
                    var p = stack.Pop();
                    cells.Add(p);
                    char ch = grid[p.col, p.row];
                    if (IsLabel(ch))
                    {
                        if (label != '\0') throw CellError(p.col, p.row, $"room labels {label} (at {labelCell}) and {ch} are in the same room");
                        label = ch; labelCell = p;
                    }
                    foreach (var (dc, dr) in Sides)
                    {
                        int nc = p.col + dc, nr = p.row + dr;
                        if (!InGrid(nc, nr) || regionOf[nc, nr] >= 0 || !InsideRoomChar(grid[nc, nr])) continue;
                        regionOf[nc, nr] = id;
                        stack.Push(new Cell(nc, nr));
                    }
                }
                if (label == '\0') throw CellError(c, r, "this room has no label digit");
                if (!defs.ContainsKey(label)) throw CellError(labelCell.col, labelCell.row, $"room {label} has no line in [rooms]");
                foreach (var f in found) if (f.label == label) throw CellError(labelCell.col, labelCell.row, $"room label {label} is used twice");
                found.Add((label, cells));
            }
        foreach (var (label, d) in defs)
        {
            bool used = false;
            foreach (var f in found) used |= f.label == label;
            if (!used) throw Error(d.line.number, $"room {label} is not on the map");
        }

        found.Sort((a, b) => a.label.CompareTo(b.label));
        for (int i = 0; i < found.Count; i++)
        {
            var (label, cells) = found[i];
            var mask = new bool[columns, rows];
            foreach (var p in cells) { mask[p.col, p.row] = true; roomOf[p.col, p.row] = i; }
            var rects = MergeRects(mask);
            var d = defs[label];
            rooms.Add(new Room(i, label, d.name, d.floor, d.walls, d.ceiling, d.light, rects, cells.Count));
            foreach (var rc in rects)
            {
                floorSlabs.Add(new Slab(i, rc, rc.ToBounds(-HousePlan.FloorSlabDepth, 0f)));
                ceilingSlabs.Add(new Slab(i, rc, rc.ToBounds(HousePlan.CeilingHeight, HousePlan.CeilingHeight + HousePlan.CeilingSlabThickness)));
            }
        }
    }

    static bool InsideRoomChar(char c) => c != ' ' && !IsWallChar(c) && !IsDoorChar(c);

    void FindWalls()
    {
        var mask = new bool[columns, rows];
        for (int c = 0; c < columns; c++) for (int r = 0; r < rows; r++) mask[c, r] = IsWallChar(grid[c, r]);
        foreach (var rc in MergeRects(mask)) wallBoxes.Add(rc.ToBounds(0f, HousePlan.CeilingHeight));
    }

    /// <summary>Covers the marked cells with few rectangles: from each uncovered cell in reading order, the larger of the
    /// rectangle grown along the row first and the one grown down the column first.</summary>
    public static List<CellRect> MergeRects(bool[,] mask)
    {
        int cols = mask.GetLength(0), rws = mask.GetLength(1);
        var used = new bool[cols, rws];
        var result = new List<CellRect>();
        bool Free(int c, int r) => c < cols && r < rws && mask[c, r] && !used[c, r];
        for (int r = 0; r < rws; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!Free(c, r)) continue;
                // along the row, then down
                int w = 1; while (Free(c + w, r)) w++;
                int h = 1; while (RowFree(c, r + h, w)) h++;
                // down the column, then along
                int h2 = 1; while (Free(c, r + h2)) h2++;
                int w2 = 1; while (ColFree(c + w2, r, h2)) w2++;
                var rc = w * h >= w2 * h2 ? new CellRect(c, r, w, h) : new CellRect(c, r, w2, h2);
                for (int y = rc.row; y < rc.endRow; y++) for (int x = rc.col; x < rc.endCol; x++) used[x, y] = true;
                result.Add(rc);
            }
        return result;

        bool RowFree(int c0, int r, int w) { for (int x = c0; x < c0 + w; x++) if (!Free(x, r)) return false; return true; }
        bool ColFree(int c, int r0, int h) { for (int y = r0; y < r0 + h; y++) if (!Free(c, y)) return false; return true; }
    }

    // ------------------------------------------------------------------ components of one character

    /// <summary>Groups of 4-connected cells holding <paramref name="ch"/>, in reading order of their first cell.</summary>
    List<List<Cell>> Components(char ch, bool singleCells = false)
    {
        var seen = new bool[columns, rows];
        var result = new List<List<Cell>>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (seen[c, r] || grid[c, r] != ch) continue;
                var cells = new List<Cell>();
                if (singleCells) { seen[c, r] = true; cells.Add(new Cell(c, r)); result.Add(cells); continue; }
                var stack = new Stack<Cell>();
                stack.Push(new Cell(c, r)); seen[c, r] = true;
                while (stack.Count > 0)
                {
                    var p = stack.Pop();
                    cells.Add(p);
                    foreach (var (dc, dr) in Sides)
                    {
                        int nc = p.col + dc, nr = p.row + dr;
                        if (InGrid(nc, nr) && !seen[nc, nr] && grid[nc, nr] == ch) { seen[nc, nr] = true; stack.Push(new Cell(nc, nr)); }
                    }
                }
                result.Add(cells);
            }
        return result;
    }

    /// <summary>The bounding rectangle of cells, which must fill it.</summary>
    CellRect RectOf(List<Cell> cells, string what)
    {
        int c0 = int.MaxValue, r0 = int.MaxValue, c1 = int.MinValue, r1 = int.MinValue;
        foreach (var p in cells) { c0 = Math.Min(c0, p.col); r0 = Math.Min(r0, p.row); c1 = Math.Max(c1, p.col); r1 = Math.Max(r1, p.row); }
        var rc = new CellRect(c0, r0, c1 - c0 + 1, r1 - r0 + 1);
        if (rc.area != cells.Count) throw CellError(c0, r0, $"{what} must fill a rectangle");
        return rc;
    }

    /// <summary>A straight pair of cells: (first, second, true when they lie along a row).</summary>
    (Cell a, Cell b, bool alongRow) Pair(List<Cell> cells, string what)
    {
        var rc = RectOf(cells, what);
        if (rc.area != 2) throw CellError(rc.col, rc.row, $"{what} must be two cells in a line (found {cells.Count})");
        var a = new Cell(rc.col, rc.row);
        bool alongRow = rc.cols == 2;
        return (a, alongRow ? new Cell(rc.col + 1, rc.row) : new Cell(rc.col, rc.row + 1), alongRow);
    }

    // ------------------------------------------------------------------ doorways

    void FindDoorways()
    {
        var found = new List<(Cell first, char ch, List<Cell> cells)>();
        foreach (char ch in "DTXEA")
            foreach (var comp in Components(ch)) found.Add((comp.FirstInReadingOrder(), ch, comp));
        found.Sort((x, y) => x.first.row != y.first.row ? x.first.row.CompareTo(y.first.row) : x.first.col.CompareTo(y.first.col));

        int exits = 0, locked = 0;
        foreach (var (_, ch, cells) in found)
        {
            var kind = ch switch { 'D' => DoorKind.Ordinary, 'T' => DoorKind.Bathroom, 'X' => DoorKind.GeneratorLocked, 'E' => DoorKind.Exit, _ => DoorKind.Open };
            string what = $"the doorway '{ch}'";
            var (a, b, alongRow) = Pair(cells, what);
            // the wall runs along the pair: walls at both ends, rooms (or outside for the exit) on both sides
            var (dc, dr) = alongRow ? (1, 0) : (0, 1);
            if (!IsWall(a.col - dc, a.row - dr) || !IsWall(b.col + dc, b.row + dr))
                throw CellError(a.col, a.row, $"{what} needs a wall at both ends");
            var (nc, nr) = alongRow ? (0, 1) : (1, 0);
            int roomA = SideRoom(a, b, -nc, -nr, kind, what), roomB = SideRoom(a, b, nc, nr, kind, what);
            if (kind == DoorKind.Exit) { exits++; if ((roomA < 0) == (roomB < 0)) throw CellError(a.col, a.row, "the exit door must lead from a room to the outside"); }
            if (kind == DoorKind.GeneratorLocked) locked++;
            var center = (HousePlan.CellCenter(a.col, a.row) + HousePlan.CellCenter(b.col, b.row)) * 0.5f;
            int index = doorways.Count;
            doorways.Add(new Doorway(index, kind, center, HousePlan.DoorWidth, HousePlan.DoorHeight, alongRow ? WallAxis.X : WallAxis.Z,
                new Vector3(nc, 0, nr), roomA, roomB, a, b));
            var rc = new CellRect(a.col, a.row, alongRow ? 2 : 1, alongRow ? 1 : 2);
            lintels.Add(rc.ToBounds(HousePlan.DoorHeight, HousePlan.CeilingHeight));
            thresholds.Add(new Slab(index, rc, rc.ToBounds(-HousePlan.FloorSlabDepth, 0f)));
        }
        if (exits > 1) throw Error(0, "the plan has more than one exit door");
        if (locked > 1) throw Error(0, "the plan has more than one generator-locked door");
    }

    int SideRoom(Cell a, Cell b, int dc, int dr, DoorKind kind, string what)
    {
        int ra = RoomIndexAt(a.col + dc, a.row + dr), rb = RoomIndexAt(b.col + dc, b.row + dr);
        if (ra != rb) throw CellError(a.col, a.row, $"{what} opens onto two different rooms on one side");
        bool outside = this[a.col + dc, a.row + dr] == ' ' && this[b.col + dc, b.row + dr] == ' ';
        if (ra < 0 && !(kind == DoorKind.Exit && outside)) throw CellError(a.col, a.row, $"{what} must have floor on both sides");
        return ra;
    }

    /// <summary>The doorway whose two cells are exactly these, or -1.</summary>
    int DoorwayAt(Cell a, Cell b)
    {
        foreach (var d in doorways)
            if ((d.first == a && d.second == b) || (d.first == b && d.second == a)) return d.index;
        return -1;
    }

    // ------------------------------------------------------------------ barricades, wardrobes, generator

    void FindBarricades()
    {
        int number = 1;
        foreach (var comp in Components('B'))
        {
            var (a, b, alongRow) = Pair(comp, "a barricade");
            var (nc, nr) = alongRow ? (0, 1) : (1, 0);
            int side = 0, door = -1;
            foreach (int s in new[] { -1, 1 })
            {
                int d = DoorwayAt(new Cell(a.col + nc * s, a.row + nr * s), new Cell(b.col + nc * s, b.row + nr * s));
                if (d >= 0) { door = d; side = s; }
            }
            if (door < 0) throw CellError(a.col, a.row, "a barricade must stand right in front of a doorway of the same width");
            // against the doorway's face, facing away from it
            var mid = (HousePlan.CellCenter(a.col, a.row) + HousePlan.CellCenter(b.col, b.row)) * 0.5f;
            var center = mid + new Vector3(nc, 0, nr) * (side * HousePlan.CellSize * 0.5f);
            float heading = HeadingOf(-nc * side, -nr * side);
            var rc = new CellRect(a.col, a.row, alongRow ? 2 : 1, alongRow ? 1 : 2);
            barricades.Add(new BarricadeSpot(number++, center, HousePlan.DoorWidth, alongRow ? WallAxis.X : WallAxis.Z, heading, door, roomOf[a.col, a.row], rc));
        }
    }

    /// <summary>How far behind the middle of a wardrobe the hiding player stands (the back panel stays clear of the body).</summary>
    public const float HidingSetBack = 0.12f;

    void FindWardrobes()
    {
        var comps = Components('W');
        if (comps.Count > 2) throw CellError(comps[2][0].col, comps[2][0].row, "a house has at most two hiding wardrobes");
        for (int i = 0; i < comps.Count; i++)
        {
            var rc = RectOf(comps[i], "a wardrobe");
            var (heading, contact, _) = BackSide(rc, preferShortSide: false);
            if (contact == 0) throw CellError(rc.col, rc.row, "a wardrobe must stand with its back against a wall");
            var fwd = HousePlan.HeadingVector(heading);
            var c = rc.floorCenter;
            bool sideways = heading is 90f or 270f;
            float width = (sideways ? rc.rows : rc.cols) * HousePlan.CellSize, depth = (sideways ? rc.cols : rc.rows) * HousePlan.CellSize;
            // the hiding player stands a little behind the middle, so the shut doors are a good arm's length in front
            var hide = c - fwd * MathF.Min(HidingSetBack, depth * 0.5f - 0.35f);
            wardrobes.Add(new WardrobeSpot(i, hide + new Vector3(0, HousePlan.PlayerPivotHeight, 0), c + fwd * (depth * 0.5f),
                width - 2f * FurnitureModels.WardrobePanel, FurnitureModels.WardrobeOpeningHeight, heading,
                rc.ToBounds(0f, FurnitureModels.WardrobeHeight), roomOf[rc.col, rc.row], rc));
        }
    }

    void FindGenerator()
    {
        var comps = Components('G');
        if (comps.Count > 1) throw CellError(comps[1][0].col, comps[1][0].row, "a house has one generator space");
        if (comps.Count == 0) return;
        var rc = RectOf(comps[0], "the generator space");
        float heading = FacingOverride(rc) ?? BackSide(rc, false).heading;
        var size = new Vector3(rc.cols * HousePlan.CellSize, 0f, rc.rows * HousePlan.CellSize);
        generator = new GeneratorSpot(rc.floorCenter, size, heading, roomOf[rc.col, rc.row], rc);
    }

    // ------------------------------------------------------------------ furniture

    void ReadFacing(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count != 3 || !TryParseDirection(t[2], out var d)) throw Error(l.number, "a facing line is: col row +x|-x|+z|-z");
            facing[new Cell(Int(l, t[0]), Int(l, t[1]))] = HeadingOf(d.dc, d.dr);
        }
    }

    float? FacingOverride(CellRect rc)
    {
        foreach (var (cell, h) in facing) if (rc.Contains(cell.col, cell.row)) return h;
        return null;
    }

    void FindFurniture()
    {
        var found = new List<(Cell first, char ch, List<Cell> cells)>();
        foreach (char ch in "mnsatyhkvfujiqerdzwxop")
        {
            var kind = FurnitureOf(ch)!.Value;
            bool single = kind is FurnitureKind.Chair or FurnitureKind.Barrel;
            foreach (var comp in Components(ch, single)) found.Add((comp.FirstInReadingOrder(), ch, comp));
        }
        found.Sort((x, y) => x.first.row != y.first.row ? x.first.row.CompareTo(y.first.row) : x.first.col.CompareTo(y.first.col));
        foreach (var (_, ch, cells) in found)
        {
            var kind = FurnitureOf(ch)!.Value;
            var rc = RectOf(cells, $"the furniture '{ch}'");
            var back = BackSide(rc, preferShortSide: kind == FurnitureKind.Bed);
            float heading = back.heading;
            if (kind == FurnitureKind.Chair && ChairFacing(rc) is float toTable) heading = toTable;
            if (FacingOverride(rc) is float h) heading = h;
            bool sideways = heading is 90f or 270f;
            float width = (sideways ? rc.rows : rc.cols) * HousePlan.CellSize, depth = (sideways ? rc.cols : rc.rows) * HousePlan.CellSize;
            var (contact, window) = Contact(rc, heading);
            furniture.Add(new FurniturePiece(furniture.Count, kind, rc, rc.floorCenter, heading, width, depth, roomOf[rc.col, rc.row], contact > 0, window));
        }
    }

    /// <summary>A chair faces the table, desk or coffee table next to it.</summary>
    float? ChairFacing(CellRect rc)
    {
        foreach (var (dc, dr) in Sides)
        {
            char n = this[rc.col + dc, rc.row + dr];
            if (n is 't' or 'd' or 'y') return HeadingOf(dc, dr);
        }
        return null;
    }

    /// <summary>The heading that turns a block's back to the wall it touches most (as a share of that side's length);
    /// free-standing blocks turn their back to the nearest wall. Ties go to the long side (the short side with
    /// <paramref name="preferShortSide"/>), then in the order -z, +x, +z, -x.</summary>
    (float heading, int contact, bool window) BackSide(CellRect rc, bool preferShortSide)
    {
        float best = -1f; float heading = 0f; int bestContact = 0; bool bestWindow = false;
        foreach (var (dc, dr) in Sides)
        {
            float front = HeadingOf(-dc, -dr);
            var (contact, window) = Contact(rc, front);
            int length = dc != 0 ? rc.rows : rc.cols;
            bool longSide = length >= (dc != 0 ? rc.cols : rc.rows);
            float score = contact / (float)length + ((longSide ^ preferShortSide) ? 0.001f : 0f);
            if (score > best) { best = score; heading = front; bestContact = contact; bestWindow = window; }
        }
        if (bestContact > 0) return (heading, bestContact, bestWindow);
        // free-standing: back to the nearest wall
        int nearest = int.MaxValue;
        foreach (var (dc, dr) in Sides)
        {
            int dist = DistanceToWall(rc, dc, dr);
            if (dist < nearest) { nearest = dist; heading = HeadingOf(-dc, -dr); }
        }
        return (heading, 0, false);
    }

    /// <summary>How many wall cells touch the back of a block that faces <paramref name="heading"/>, and whether one is a window.</summary>
    (int contact, bool window) Contact(CellRect rc, float heading)
    {
        var (dc, dr) = heading switch { 0f => (0, -1), 90f => (-1, 0), 180f => (0, 1), _ => (1, 0) };
        int contact = 0; bool window = false;
        if (dc != 0)
        {
            int c = dc > 0 ? rc.endCol : rc.col - 1;
            for (int r = rc.row; r < rc.endRow; r++) { if (IsWall(c, r)) contact++; window |= this[c, r] == '='; }
        }
        else
        {
            int r = dr > 0 ? rc.endRow : rc.row - 1;
            for (int c = rc.col; c < rc.endCol; c++) { if (IsWall(c, r)) contact++; window |= this[c, r] == '='; }
        }
        return (contact, window);
    }

    int DistanceToWall(CellRect rc, int dc, int dr)
    {
        int best = int.MaxValue;
        if (dc != 0)
            for (int r = rc.row; r < rc.endRow; r++)
                for (int k = 1, c = dc > 0 ? rc.endCol : rc.col - 1; InGrid(c, r); k++, c += dc) { if (IsWall(c, r)) { best = Math.Min(best, k); break; } }
        else
            for (int c = rc.col; c < rc.endCol; c++)
                for (int k = 1, r = dr > 0 ? rc.endRow : rc.row - 1; InGrid(c, r); k++, r += dr) { if (IsWall(c, r)) { best = Math.Min(best, k); break; } }
        return best;
    }

    // ------------------------------------------------------------------ windows and the shutter

    void FindWindows()
    {
        foreach (char ch in "=%")
            foreach (var comp in Components(ch))
            {
                var rc = RectOf(comp, ch == '=' ? "a window" : "the shutter");
                if (rc.cols > 1 && rc.rows > 1) throw CellError(rc.col, rc.row, "a window lies in one line of wall");
                bool alongRow = rc.cols > 1 || (rc.cols == 1 && rc.rows == 1 && (IsWall(rc.col - 1, rc.row) || IsWall(rc.col + 1, rc.row)));
                var (nc, nr) = alongRow ? (0, 1) : (1, 0);
                var mid = (HousePlan.CellCenter(rc.col, rc.row) + HousePlan.CellCenter(rc.endCol - 1, rc.endRow - 1)) * 0.5f;
                float width = (alongRow ? rc.cols : rc.rows) * HousePlan.CellSize;
                bool shutter = ch == '%';
                float sill = shutter ? 0f : HousePlan.WindowSill, top = shutter ? HousePlan.DoorHeight + 0.2f : HousePlan.WindowTop;
                int sides = 0;
                foreach (int s in new[] { -1, 1 })
                {
                    int room = RoomIndexAt(rc.col + nc * s, rc.row + nr * s);
                    if (room < 0) continue;
                    sides++;
                    var face = mid + new Vector3(nc, 0, nr) * (s * HousePlan.CellSize * 0.5f);
                    windows.Add(new WindowSpot(face + new Vector3(0, (sill + top) * 0.5f, 0), width, sill, top, HeadingOf(nc * s, nr * s), room, shutter));
                }
                if (sides == 0) throw CellError(rc.col, rc.row, "a window must look into a room");
            }
    }

    // ------------------------------------------------------------------ lamps

    void FindMapLamps()
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                char ch = grid[c, r];
                if (ch is 'L' or 'l') AddWallLamp(c, r, ch == 'L', null, CellError);
                else if (ch is 'C' or 'c') AddLamp(LampKind.Ceiling, c, r, ch == 'C', null, null);
            }
    }

    void AddWallLamp(float col, float row, bool lit, (int dc, int dr)? side, Func<int, int, string, FormatException> error, Dictionary<string, string>? keys = null)
    {
        int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
        var s = side ?? OnlyWallSide(c, r, plainWallOnly: true) ?? throw error(c, r, "a wall lamp needs a plain wall beside it");
        AddLamp(LampKind.Wall, col, row, lit, s, keys);
    }

    (int dc, int dr)? OnlyWallSide(int c, int r, bool plainWallOnly)
    {
        foreach (var (dc, dr) in Sides)
        {
            char n = this[c + dc, r + dr];
            if (plainWallOnly ? n == '#' : IsWallChar(n)) return (dc, dr);
        }
        return null;
    }

    void AddLamp(LampKind kind, float col, float row, bool lit, (int dc, int dr)? side, Dictionary<string, string>? keys)
    {
        int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
        int room = RoomIndexAt(c, r);
        var color = room >= 0 ? rooms[room].lightColor : Palette.WarmLight;
        var center = HousePlan.PointAt(col, row, 0f);
        Vector3 mount, light; float heading = 0f, intensity, range;
        switch (kind)
        {
            case LampKind.Wall:
            {
                var (dc, dr) = side!.Value;
                var onWall = FacePoint(c, r, dc, dr);
                onWall = new Vector3(dc != 0 ? onWall.X : center.X, 0, dr != 0 ? onWall.Z : center.Z);
                heading = HeadingOf(-dc, -dr);
                var inward = HousePlan.HeadingVector(heading);
                mount = onWall + new Vector3(0, 1.85f, 0);
                light = mount + inward * 0.22f + new Vector3(0, 0.05f, 0);
                intensity = 1.0f; range = 5f;
                break;
            }
            case LampKind.Ceiling:
                mount = center + new Vector3(0, HousePlan.CeilingHeight, 0);
                light = center + new Vector3(0, HousePlan.CeilingHeight - 0.45f, 0);
                intensity = 1.05f; range = 6.5f;
                break;
            case LampKind.Chandelier:
                mount = center + new Vector3(0, HousePlan.CeilingHeight, 0);
                light = center + new Vector3(0, HousePlan.CeilingHeight - 0.75f, 0);
                intensity = 1.3f; range = 6.5f;
                break;
            case LampKind.Floor:
                mount = center;
                light = center + new Vector3(0, 1.45f, 0);
                intensity = 0.9f; range = 4.5f;
                break;
            default: // table lamp on whatever stands there
                mount = center + new Vector3(0, SurfaceHeightAt(c, r), 0);
                light = mount + new Vector3(0, 0.38f, 0);
                intensity = 0.8f; range = 4f;
                break;
        }
        if (keys is not null)
        {
            if (keys.TryGetValue("color", out var hex)) color = HexColor(null, hex);
            if (keys.TryGetValue("intensity", out var iv)) intensity = Float(null, iv);
            if (keys.TryGetValue("range", out var rv)) range = Float(null, rv);
            if (keys.TryGetValue("heading", out var hv)) heading = Float(null, hv);
        }
        lamps.Add(new LampSpot(lamps.Count, kind, light, mount, heading, lit, color, intensity, range, room));
    }

    void ReadLamps(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 4) throw Error(l.number, "a lamp line is: wall|ceiling|floor|table|chandelier col row on|off [color=rrggbb] [intensity=] [range=] [wall=+x]");
            var kind = t[0] switch
            {
                "wall" => LampKind.Wall,
                "ceiling" => LampKind.Ceiling,
                "floor" => LampKind.Floor,
                "table" => LampKind.Table,
                "chandelier" => LampKind.Chandelier,
                _ => throw Error(l.number, $"unknown lamp kind '{t[0]}'"),
            };
            float col = Float(l, t[1]), row = Float(l, t[2]);
            bool lit = t[3] switch { "on" => true, "off" => false, _ => throw Error(l.number, "say on or off") };
            var kv = Keys(l, t, 4);
            if (!InGrid((int)col, (int)row) || !IsRoomCell((int)col, (int)row)) throw Error(l.number, "a lamp must be inside a room");
            if (kind == LampKind.Wall)
            {
                (int, int)? side = null;
                if (kv.TryGetValue("wall", out var w)) { if (!TryParseDirection(w, out var d)) throw Error(l.number, "wall= takes +x, -x, +z or -z"); side = d; }
                AddWallLamp(col, row, lit, side, (c, r, m) => Error(l.number, m), kv);
            }
            else AddLamp(kind, col, row, lit, null, kv);
        }
    }

    // ------------------------------------------------------------------ tables of placed things

    void ReadPoints(List<SourceLine> table)
    {
        var start = Components('@');
        if (start.Count > 1) throw CellError(start[1][0].col, start[1][0].row, "the map has more than one player start '@'");
        if (start.Count == 1)
        {
            var s = start[0][0];
            points["start"] = new NamedPoint("start", HousePlan.CellCenter(s.col, s.row) + new Vector3(0, HousePlan.PlayerPivotHeight, 0), 0f);
        }
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count == 0) continue;
            string name = t[0];
            int at = 1;
            Vector3 p;
            if (t.Count >= 3 && !t[1].Contains('=') && !t[2].Contains('='))
            {
                float col = Float(l, t[1]), row = Float(l, t[2]);
                p = HousePlan.PointAt(col, row, name == "start" ? HousePlan.PlayerPivotHeight : 0f);
                at = 3;
            }
            else if (points.TryGetValue(name, out var existing)) p = existing.position;
            else throw Error(l.number, $"point '{name}' needs a cell: name col row [heading=] [height=]");
            var kv = Keys(l, t, at);
            if (kv.TryGetValue("height", out var hv)) p.Y = Float(l, hv);
            float heading = kv.TryGetValue("heading", out var h) ? Float(l, h) : 0f;
            var cell = HousePlan.CellOf(p);
            if (!IsRoomCell(cell.col, cell.row)) throw Error(l.number, $"point '{name}' is not inside a room");
            points[name] = new NamedPoint(name, p, heading);
        }
    }

    void ReadPatrol(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count != 2) throw Error(l.number, "a patrol line is: col row");
            var p = HousePlan.PointAt(Float(l, t[0]), Float(l, t[1]), HousePlan.PatrolPointHeight);
            if (!IsOpenFloor(p)) throw Error(l.number, "a patrol point must be on free floor");
            patrol.Add(p);
        }
    }

    void ReadItems(List<SourceLine> table)
    {
        var slots = new Dictionary<ToolKind, int>();
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 3) throw Error(l.number, "an item line is: wrench|box|grayKey|crowbar col row [height] [rot=degrees]");
            if (!Enum.TryParse<ToolKind>(t[0], false, out var tool) || !Enum.IsDefined(tool)) throw Error(l.number, $"unknown tool '{t[0]}'");
            float col = Float(l, t[1]), row = Float(l, t[2]);
            var cell = new Cell((int)MathF.Floor(col), (int)MathF.Floor(row));
            if (!IsRoomCell(cell.col, cell.row)) throw Error(l.number, "an item place must be inside a room");
            int at = 3;
            float y = SurfaceHeightAt(cell.col, cell.row) + HousePlan.ItemLift;
            if (t.Count > 3 && !t[3].Contains('=')) { y = Float(l, t[3]); at = 4; }
            var kv = Keys(l, t, at);
            float rot = kv.TryGetValue("rot", out var rv) ? Float(l, rv) : 0f;
            int slot = slots.GetValueOrDefault(tool);
            if (slot == 3) throw Error(l.number, $"the {tool} has more than three places");
            slots[tool] = slot + 1;
            items.Add(new ItemPlace(tool, slot, HousePlan.PointAt(col, row, y), rot, roomOf[cell.col, cell.row], cell));
        }
    }

    void ReadPlanks(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 2) throw Error(l.number, "a plank line is: col row [wall=+x] [height=1.4]");
            float col = Float(l, t[0]), row = Float(l, t[1]);
            int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
            var kv = Keys(l, t, 2);
            var side = WallSide(l, c, r, kv);
            float height = kv.TryGetValue("height", out var hv) ? Float(l, hv) : 1.4f;
            var p = OnWall(c, r, side, height) + AlongWall(side, col - c, row - r);
            planks.Add(new PlankSpot(planks.Count, p, HeadingOf(-side.dc, -side.dr), RoomIndexAt(c, r)));
        }
    }

    void ReadPictures(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 2) throw Error(l.number, "a picture line is: col row [wall=+x] [picture=0..3] [size=0.6x0.45] [height=1.6]");
            float col = Float(l, t[0]), row = Float(l, t[1]);
            int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
            var kv = Keys(l, t, 2);
            var side = WallSide(l, c, r, kv);
            float height = kv.TryGetValue("height", out var hv) ? Float(l, hv) : 1.6f;
            int pic = kv.TryGetValue("picture", out var pv) ? Int(l, pv) : pictures.Count % 4;
            var size = new Vector2(0.6f, 0.45f);
            if (kv.TryGetValue("size", out var sv))
            {
                var parts = sv.Split('x');
                if (parts.Length != 2) throw Error(l.number, "size= is width x height, as 0.6x0.45");
                size = new Vector2(Float(l, parts[0]), Float(l, parts[1]));
            }
            var p = OnWall(c, r, side, height) + AlongWall(side, col - c, row - r);
            pictures.Add(new PictureSpot(p, HeadingOf(-side.dc, -side.dr), size, pic, RoomIndexAt(c, r)));
        }
    }

    void ReadRugs(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 4) throw Error(l.number, "a rug line is: col0 row0 col1 row1 [pattern=0..2] (the corner cells, both included)");
            int c0 = Int(l, t[0]), r0 = Int(l, t[1]), c1 = Int(l, t[2]), r1 = Int(l, t[3]);
            if (c1 < c0 || r1 < r0) throw Error(l.number, "give the top-left cell first");
            var kv = Keys(l, t, 4);
            int room = RoomIndexAt(c0, r0);
            for (int r = r0; r <= r1; r++) for (int c = c0; c <= c1; c++)
                if (RoomIndexAt(c, r) != room || room < 0) throw Error(l.number, "a rug lies on the floor of one room");
            var rc = new CellRect(c0, r0, c1 - c0 + 1, r1 - r0 + 1);
            rugs.Add(new RugSpot(rc.ToBounds(0f, 0.012f), kv.TryGetValue("pattern", out var pv) ? Int(l, pv) : rugs.Count % 3, room));
        }
    }

    (int dc, int dr) WallSide(SourceLine l, int c, int r, Dictionary<string, string> kv)
    {
        if (!IsRoomCell(c, r)) throw Error(l.number, $"cell ({c},{r}) is not inside a room");
        if (kv.TryGetValue("wall", out var w))
        {
            if (!TryParseDirection(w, out var d)) throw Error(l.number, "wall= takes +x, -x, +z or -z");
            if (!IsWall(c + d.dc, r + d.dr)) throw Error(l.number, $"there is no wall on the {w} side of cell ({c},{r})");
            return d;
        }
        return OnlyWallSide(c, r, plainWallOnly: false) ?? throw Error(l.number, $"cell ({c},{r}) has no wall beside it");
    }

    static Vector3 OnWall(int c, int r, (int dc, int dr) side, float height) => FacePoint(c, r, side.dc, side.dr) + new Vector3(0, height, 0);

    /// <summary>The fractional part of a cell position slides a thing along the wall it hangs on.</summary>
    static Vector3 AlongWall((int dc, int dr) side, float fracCol, float fracRow)
        => side.dc != 0 ? new Vector3(0, 0, fracRow * HousePlan.CellSize) : new Vector3(fracCol * HousePlan.CellSize, 0, 0);

    // ------------------------------------------------------------------ words

    static List<string> Tokens(SourceLine l)
    {
        var result = new List<string>();
        var s = l.text;
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            if (s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                if (end < 0) throw Error(l.number, "a quote is not closed");
                result.Add(s[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int j = i;
            while (j < s.Length && !char.IsWhiteSpace(s[j])) j++;
            result.Add(s[i..j]);
            i = j;
        }
        return result;
    }

    static Dictionary<string, string> Keys(SourceLine l, List<string> t, int from)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = from; i < t.Count; i++)
        {
            int eq = t[i].IndexOf('=');
            if (eq <= 0) throw Error(l.number, $"expected key=value, found '{t[i]}'");
            d[t[i][..eq]] = t[i][(eq + 1)..];
        }
        return d;
    }

    static string Need(SourceLine l, Dictionary<string, string> kv, string key)
        => kv.TryGetValue(key, out var v) ? v : throw Error(l.number, $"missing {key}=");

    static float Float(SourceLine? l, string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Error(l?.number ?? 0, $"'{s}' is not a number");

    static int Int(SourceLine l, string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Error(l.number, $"'{s}' is not a whole number");

    static Color HexColor(SourceLine? l, string hex)
    {
        if (hex.Length != 6 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw Error(l?.number ?? 0, $"'{hex}' is not a colour (rrggbb)");
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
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
