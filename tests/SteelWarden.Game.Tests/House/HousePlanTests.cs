/*
 * Checks the house plan as plain data, without building a scene. Some tests compare grid cells and
 * positions directly, on cells half a metre wide. Those about what the player can reach on foot
 * share one flood fill: the test picks a Route, Reach spreads from the player's start and asks
 * Passable about each new cell, and the test reads the returned grid. No state passes from one
 * test to another, so their order does not matter.
 */
namespace SteelWarden.Game.Tests.House;

/// <summary>The real house plan: its rooms, the fixed points of the scripts, and a route that can be won.</summary>
public class HousePlanTests
{
    static HouseLayout Plan => HousePlan.Layout;

    [Fact]
    public void The_plan_has_the_rooms_of_a_house_with_known_surfaces()
    {
        Assert.True(Plan.Rooms.Count >= 8);
        foreach (var name in new[] { "living room", "kitchen", "bathroom", "bedroom", "child's bedroom", "hall", "garage", "corridor", "hall corridor" })
            Assert.NotNull(HousePlan.RoomNamed(name));
        var materials = HouseMaterials.Shared;
        foreach (var r in Plan.Rooms)
        {
            Assert.NotNull(materials.Surface(r.floor));
            Assert.NotNull(materials.Surface(r.walls));
            Assert.NotNull(materials.Surface(r.ceiling));
        }
        // 25 m by 20 m
        Assert.Equal((50, 40), (Plan.columns, Plan.rows));
    }

    public static TheoryData<string, float, float, float, string> FixedPoints => new()
    {
        { "fall reset", 13.192f, 1.165f, 6.92f, "living room" },
        { "item fall-back", 10.43f, 1.662f, 8.48f, "living room" },
    };

    [Theory]
    [MemberData(nameof(FixedPoints))]
    public void The_scripts_fixed_points_lie_on_free_floor_inside_the_house(string what, float x, float y, float z, string room)
    {
        var p = new Vector3(x, y, z);
        Assert.True(HousePlan.IsOpenFloor(p, 0.4f), $"{what} point {p} is not on free floor with room around it");
        Assert.Equal(room, HousePlan.RoomAt(p)?.name);
        // and they are the ones the plan publishes
        Assert.Contains(p, new[] { HousePlan.FallResetPoint, HousePlan.ItemFallbackPoint });
    }

    [Fact]
    public void The_player_starts_standing_on_free_floor()
    {
        var start = HousePlan.PlayerStart;
        Assert.Equal(HousePlan.PlayerPivotHeight, start.Y);
        Assert.True(HousePlan.IsOpenFloor(start, 0.4f));
        Assert.True(Reach(Route.Open)[HousePlan.CellOf(start).col, HousePlan.CellOf(start).row]);
    }

    /// <summary>What a flood fill over the cells may cross besides free floor and ordinary doorways.</summary>
    [Flags]
    public enum Route { Open = 0, LockedDoor = 1, Barricade1 = 2, Barricade2 = 4, Exit = 8, All = LockedDoor | Barricade1 | Barricade2 | Exit }

    /// <summary>The cells reachable from the player's start on foot.</summary>
    static bool[,] Reach(Route allowed)
    {
        var p = Plan;
        var seen = new bool[p.columns, p.rows];
        var start = HousePlan.CellOf(HousePlan.PlayerStart);
        var queue = new Queue<Cell>();
        queue.Enqueue(start);
        // A cell is marked when it is queued, not when it is taken out, so it enters the queue at
        // most once and the loop must end.
        seen[start.col, start.row] = true;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            // Side neighbours only: the fill must not slip diagonally between two blocked cells
            // that touch at a corner.
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nc = c.col + dc, nr = c.row + dr;
                // InGrid has to come first, since it keeps an index beyond the border away from
                // seen.
                if (!p.InGrid(nc, nr) || seen[nc, nr] || !Passable(p, nc, nr, allowed)) continue;
                seen[nc, nr] = true;
                queue.Enqueue(new Cell(nc, nr));
            }
        }
        return seen;
    }

    /// <summary>
    /// Free floor and the cells marked D, T or A are open on every route, X and E only with their
    /// flag. The barricades are asked last, so their cells are barred only where no earlier test
    /// has answered. Route.Open is 0, so each HasFlag here is false for it, and a cell that matches
    /// nothing stops the fill.
    /// </summary>
    static bool Passable(HouseLayout p, int c, int r, Route allowed)
    {
        char ch = p[c, r];
        if (p.IsOpenFloorCell(c, r) || ch is 'D' or 'T' or 'A') return true;
        if (ch == 'X') return allowed.HasFlag(Route.LockedDoor);
        if (ch == 'E') return allowed.HasFlag(Route.Exit);
        foreach (var b in p.Barricades)
            if (b.cells.Contains(c, r)) return allowed.HasFlag(b.number == 1 ? Route.Barricade1 : Route.Barricade2);
        return false;
    }

    static bool ExitReached(bool[,] seen)
    {
        var exit = HousePlan.DoorwayOfKind(DoorKind.Exit)!;
        return seen[exit.first.col, exit.first.row];
    }

    [Fact]
    public void Every_item_place_is_reachable_without_passing_a_barricade_or_the_locked_door()
    {
        var seen = Reach(Route.Open);
        Assert.Equal(12, HousePlan.ItemPlaces.Count);
        foreach (wrench.Item tool in Enum.GetValues<wrench.Item>())
        {
            var places = HousePlan.ItemPlacesFor(tool);
            Assert.Equal(new[] { 0, 1, 2 }, places.Select(p => p.slot));
            // three different rooms make the player search the house
            Assert.Equal(3, places.Select(p => p.room).Distinct().Count());
            foreach (var place in places)
            {
                var c = place.cell;
                // A tool may lie on furniture, whose own cell cannot be walked on, so one reached
                // side neighbour is enough. The neighbours are indexed without a grid check, which
                // relies on places keeping at least one cell away from the border.
                bool near = seen[c.col, c.row] || seen[c.col + 1, c.row] || seen[c.col - 1, c.row] || seen[c.col, c.row + 1] || seen[c.col, c.row - 1];
                Assert.True(near, $"{tool} place {place.slot} at {c} cannot be reached");
                // it lies just above whatever stands there, never inside it
                Assert.Equal(Plan.SurfaceHeightAt(c.col, c.row) + HousePlan.ItemLift, place.position.Y, 3);
            }
        }
    }

    [Fact]
    public void The_generator_place_is_reachable_before_the_lock_opens()
    {
        var seen = Reach(Route.Open);
        var g = HousePlan.Generator.cells;
        bool beside = false;
        // Starts one cell before the footprint in both directions, so cells touching it at a
        // corner count too. InGrid is asked before seen is indexed, which lets the generator stand
        // at the grid's edge.
        for (int c = g.col - 1; c <= g.endCol; c++)
            for (int r = g.row - 1; r <= g.endRow; r++)
                beside |= Plan.InGrid(c, r) && seen[c, r];
        Assert.True(beside);
        Assert.Equal("garage", Plan.Rooms[HousePlan.Generator.room].name);
    }

    /// <summary>
    /// The obstacles stand in series: with all of them open the exit is reached, and taking any one
    /// of these three away cuts it off. Route.All is 1 + 2 + 4 + 8 = 15; without LockedDoor it is
    /// 14, so X cells refuse the fill and no way round may exist.
    /// </summary>
    [Theory]
    [InlineData(Route.All, true)]
    [InlineData(Route.All & ~Route.LockedDoor, false)]
    [InlineData(Route.All & ~Route.Barricade1, false)]
    [InlineData(Route.All & ~Route.Barricade2, false)]
    public void The_exit_is_reached_only_through_the_locked_door_and_both_barricades(Route allowed, bool reached)
    {
        Assert.Equal(reached, ExitReached(Reach(allowed)));
        Assert.Equal("hall", Plan.Rooms[HousePlan.DoorwayOfKind(DoorKind.Exit)!.roomA].name);
    }

    [Fact]
    public void Patrol_points_loop_through_the_open_part_of_the_house()
    {
        var seen = Reach(Route.Open);
        var points = HousePlan.PatrolPoints;
        Assert.True(points.Count >= 6);
        foreach (var p in points)
        {
            Assert.Equal(HousePlan.PatrolPointHeight, p.Y);
            Assert.True(HousePlan.IsOpenFloor(p, 0.4f), $"patrol point {p} is not on free floor");
            var c = HousePlan.CellOf(p);
            Assert.True(seen[c.col, c.row], $"patrol point {p} is behind the lock or a barricade");
        }
        // the robot draws among the first six: they spread over the house
        Assert.True(points.Take(6).Select(p => HousePlan.RoomAt(p)!.index).Distinct().Count() >= 5);
    }

    [Fact]
    public void Doorways_are_two_cells_wide_between_walls_and_join_two_rooms()
    {
        Assert.NotEmpty(HousePlan.Doorways);
        foreach (var d in HousePlan.Doorways)
        {
            Assert.Equal(1f, d.width);
            Assert.Equal(2.1f, d.height);
            var (a, b) = (d.first, d.second);
            Assert.Equal(1, Math.Abs(a.col - b.col) + Math.Abs(a.row - b.row));
            // One cell along the wall. Stepping back from the first cell and on from the second
            // must meet wall, which also fixes their order: along X, cells (10, 5) and (11, 5)
            // need walls at (9, 5) and (12, 5). Swapped, the check would land on the doorway's own
            // cells.
            var step = d.axis == WallAxis.X ? (1, 0) : (0, 1);
            Assert.True(Plan.IsWall(a.col - step.Item1, a.row - step.Item2) && Plan.IsWall(b.col + step.Item1, b.row + step.Item2));
            Assert.NotEqual(d.roomA, d.roomB);
            Assert.Equal((HousePlan.CellCenter(a) + HousePlan.CellCenter(b)) * 0.5f, d.center);
            // one room on each side of the wall, found along the normal
            Assert.Equal(d.roomB, Plan.RoomIndexAt(HousePlan.CellOf(d.center + d.normal * 0.5f).col, HousePlan.CellOf(d.center + d.normal * 0.5f).row));
        }
        Assert.Single(HousePlan.Doorways, d => d.kind == DoorKind.Exit);
        Assert.Single(HousePlan.Doorways, d => d.kind == DoorKind.GeneratorLocked);
        Assert.Single(HousePlan.Doorways, d => d.kind == DoorKind.Bathroom);
    }

    [Fact]
    public void Wall_runs_are_merged_into_boxes_that_cover_every_wall_cell_once()
    {
        var p = Plan;
        var covered = new int[p.columns, p.rows];
        foreach (var b in p.WallBoxes)
        {
            Assert.Equal(0f, b.min.Y, 4);
            Assert.Equal(HousePlan.CeilingHeight, b.max.Y, 4);
            // Samples the box at the centre of each cell it covers: one from 0 to 1.5 m gives
            // 0.25, 0.75 and 1.25, which divide down to cells 0, 1 and 2.
            for (float x = b.min.X + 0.25f; x < b.max.X; x += 0.5f)
                for (float z = b.min.Z + 0.25f; z < b.max.Z; z += 0.5f)
                    covered[(int)(x / 0.5f), (int)(z / 0.5f)]++;
        }
        int wallCells = 0;
        for (int c = 0; c < p.columns; c++)
            for (int r = 0; r < p.rows; r++)
            {
                if (p.IsWall(c, r)) wallCells++;
                // An exact count finds a gap (0 on a wall), overlapping boxes (2) and a box that
                // spills into a room or doorway (1 where 0 is due).
                Assert.Equal(p.IsWall(c, r) ? 1 : 0, covered[c, r]);
            }
        Assert.True(p.WallBoxes.Count * 8 < wallCells, $"{p.WallBoxes.Count} boxes for {wallCells} wall cells");
    }

    [Fact]
    public void Two_hiding_wardrobes_stand_against_walls_with_room_to_hide_inside()
    {
        var w = HousePlan.Wardrobes;
        Assert.Equal(new[] { 0, 1 }, w.Select(x => x.number));
        foreach (var spot in w)
        {
            Assert.True(spot.footprint.Contains(spot.hidePoint));
            Assert.Equal(HousePlan.PlayerPivotHeight, spot.hidePoint.Y);
            Assert.True(spot.doorWidth >= 1.2f && spot.doorHeight >= 2f);
            // the doors open onto free floor, the back stands on a wall
            var before = HousePlan.CellOf(spot.doorCenter + spot.front * 0.25f);
            // The front points along X or Z, so one term drops out and the other leaves the
            // footprint's size in that direction: a front of (0, 0, -1) gives size.Z.
            float depth = MathF.Abs(spot.front.X) * spot.footprint.size.X + MathF.Abs(spot.front.Z) * spot.footprint.size.Z;
            // Half a cell beyond the back panel, which is the middle of the cell behind when the
            // back lies on a cell edge.
            var behind = HousePlan.CellOf(spot.doorCenter - spot.front * (depth + 0.25f));
            Assert.True(Plan.IsOpenFloorCell(before.col, before.row));
            Assert.True(Plan.IsWall(behind.col, behind.row) || !Plan.IsRoomCell(behind.col, behind.row));
        }
        Assert.NotEqual(w[0].room, w[1].room);
    }

    [Fact]
    public void The_barricades_are_numbered_1_and_2_and_one_covers_the_exit()
    {
        var b = HousePlan.Barricades;
        Assert.Equal(new[] { 1, 2 }, b.Select(x => x.number).Order());
        var exit = HousePlan.DoorwayOfKind(DoorKind.Exit)!;
        Assert.Contains(b, x => x.doorway == exit.index);
        foreach (var x in b)
        {
            // The barricade's doorway number is used as a list position here and compared with
            // exit.index above, so a doorway's index must equal its place in Doorways.
            var d = HousePlan.Doorways[x.doorway];
            // against the doorway's face, facing away from it
            Assert.Equal(d.thickness * 0.5f, Vector3.Distance(new Vector3(x.center.X, 0, x.center.Z), d.center), 3);
            Assert.True(Vector3.Dot(HousePlan.HeadingVector(x.heading), x.center - d.center) > 0f);
        }
        Assert.NotEmpty(HousePlan.PlankSpots);
    }
}
