namespace SteelWarden.Game.Tests.House;

/// <summary>The plan format on small maps: what it makes of them, and the mistakes it refuses.</summary>
public class HouseLayoutTests
{
    const string Rooms = """
        [rooms]
        1 "upstairs" floor=wood-dark walls=paper-green ceiling=plaster
        2 "downstairs" floor=tiles-hall walls=paper-rose ceiling=plaster light=ff0000
        """;

    /// <summary>Two rooms, one above the other, joined by a door in the middle of the wall between them.</summary>
    static readonly string[] TwoRooms =
    {
        "##########",
        "#1.......#",
        "#........#",
        "####DD####",
        "#2.......#",
        "#........#",
        "##########",
    };

    static HouseLayout Parse(string[] map, string rooms = Rooms, string more = "")
        => HouseLayout.Parse("# a test plan\n[map]\n" + string.Join("\n", map) + "\n" + rooms + "\n" + more);

    static string[] With(string[] map, int row, string line)
    {
        var copy = (string[])map.Clone();
        copy[row] = line;
        return copy;
    }

    [Fact]
    public void Cells_map_to_world_from_the_origin_corner_and_rooms_doors_and_slabs_follow()
    {
        var p = Parse(TwoRooms);
        Assert.Equal((10, 7), (p.columns, p.rows));
        Assert.Equal(new[] { "upstairs", "downstairs" }, p.Rooms.Select(r => r.name));
        Assert.Equal(new Color(1, 0, 0), p.Rooms[1].lightColor);
        Assert.Equal(16, p.Rooms[0].cellCount);

        var d = Assert.Single(p.Doorways);
        Assert.Equal(DoorKind.Ordinary, d.kind);
        Assert.Equal(WallAxis.X, d.axis);
        Assert.Equal(new Vector3(2.5f, 0f, 1.75f), d.center);   // between cells (4,3) and (5,3)
        Assert.Equal(Vector3.UnitZ, d.normal);
        Assert.Equal((0, 1), (d.roomA, d.roomB));

        // a rectangular room is one slab; the floor goes down half a metre, the ceiling is at 2.8
        var slab = Assert.Single(p.FloorSlabs, s => s.room == 0);
        Assert.Equal(Bounds.FromMinMax(new Vector3(0.5f, -0.5f, 0.5f), new Vector3(4.5f, 0f, 1.5f)), slab.box);
        Assert.Equal(2.8f, p.CeilingSlabs.Single(s => s.room == 0).box.min.Y, 4);
        Assert.Equal(Bounds.FromMinMax(new Vector3(2f, 2.1f, 1.5f), new Vector3(3f, 2.8f, 2f)), Assert.Single(p.Lintels));

        // top and bottom rows, the two sides, and the middle wall on each side of the doorway
        Assert.Equal(6, p.WallBoxes.Count);
        Assert.Equal("upstairs", p.RoomAt(new Vector3(1.2f, 0, 0.7f))!.name);
        Assert.Null(p.RoomAt(new Vector3(2.5f, 0, 1.75f)));
    }

    public static TheoryData<string[], int, int, float> Facings => new()
    {
        // a counter along the top wall faces +z
        { new[] { "#######", "#1kkk.#", "#.....#", "#.....#", "#######" }, 2, 1, 0f },
        // a bed in a corner turns its head to the short side: here the left wall, so it faces +x
        { new[] { "########", "#mmmm..#", "#mmmm..#", "#mmmm.1#", "#......#", "########" }, 1, 1, 90f },
        // a cabinet on the right wall faces -x
        { new[] { "######", "#1..r#", "#...r#", "#....#", "######" }, 4, 1, 270f },
        // a chair faces the table beside it, wherever the walls are
        { new[] { "#######", "#1....#", "#..h..#", "#..tt.#", "#######" }, 3, 2, 0f },
        { new[] { "#######", "#1....#", "#.htt.#", "#.....#", "#######" }, 2, 2, 90f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Furniture_turns_its_back_to_the_wall_and_chairs_to_the_table(string[] map, int col, int row, float heading)
    {
        var p = Parse(map, "[rooms]\n1 \"room\" floor=wood-dark walls=paper-green ceiling=plaster");
        Assert.Equal(heading, p.FurnitureAt(col, row)!.heading);
    }

    [Fact]
    public void A_facing_line_turns_a_free_standing_piece_and_sizes_follow_its_turn()
    {
        string[] map = { "########", "#1.....#", "#..ss..#", "#..ss..#", "#..ss..#", "########" };
        var p = Parse(map, "[rooms]\n1 \"room\" floor=wood-dark walls=paper-green ceiling=plaster", "[facing]\n3 3 +x");
        var sofa = p.FurnitureAt(3, 2)!;
        Assert.Equal(90f, sofa.heading);
        Assert.Equal((1.5f, 1f), (sofa.width, sofa.depth)); // three cells across its front, two deep
    }

    [Fact]
    public void Tables_place_items_on_what_stands_there_and_lamps_on_their_wall()
    {
        string[] map = { "#######", "#1..L.#", "#.....#", "#n....#", "#######" };
        var p = Parse(map, "[rooms]\n1 \"room\" floor=wood-dark walls=paper-green ceiling=plaster",
            "[items]\nwrench 1 3\ncrowbar 3 2 0.5 rot=45\n[patrol]\n2 2\n[points]\nstart 3 2 heading=180");
        var onStand = p.ItemPlaces[0];
        Assert.Equal(FurnitureModels.TopHeight(FurnitureKind.Nightstand) + HousePlan.ItemLift, onStand.position.Y);
        Assert.Equal((wrench.Item.crowbar, 0, 45f, 0.5f), (p.ItemPlaces[1].tool, p.ItemPlaces[1].slot, p.ItemPlaces[1].heading, p.ItemPlaces[1].position.Y));
        Assert.Equal(new Vector3(1.25f, HousePlan.PatrolPointHeight, 1.25f), Assert.Single(p.PatrolPoints));
        Assert.Equal(new NamedPoint("start", new Vector3(1.75f, HousePlan.PlayerPivotHeight, 1.25f), 180f), p.Points["start"]);
        // the wall lamp hangs on the top wall (z = 0.5) and shines into the room
        var lamp = Assert.Single(p.Lamps);
        Assert.Equal((LampKind.Wall, true, 0f), (lamp.kind, lamp.lit, lamp.heading));
        Assert.Equal(0.5f, lamp.mount.Z, 4);
        Assert.True(lamp.position.Z > lamp.mount.Z);
    }

    public static TheoryData<string[], string, string> Mistakes => new()
    {
        { With(TwoRooms, 3, "###DDD####"), "", "two cells in a line" },
        { With(TwoRooms, 4, "#........#"), "", "has no label digit" },
        { With(TwoRooms, 1, "#1..Q....#"), "", "unknown character 'Q'" },
        { With(TwoRooms, 2, "#....2...#"), "", "are in the same room" },
        { With(TwoRooms, 1, "#1..BB...#"), "", "in front of a doorway" },
        { With(With(TwoRooms, 1, "#1kk.....#"), 2, "#.k......#"), "", "must fill a rectangle" },
        { With(TwoRooms, 2, "#...L....#"), "", "needs a plain wall beside it" },
        { With(TwoRooms, 0, "####DD####"), "", "floor on both sides" },
        { With(TwoRooms, 3, "####EE####"), "", "from a room to the outside" },
        { TwoRooms, "[items]\nhammer 2 2", "unknown tool 'hammer'" },
        { TwoRooms, "[patrol]\n0 0", "free floor" },
        { TwoRooms, "[items]\nbox 1 1\nbox 2 1\nbox 3 1\nbox 4 1", "more than three places" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_plan_that_breaks_a_rule_is_refused_with_the_place_named(string[] map, string more, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Parse(map, Rooms, more));
        Assert.Contains(message, ex.Message);
        Assert.Contains("line", ex.Message);
    }

    [Fact]
    public void A_room_without_its_line_in_the_table_is_refused()
    {
        var ex = Assert.Throws<FormatException>(() => Parse(TwoRooms, "[rooms]\n1 \"upstairs\" floor=wood-dark walls=paper-green ceiling=plaster"));
        Assert.Contains("room 2 has no line in [rooms]", ex.Message);
    }

    [Fact]
    public void Merging_covers_an_irregular_shape_with_few_rectangles()
    {
        // an L of 3 x 4 plus a 3 x 1 foot: two rectangles, not twelve cells
        var mask = new bool[4, 4];
        for (int r = 0; r < 4; r++) for (int c = 0; c < 3; c++) mask[c, r] = true;
        mask[3, 3] = true;
        var rects = HouseLayout.MergeRects(mask);
        Assert.Equal(2, rects.Count);
        Assert.Equal(13, rects.Sum(r => r.area));
    }
}
