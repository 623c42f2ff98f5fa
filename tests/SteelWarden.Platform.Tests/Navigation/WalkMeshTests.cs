/*
 * Checks which geometry shapes the walk mesh and how much room the mesh leaves for an agent's
 * radius. Each test lays out a scene in the NavFixture callback and then questions the navigation
 * grid straight after construction, with no engine step between. The questions go from single
 * cells, through paths and nearest points, to the quads that cover the walkable area. Walkability
 * is asked per radius, so one grid serves agents of different sizes.
 */
namespace SteelWarden.Platform.Tests.Navigation;

public class WalkMeshTests
{
    /// <summary>
    /// The ways the pillar can be set up. The first nine share the full height of 2.8 m and differ
    /// in collider, body or modifier; the last three differ only in the height band they fill.
    /// </summary>
    public enum Pillar { Solid, Trigger, Disabled, OnBody, OnKinematicBody, Inactive, Ignored, IgnoredByParent, CarvedTrigger, LowStep, HighBox, Lintel }

    /// <summary>A 1 m pillar in the middle of an open room, set up in one of many ways: does it shape the walk mesh?</summary>
    [Theory]
    [InlineData(Pillar.Solid, false)]
    [InlineData(Pillar.Trigger, true)]
    [InlineData(Pillar.Disabled, true)]
    [InlineData(Pillar.OnBody, true)]
    [InlineData(Pillar.OnKinematicBody, true)]
    [InlineData(Pillar.Inactive, true)]
    [InlineData(Pillar.Ignored, true)]
    [InlineData(Pillar.IgnoredByParent, true)]
    [InlineData(Pillar.CarvedTrigger, false)]
    [InlineData(Pillar.LowStep, true)]
    [InlineData(Pillar.HighBox, false)]
    [InlineData(Pillar.Lintel, true)]
    public void Only_solid_static_geometry_in_the_agents_height_band_shapes_the_walk_mesh(Pillar kind, bool walkableThrough)
    {
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            // A top at 0.2 m is low enough to be walked over, one at 0.5 m blocks.
            float top = kind switch { Pillar.LowStep => 0.2f, Pillar.HighBox => 0.5f, _ => 2.8f };
            float bottom = kind == Pillar.Lintel ? 2.1f : 0f; // the wall over a doorway
            var go = f.Box("Pillar", new Vector3(4.5f, bottom, 4.5f), new Vector3(5.5f, top, 5.5f));
            var col = go.GetComponent<BoxCollider>()!;
            switch (kind)
            {
                case Pillar.Trigger: col.isTrigger = true; break;
                case Pillar.Disabled: col.enabled = false; break;
                case Pillar.OnBody: go.AddComponent<Rigidbody>(); break;
                case Pillar.OnKinematicBody: go.AddComponent<Rigidbody>().isKinematic = true; break;
                case Pillar.Inactive: go.SetActive(false); break;
                case Pillar.Ignored: go.AddComponent<NavMeshModifier>().ignoreFromBuild = true; break;
                // The modifier sits on the parent only, so this case shows that it also holds for
                // colliders further down the hierarchy.
                case Pillar.IgnoredByParent:
                    var parent = new GameObject("Doors");
                    parent.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
                    go.transform.SetParent(parent.transform);
                    break;
                // A trigger alone leaves the floor walkable, as the Trigger case shows; carve
                // makes it count all the same.
                case Pillar.CarvedTrigger:
                    col.isTrigger = true;
                    go.AddComponent<NavMeshModifier>().carve = true;
                    break;
            }
        });
        var grid = f.nav.grid;
        Assert.True(grid.CellAt(new Vector3(5f, 0f, 5f), out int x, out int z));
        Assert.Equal(walkableThrough, grid.IsWalkable(x, z, 0.35f));
        // the room round it is walkable either way, and nothing outside the floor is
        Assert.True(grid.CellAt(new Vector3(2f, 0f, 2f), out x, out z));
        Assert.True(grid.IsWalkable(x, z, 0.35f));
        // The floor runs on to x = 11, past the outer wall, so this point has floor under it. It
        // is only 0.2 m from the edge, though, less than the radius of 0.35 m.
        Assert.True(grid.CellAt(new Vector3(10.8f, 0f, 5f), out x, out z));
        Assert.False(grid.IsWalkable(x, z, 0.35f));
    }

    /// <summary>
    /// An agent fits when the door is at least twice its radius wide: 0.6 m needs 1.2 m, so it
    /// fails at a 1 m door and passes at 1.4 m. The last two rows close in on the limit at 0.7 m,
    /// where 2 x 0.349 = 0.698 fits and 2 x 0.352 = 0.704 doesn't.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1f, 5f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.4f, 1f, 5f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.6f, 1f, 5f, NavMeshPathStatus.PathPartial)]
    [InlineData(0.6f, 1.4f, 5f, NavMeshPathStatus.PathComplete)]
    // jambs at x = 4.6 and 5.3: for this radius the cells at x = 4.95 are the only way through, a passage one cell wide
    [InlineData(0.349f, 0.7f, 4.95f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.352f, 0.7f, 4.95f, NavMeshPathStatus.PathPartial)]
    public void A_doorway_lets_through_agents_that_fit_it(float radius, float door, float at, NavMeshPathStatus expected)
    {
        var f = new NavFixture(f => { f.OuterWalls(); f.DividingWall(door, at); });
        var corners = new List<Vector3>();
        var status = f.nav.grid.FindPath(new Vector3(3f, 0f, 2f), new Vector3(7f, 0f, 8f), radius, 1f, corners);
        Assert.Equal(expected, status);
        // Holds for partial paths too: even a way that stops short may cross only cells this
        // radius fits in.
        Assert.Null(NavFixture.OffTheWalkableCells(f.nav.grid, corners, radius));
        if (expected == NavMeshPathStatus.PathComplete)
        {
            // A complete path ends at the very point asked for, to three decimals, and not merely
            // somewhere in its cell.
            Assert.Equal(7f, corners[^1].X, 3);
            Assert.Equal(8f, corners[^1].Z, 3);
        }
        else Assert.True(corners[^1].Z < 4.9f - radius + 0.1f, $"a partial path ends on the near side, at {corners[^1]}");
    }

    [Fact]
    public void The_walk_mesh_keeps_the_agent_radius_from_walls_and_floor_edges()
    {
        // a floor that stops at x = 10 with no wall: the agent keeps its radius from the edge as from a wall
        var f = new NavFixture(f => f.Wall(-0.2f, 0f, 0f, 10f), x0: -0.2f, z0: 0, x1: 10, z1: 10);
        var g = f.nav.grid;
        // Both samples start off the floor, so the nearest walkable point is in the outermost
        // column of cells that fits the radius. The ranges below allow one cell of rounding,
        // inwards only.
        Assert.True(g.SamplePosition(new Vector3(-3f, 0f, 5f), 0.35f, 10f, out var nearWall));
        Assert.True(g.SamplePosition(new Vector3(12f, 0f, 5f), 0.35f, 10f, out var nearEdge));
        Assert.InRange(nearWall.X, 0.35f, 0.35f + g.cellSize);
        Assert.InRange(nearEdge.X, 10f - 0.35f - g.cellSize, 10f - 0.35f);
        Assert.Equal(0f, nearWall.Y, 4);
    }

    [Fact]
    public void A_carving_object_without_collider_shapes_the_mesh_by_its_drawn_mesh_and_is_hidden()
    {
        MeshRenderer renderer = null!;
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            // Gets no collider, so the drawn mesh is the only shape there is to carve with.
            var go = new GameObject("NavBlock");
            go.transform.position = new Vector3(5f, 0f, 5f);
            renderer = go.AddComponent<MeshRenderer>();
            renderer.mesh = new Mesh
            {
                // a flat square 2 m across lying on the floor
                vertices = new[] { new Vector3(-1, 0.01f, -1), new Vector3(1, 0.01f, -1), new Vector3(1, 0.01f, 1), new Vector3(-1, 0.01f, 1) },
                triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            var m = go.AddComponent<NavMeshModifier>();
            // The square is only 1 cm high, far below the 0.2 m step that agents walk over, so it
            // blocks because it is carved and not because of its height.
            m.carve = true;
            m.hideRenderer = true;
        });
        var g = f.nav.grid;
        Assert.True(g.CellAt(new Vector3(5f, 0f, 5f), out int x, out int z));
        Assert.False(g.IsWalkable(x, z, 0.35f));
        // The square reaches to z = 6, which leaves 0.5 m to this point, more than the radius. The
        // carving must not spread further than that.
        Assert.True(g.CellAt(new Vector3(5f, 0f, 6.5f), out x, out z));
        Assert.True(g.IsWalkable(x, z, 0.35f));
        Assert.False(renderer.enabled);
    }

    [Fact]
    public void Walkable_quads_cover_exactly_the_walkable_cells()
    {
        var f = new NavFixture(f => { f.OuterWalls(); f.DividingWall(); });
        var g = f.nav.grid;
        var quads = f.nav.WalkableQuads(0.35f);
        float area = 0f;
        foreach (var q in quads) area += (q.max.X - q.min.X) * (q.max.Z - q.min.Z);
        // The summed area must match the cell count times the area of a cell: a gap between quads
        // would make it too small, an overlap too large.
        Assert.Equal(g.WalkableCellCount(0.35f) * g.cellSize * g.cellSize, area, 2);
        // The upper limit makes sure that cells are merged into large rectangles and not returned
        // one by one.
        Assert.InRange(quads.Count, 2, 40);
    }
}
