/*
 * Turns the plan's table lines into the layout's placed objects, stopping with a numbered error at
 * the first line that breaks a rule. Each reader splits a line with Tokens and reads the
 * positional values first; where a table allows options, Keys takes the key=value pairs that
 * follow. The constructor runs ReadFacing before the rooms are found and the other readers after
 * the map passes, because they test cells against roomOf and the grid, and items rest on furniture
 * already found. Planks and pictures share WallSide, OnWall and AlongWall to get from a cell to a
 * place on a wall.
 */
namespace SteelWarden.Game;

/// <summary>The tables of placed things: facing, lamps, points, patrol, items, planks, pictures and rugs.</summary>
public sealed partial class HouseLayout
{
    /// <summary>
    /// Cells are not checked against rooms here, because roomOf still holds -1 everywhere when the
    /// constructor calls this. The line "3 5 +x" stores heading 90 for cell (3,5).
    /// </summary>
    void ReadFacing(List<SourceLine> table)
    {
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count != 3 || !TryParseDirection(t[2], out var d)) throw Error(l.number, "a facing line is: col row +x|-x|+z|-z");
            facing[new Cell(Int(l, t[0]), Int(l, t[1]))] = HeadingOf(d.dc, d.dr);
        }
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
            // Options start at token 4, after kind, col, row and on|off.
            var kv = Keys(l, t, 4);
            if (!InGrid((int)col, (int)row) || !IsRoomCell((int)col, (int)row)) throw Error(l.number, "a lamp must be inside a room");
            if (kind == LampKind.Wall)
            {
                (int, int)? side = null;
                if (kv.TryGetValue("wall", out var w)) { if (!TryParseDirection(w, out var d)) throw Error(l.number, "wall= takes +x, -x, +z or -z"); side = d; }
                // Without wall= the side is passed as null. The callback drops the cell it is
                // given and reports the table line instead, since that is the text to correct.
                AddWallLamp(col, row, lit, side, (c, r, m) => Error(l.number, m), kv);
            }
            else AddLamp(kind, col, row, lit, null, kv);
        }
    }

    void ReadPoints(List<SourceLine> table)
    {
        // The map's '@' is stored as "start" before the table is read, so a line such as "start
        // heading=90" can turn the player without repeating the cell.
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
            // Two tokens without '=' after the name are a position. Otherwise the point must
            // already exist, from '@' or an earlier line, and keeps its position.
            if (t.Count >= 3 && !t[1].Contains('=') && !t[2].Contains('='))
            {
                float col = Float(l, t[1]), row = Float(l, t[2]);
                p = HousePlan.PointAt(col, row, name == "start" ? HousePlan.PlayerPivotHeight : 0f);
                at = 3;
            }
            else if (points.TryGetValue(name, out var existing)) p = existing.position;
            else throw Error(l.number, $"point '{name}' needs a cell: name col row [heading=] [height=]");
            var kv = Keys(l, t, at);
            // The height replaces Y outright, so for "start" it also replaces the pivot height.
            if (kv.TryGetValue("height", out var hv)) p.Y = Float(l, hv);
            // A line that reuses a point without heading= sets its heading back to 0; the earlier
            // heading is not carried over.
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
            // With no clearance given, this tests just the cell under the point, so furniture,
            // doorways and walls are refused.
            if (!IsOpenFloor(p)) throw Error(l.number, "a patrol point must be on free floor");
            patrol.Add(p);
        }
    }

    void ReadItems(List<SourceLine> table)
    {
        // Counts the places read so far for each tool; the count becomes the next slot, 0 to 2 in
        // table order, and a fourth line for the same tool throws.
        var slots = new Dictionary<wrench.Item, int>();
        foreach (var l in table)
        {
            var t = Tokens(l);
            if (t.Count < 3) throw Error(l.number, "an item line is: wrench|box|grayKey|crowbar col row [height] [rot=degrees]");
            // TryParse matches names case-sensitively but also accepts numbers, so IsDefined is
            // needed to refuse a number that stands for no tool.
            if (!Enum.TryParse<wrench.Item>(t[0], false, out var tool) || !Enum.IsDefined(tool)) throw Error(l.number, $"unknown tool '{t[0]}'");
            float col = Float(l, t[1]), row = Float(l, t[2]);
            var cell = new Cell((int)MathF.Floor(col), (int)MathF.Floor(row));
            if (!IsRoomCell(cell.col, cell.row)) throw Error(l.number, "an item place must be inside a room");
            int at = 3;
            // By default the item lies just above the furniture on its cell, or above the floor if
            // there is none. This needs the furniture list to be filled already.
            float y = SurfaceHeightAt(cell.col, cell.row) + HousePlan.ItemLift;
            // A fourth token without '=' is a height, and it replaces the default completely, lift
            // included. With "rot=90" in that place the default stays and Keys starts at token 3.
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
            // The whole part picks the cell and the fraction is kept for AlongWall. Floor rounds
            // down, so -0.5 gives cell -1, outside the grid, where a plain cast would give 0.
            int c = (int)MathF.Floor(col), r = (int)MathF.Floor(row);
            var kv = Keys(l, t, 2);
            var side = WallSide(l, c, r, kv);
            float height = kv.TryGetValue("height", out var hv) ? Float(l, hv) : 1.4f;
            // For "3.25 5 wall=+z" the plank starts at the middle of the +z side of cell (3,5) and
            // moves a quarter cell towards +x. The fraction that points into the wall is ignored.
            var p = OnWall(c, r, side, height) + AlongWall(side, col - c, row - r);
            // The index is the count before adding, so planks are numbered from 0 in table order.
            // The negated side makes the plank face the room: on a +x wall it gets heading 270.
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
            // Without picture= the choice cycles with the position in the table: the first four
            // get 0 to 3 and the fifth 0 again. Lines with an explicit picture count too.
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
            // The first corner sets the room and each covered cell must match it, so a rug cannot
            // cross a wall or doorway. The test for room < 0 catches a rug wholly outside the
            // rooms, where the indexes would all match at -1.
            int room = RoomIndexAt(c0, r0);
            for (int r = r0; r <= r1; r++) for (int c = c0; c <= c1; c++)
                if (RoomIndexAt(c, r) != room || room < 0) throw Error(l.number, "a rug lies on the floor of one room");
            // Both corners are included, hence the + 1: columns 2 to 4 make a width of 3.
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
            // The neighbour must be a wall character, so a side that opens on a doorway is refused
            // as well.
            if (!IsWall(c + d.dc, r + d.dr)) throw Error(l.number, $"there is no wall on the {w} side of cell ({c},{r})");
            return d;
        }
        // Without wall= the side comes from OnlyWallSide, and a null result becomes an error on
        // this line.
        return OnlyWallSide(c, r, plainWallOnly: false) ?? throw Error(l.number, $"cell ({c},{r}) has no wall beside it");
    }

    /// <summary>
    /// FacePoint lies on the floor at the edge of the cell, so the height is measured from the
    /// floor.
    /// </summary>
    static Vector3 OnWall(int c, int r, (int dc, int dr) side, float height) => FacePoint(c, r, side.dc, side.dr) + new Vector3(0, height, 0);

    /// <summary>The fractional part of a cell position slides a thing along the wall it hangs on.</summary>
    static Vector3 AlongWall((int dc, int dr) side, float fracCol, float fracRow)
        => side.dc != 0 ? new Vector3(0, 0, fracRow * HousePlan.CellSize) : new Vector3(fracCol * HousePlan.CellSize, 0, 0);
}
