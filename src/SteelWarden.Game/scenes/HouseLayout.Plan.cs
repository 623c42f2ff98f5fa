/*
 * Turns the characters of the cell grid into the lists the house is built from. The Find methods
 * read the grid and fill those lists, while Components, RectOf and Pair check the shape of what
 * was drawn and BackSide, Contact and DistanceToWall work out which way a block faces. Order
 * matters: FindRooms fills rooms and roomOf, which later steps read, and FindDoorways must come
 * before FindBarricades, which looks its doorway up. A drawing that breaks a rule stops the work
 * with an error naming the place where one is known.
 */
namespace SteelWarden.Game;

/// <summary>What the cell grid says: rooms, walls and slabs, doorways, barricades, wardrobes, the generator,
/// furniture, windows and the lamps drawn on the map.</summary>
public sealed partial class HouseLayout
{
    // ------------------------------------------------------------------ rooms, walls, slabs

    void FindRooms(List<SourceLine> table)
    {
        // The room lines are gathered by label first and matched with the map afterwards, so a
        // mistake can be reported from either side: a room without a line, or a line without a
        // room.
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

        // -1 marks a cell not reached yet; other values are positions in found. These numbers hold
        // only until the sort below, after which roomOf carries the final ones.
        var regionOf = new int[columns, rows];
        for (int c = 0; c < columns; c++) for (int r = 0; r < rows; r++) regionOf[c, r] = -1;
        var found = new List<(char label, List<Cell> cells)>();
        var stack = new Stack<Cell>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Each unvisited floor cell starts a new flood fill, which spreads through the
                // four sides until walls, doors or blanks stop it.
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
                        // The label may sit anywhere in the room. A second one usually shows that
                        // a wall between two rooms has a gap, so its error names both cells.
                        if (label != '\0') throw CellError(p.col, p.row, $"room labels {label} (at {labelCell}) and {ch} are in the same room");
                        label = ch; labelCell = p;
                    }
                    foreach (var (dc, dr) in Sides)
                    {
                        int nc = p.col + dc, nr = p.row + dr;
                        if (!InGrid(nc, nr) || regionOf[nc, nr] >= 0 || !InsideRoomChar(grid[nc, nr])) continue;
                        // Cells are marked when pushed, not when popped, so that a cell with
                        // several visited neighbours enters the stack once and is counted once in
                        // the room's area.
                        regionOf[nc, nr] = id;
                        stack.Push(new Cell(nc, nr));
                    }
                }
                // Without a label there is no label cell to point at, so the error gives the
                // room's first cell in reading order.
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

        // Room indices follow the labels, not the place on the map. If room 3 is met first and
        // room 1 second, room 1 still gets index 0 and room 3 index 1.
        found.Sort((a, b) => a.label.CompareTo(b.label));
        for (int i = 0; i < found.Count; i++)
        {
            var (label, cells) = found[i];
            var mask = new bool[columns, rows];
            foreach (var p in cells) { mask[p.col, p.row] = true; roomOf[p.col, p.row] = i; }
            // A room of uneven shape is cut into rectangles, and each one gets its own floor and
            // ceiling slab. Floor slabs have their top at height 0 and ceiling slabs their
            // underside at CeilingHeight.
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

    /// <summary>
    /// Furniture, lamps, labels and barricades stand on floor, so their characters count as part of
    /// the room. Doorways do not, which is why even an open one separates two rooms.
    /// </summary>
    static bool InsideRoomChar(char c) => c != ' ' && !IsWallChar(c) && !IsDoorChar(c);

    void FindWalls()
    {
        var mask = new bool[columns, rows];
        for (int c = 0; c < columns; c++) for (int r = 0; r < rows; r++) mask[c, r] = IsWallChar(grid[c, r]);
        // Walls run the full height. The space above a doorway is filled by the lintels from
        // FindDoorways, as door cells are not in this mask.
        foreach (var rc in MergeRects(mask)) wallBoxes.Add(rc.ToBounds(0f, HousePlan.CeilingHeight));
    }

    /// <summary>Covers the marked cells with few rectangles: from each uncovered cell in reading order, the larger of the
    /// rectangle grown along the row first and the one grown down the column first.</summary>
    public static List<CellRect> MergeRects(bool[,] mask)
    {
        // The result covers each marked cell exactly once. For an L with three cells in row 0 and
        // one more under the first, the row-first try gives 3 x 1 and the column-first try 1 x 2;
        // the larger 3 x 1 is taken and the leftover cell becomes a rectangle of its own.
        int cols = mask.GetLength(0), rws = mask.GetLength(1);
        var used = new bool[cols, rws];
        var result = new List<CellRect>();
        // Lower bounds need no test because the callers start inside the grid and move only right
        // and down. used is captured, so cells taken by earlier rectangles read as not free.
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
                // On equal area the rectangle grown along the row wins, which keeps the result the
                // same from run to run.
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
                // With singleCells, touching cells stay apart, so two chairs side by side become
                // two pieces and not one wide one.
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
        // The list must not be empty, since the bounds start at the extremes of int and are
        // narrowed by the cells.
        int c0 = int.MaxValue, r0 = int.MaxValue, c1 = int.MinValue, r1 = int.MinValue;
        foreach (var p in cells) { c0 = Math.Min(c0, p.col); r0 = Math.Min(r0, p.row); c1 = Math.Max(c1, p.col); r1 = Math.Max(r1, p.row); }
        var rc = new CellRect(c0, r0, c1 - c0 + 1, r1 - r0 + 1);
        // The cells are distinct and lie inside the bounds, so equal counts mean no gaps. An L of
        // three cells has a 2 x 2 bounding box, and 4 against 3 is refused.
        if (rc.area != cells.Count) throw CellError(c0, r0, $"{what} must fill a rectangle");
        return rc;
    }

    /// <summary>A straight pair of cells: (first, second, true when they lie along a row).</summary>
    (Cell a, Cell b, bool alongRow) Pair(List<Cell> cells, string what)
    {
        var rc = RectOf(cells, what);
        // Two doorways of the same character drawn side by side join into one component of four
        // cells and are refused here.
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
        // Components come grouped by character, so they are sorted into reading order to make a
        // doorway's index depend on its place on the map and not on its kind. First cells are
        // distinct, so there are no ties.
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
            // (nc, nr) points across the doorway. roomA lies against that direction and roomB
            // along it, matching the normal stored in the Doorway.
            var (nc, nr) = alongRow ? (0, 1) : (1, 0);
            int roomA = SideRoom(a, b, -nc, -nr, kind, what), roomB = SideRoom(a, b, nc, nr, kind, what);
            // SideRoom gives -1 for outside, and for the exit alone. Exactly one side may be -1:
            // an exit between two rooms, or with blanks on both sides, is refused.
            if (kind == DoorKind.Exit) { exits++; if ((roomA < 0) == (roomB < 0)) throw CellError(a.col, a.row, "the exit door must lead from a room to the outside"); }
            if (kind == DoorKind.GeneratorLocked) locked++;
            var center = (HousePlan.CellCenter(a.col, a.row) + HousePlan.CellCenter(b.col, b.row)) * 0.5f;
            int index = doorways.Count;
            doorways.Add(new Doorway(index, kind, center, HousePlan.DoorWidth, HousePlan.DoorHeight, alongRow ? WallAxis.X : WallAxis.Z,
                new Vector3(nc, 0, nr), roomA, roomB, a, b));
            var rc = new CellRect(a.col, a.row, alongRow ? 2 : 1, alongRow ? 1 : 2);
            // Neither the walls nor the room floors include the door cells, so each doorway brings
            // its own piece of wall above the opening and its own piece of floor.
            lintels.Add(rc.ToBounds(HousePlan.DoorHeight, HousePlan.CeilingHeight));
            thresholds.Add(new Slab(index, rc, rc.ToBounds(-HousePlan.FloorSlabDepth, 0f)));
        }
        // These limits are upper ones: a plan with no exit or no generator-locked door passes
        // here.
        if (exits > 1) throw Error(0, "the plan has more than one exit door");
        if (locked > 1) throw Error(0, "the plan has more than one generator-locked door");
    }

    int SideRoom(Cell a, Cell b, int dc, int dr, DoorKind kind, string what)
    {
        int ra = RoomIndexAt(a.col + dc, a.row + dr), rb = RoomIndexAt(b.col + dc, b.row + dr);
        // Both door cells must look at the same room, so that one index can stand for the whole
        // side.
        if (ra != rb) throw CellError(a.col, a.row, $"{what} opens onto two different rooms on one side");
        bool outside = this[a.col + dc, a.row + dr] == ' ' && this[b.col + dc, b.row + dr] == ' ';
        // Lacking a room is accepted for the exit if both neighbouring cells are blank. A wall in
        // front of a door also has no room and is an error.
        if (ra < 0 && !(kind == DoorKind.Exit && outside)) throw CellError(a.col, a.row, $"{what} must have floor on both sides");
        return ra;
    }

    /// <summary>The doorway whose two cells are exactly these, or -1.</summary>
    int DoorwayAt(Cell a, Cell b)
    {
        // Compares the pair in both orders, so a caller need not know which cell the doorway
        // stored as its first.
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
            // Looks for a doorway directly on either side. If both sides have one, the second, at
            // s = 1, is kept.
            foreach (int s in new[] { -1, 1 })
            {
                int d = DoorwayAt(new Cell(a.col + nc * s, a.row + nr * s), new Cell(b.col + nc * s, b.row + nr * s));
                if (d >= 0) { door = d; side = s; }
            }
            if (door < 0) throw CellError(a.col, a.row, "a barricade must stand right in front of a doorway of the same width");
            // against the doorway's face, facing away from it
            var mid = (HousePlan.CellCenter(a.col, a.row) + HousePlan.CellCenter(b.col, b.row)) * 0.5f;
            // Half a cell from the middle towards the door is the face of the doorway. With the
            // barricade in row 6 and the doorway in row 5, side is -1, the centre moves to the
            // line between the rows and the heading points towards row 7.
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
            // BackSide also returns a heading for a block that touches no wall, so contact has to
            // be tested separately before it is used.
            if (contact == 0) throw CellError(rc.col, rc.row, "a wardrobe must stand with its back against a wall");
            var fwd = HousePlan.HeadingVector(heading);
            var c = rc.floorCenter;
            bool sideways = heading is 90f or 270f;
            // Width is measured across the front and depth from back to front, so rows and columns
            // swap when the block faces along x. Depth also limits the player's setback to keep
            // 0.35 to the rear: at a depth of 0.8 it is 0.05, at 1.0 the full 0.12.
            float width = (sideways ? rc.rows : rc.cols) * HousePlan.CellSize, depth = (sideways ? rc.cols : rc.rows) * HousePlan.CellSize;
            // the hiding player stands a little behind the middle, so the shut doors are a good arm's length in front
            var hide = c - fwd * MathF.Min(HidingSetBack, depth * 0.5f - 0.35f);
            // The hiding point is raised to the height of the player's pivot. The door point is
            // the middle of the front face, and the opening is narrower than the block by a panel
            // on either side.
            wardrobes.Add(new WardrobeSpot(i, hide + new Vector3(0, HousePlan.PlayerPivotHeight, 0), c + fwd * (depth * 0.5f),
                width - 2f * FurnitureModels.WardrobePanel, FurnitureModels.WardrobeOpeningHeight, heading,
                rc.ToBounds(0f, FurnitureModels.WardrobeHeight), roomOf[rc.col, rc.row], rc));
        }
    }

    void FindGenerator()
    {
        var comps = Components('G');
        if (comps.Count > 1) throw CellError(comps[1][0].col, comps[1][0].row, "a house has one generator space");
        // The generator is optional; without one the field is left as it was.
        if (comps.Count == 0) return;
        var rc = RectOf(comps[0], "the generator space");
        // A facing given in the plan wins. Otherwise the wall decides, and unlike a wardrobe the
        // generator may stand free.
        float heading = FacingOverride(rc) ?? BackSide(rc, false).heading;
        var size = new Vector3(rc.cols * HousePlan.CellSize, 0f, rc.rows * HousePlan.CellSize);
        generator = new GeneratorSpot(rc.floorCenter, size, heading, roomOf[rc.col, rc.row], rc);
    }

    // ------------------------------------------------------------------ furniture

    float? FacingOverride(CellRect rc)
    {
        // An entry applies if its cell lies anywhere in the block; the first match is used.
        foreach (var (cell, h) in facing) if (rc.Contains(cell.col, cell.row)) return h;
        return null;
    }

    void FindFurniture()
    {
        var found = new List<(Cell first, char ch, List<Cell> cells)>();
        // Every letter here must be known to FurnitureOf, because its result is unwrapped without
        // a test.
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
            // A bed prefers its short side against the wall; the other kinds prefer the long one.
            var back = BackSide(rc, preferShortSide: kind == FurnitureKind.Bed);
            float heading = back.heading;
            if (kind == FurnitureKind.Chair && ChairFacing(rc) is float toTable) heading = toTable;
            // The later rule wins: first the wall, then for a chair the table beside it, and last
            // a facing given in the plan.
            if (FacingOverride(rc) is float h) heading = h;
            bool sideways = heading is 90f or 270f;
            float width = (sideways ? rc.rows : rc.cols) * HousePlan.CellSize, depth = (sideways ? rc.cols : rc.rows) * HousePlan.CellSize;
            // Measured again because the heading may have changed since BackSide. A chair turned
            // to its table, for example, may no longer have its back to the wall.
            var (contact, window) = Contact(rc, heading);
            furniture.Add(new FurniturePiece(furniture.Count, kind, rc, rc.floorCenter, heading, width, depth, roomOf[rc.col, rc.row], contact > 0, window));
        }
    }

    /// <summary>A chair faces the table, desk or coffee table next to it.</summary>
    float? ChairFacing(CellRect rc)
    {
        // With tables on several sides, the first in the order of Sides is taken. The null at the
        // end leaves the chair with the heading from BackSide.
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
            // The side under test is where the back would go, so the front points the opposite
            // way.
            float front = HeadingOf(-dc, -dr);
            var (contact, window) = Contact(rc, front);
            int length = dc != 0 ? rc.rows : rc.cols;
            bool longSide = length >= (dc != 0 ? rc.cols : rc.rows);
            // The share makes sides of different length comparable, and 0.001 settles ties. On a 3
            // x 1 block, a fully backed long side scores 1.001 and beats a short end at 1.000, but
            // a long side with 2 of 3 cells backed scores 0.668 and loses to it.
            float score = contact / (float)length + ((longSide ^ preferShortSide) ? 0.001f : 0f);
            // The strict comparison keeps the earlier side when scores are equal, so the order of
            // Sides is the last tie-break.
            if (score > best) { best = score; heading = front; bestContact = contact; bestWindow = window; }
        }
        if (bestContact > 0) return (heading, bestContact, bestWindow);
        // free-standing: back to the nearest wall
        int nearest = int.MaxValue;
        // If no wall is met in any direction, nearest stays at int.MaxValue and the heading from
        // the scoring loop above remains.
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
        // Translates the heading into the direction of the back: heading 0 faces +z, so its back
        // is one row up. Values other than exactly 0, 90 and 180 are treated as 270.
        var (dc, dr) = heading switch { 0f => (0, -1), 90f => (-1, 0), 180f => (0, 1), _ => (1, 0) };
        int contact = 0; bool window = false;
        if (dc != 0)
        {
            // The line of cells just outside the block: endCol is already one past the last
            // column, while the near side needs col - 1.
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
        // Walks outwards from each cell along that side and keeps the shortest way to a wall. A
        // touching wall counts as 1 and one behind two other cells as 3; int.MaxValue means the
        // grid ended first. Furniture and doors on the way do not stop the walk.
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
                // A single cell has no direction of its own, so a wall to its left or right
                // decides that it lies along a row; otherwise it is taken to lie along a column.
                bool alongRow = rc.cols > 1 || (rc.cols == 1 && rc.rows == 1 && (IsWall(rc.col - 1, rc.row) || IsWall(rc.col + 1, rc.row)));
                var (nc, nr) = alongRow ? (0, 1) : (1, 0);
                var mid = (HousePlan.CellCenter(rc.col, rc.row) + HousePlan.CellCenter(rc.endCol - 1, rc.endRow - 1)) * 0.5f;
                float width = (alongRow ? rc.cols : rc.rows) * HousePlan.CellSize;
                bool shutter = ch == '%';
                // The shutter reaches down to the floor and a little above door height, while a
                // window sits between its sill and top.
                float sill = shutter ? 0f : HousePlan.WindowSill, top = shutter ? HousePlan.DoorHeight + 0.2f : HousePlan.WindowTop;
                int sides = 0;
                // Each side with a room gets its own spot, placed on that face of the wall and
                // facing into that room. A window between two rooms therefore yields two spots,
                // and one in an outer wall yields one.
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
                // A capital letter places a lit lamp, a small one the same lamp unlit.
                if (ch is 'L' or 'l') AddWallLamp(c, r, ch == 'L', null, CellError);
                else if (ch is 'C' or 'c') AddLamp(LampKind.Ceiling, c, r, ch == 'C', null, null);
            }
    }

    void AddWallLamp(float col, float row, bool lit, (int dc, int dr)? side, Func<int, int, string, FormatException> error, Dictionary<string, string>? keys = null)
    {
        int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
        // A side given by the caller is used unchecked; otherwise the first plain wall next to the
        // cell is taken. The error function comes from the caller, so the message can refer to
        // wherever the lamp was described.
        var s = side ?? OnlyWallSide(c, r, plainWallOnly: true) ?? throw error(c, r, "a wall lamp needs a plain wall beside it");
        AddLamp(LampKind.Wall, col, row, lit, s, keys);
    }

    (int dc, int dr)? OnlyWallSide(int c, int r, bool plainWallOnly)
    {
        foreach (var (dc, dr) in Sides)
        {
            char n = this[c + dc, r + dr];
            // With plainWallOnly just '#' counts, which keeps lamps off the other wall characters,
            // such as windows.
            if (plainWallOnly ? n == '#' : IsWallChar(n)) return (dc, dr);
        }
        return null;
    }

    void AddLamp(LampKind kind, float col, float row, bool lit, (int dc, int dr)? side, Dictionary<string, string>? keys)
    {
        int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
        int room = RoomIndexAt(c, r);
        // A lamp takes the light colour of its room and falls back to the warm default where its
        // cell belongs to none.
        var color = room >= 0 ? rooms[room].lightColor : Palette.WarmLight;
        var center = HousePlan.PointAt(col, row, 0f);
        Vector3 mount, light; float heading = 0f, intensity, range;
        switch (kind)
        {
            case LampKind.Wall:
            {
                // A wall lamp must come with a side; AddWallLamp sees to that.
                var (dc, dr) = side!.Value;
                var onWall = FacePoint(c, r, dc, dr);
                // Takes the coordinate across the wall from the wall's face and the one along it
                // from the lamp's own position. For a wall at (0, -1), Z comes from the face and X
                // from col, so a fractional col slides the lamp along the wall.
                onWall = new Vector3(dc != 0 ? onWall.X : center.X, 0, dr != 0 ? onWall.Z : center.Z);
                heading = HeadingOf(-dc, -dr);
                var inward = HousePlan.HeadingVector(heading);
                mount = onWall + new Vector3(0, 1.85f, 0);
                // The light sits a little off the wall and above the mount, on the room's side of
                // it.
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
        // Keys are applied last, so they replace the values of the lamp's kind. A heading given
        // here changes the stored heading alone, as mount and light have already been worked out.
        if (keys is not null)
        {
            if (keys.TryGetValue("color", out var hex)) color = HexColor(null, hex);
            if (keys.TryGetValue("intensity", out var iv)) intensity = Float(null, iv);
            if (keys.TryGetValue("range", out var rv)) range = Float(null, rv);
            if (keys.TryGetValue("heading", out var hv)) heading = Float(null, hv);
        }
        lamps.Add(new LampSpot(lamps.Count, kind, light, mount, heading, lit, color, intensity, range, room));
    }
}
