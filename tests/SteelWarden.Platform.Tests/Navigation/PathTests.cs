namespace SteelWarden.Platform.Tests.Navigation;

public class PathTests
{
    [Theory]
    [InlineData(1f, 1f, 9f, 9f)]
    [InlineData(1f, 1f, 9f, 2.3f)]
    [InlineData(8.7f, 1.2f, 0.9f, 6.1f)]
    [InlineData(5f, 0.5f, 5.05f, 9.5f)]
    public void In_an_open_room_the_path_is_a_straight_line(float x0, float z0, float x1, float z1)
    {
        var f = new NavFixture(f => f.OuterWalls());
        var path = new NavMeshPath();
        f.engine.Bind();
        Assert.True(NavMesh.CalculatePath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(2, c.Length);
        Assert.Equal(new Vector3(x0, 0f, z0), c[0]);
        Assert.Equal(new Vector3(x1, 0f, z1), c[1]);
    }

    [Fact]
    public void Around_a_corner_the_path_turns_once_near_the_inside_corner_and_keeps_clear_of_it()
    {
        var f = new NavFixture(f => f.LCorridor());
        var corners = new List<Vector3>();
        Assert.Equal(NavMeshPathStatus.PathComplete, f.nav.grid.FindPath(new Vector3(1f, 0f, 1f), new Vector3(7f, 0f, 9f), 0.35f, 1f, corners));
        Assert.True(corners.Count is >= 3 and <= 4, string.Join(" ", corners));
        // the turn hugs the inside corner at (6, 2), no closer than the radius
        for (int i = 1; i < corners.Count - 1; i++)
        {
            float d = Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), new Vector2(6f, 2f));
            Assert.True(d is >= 0.35f - 0.01f and <= 0.8f, $"{d}: " + string.Join(" ", corners));
        }
    }

    [Theory]
    [InlineData(5f, 5f, 5f, 4.5f)]      // inside the wall across the room: the near side of it
    [InlineData(2f, 5.05f, 2f, 4.5f)]
    [InlineData(-3f, 2f, 0.35f, 2f)]    // outside the house: just inside the outer wall
    [InlineData(20f, 30f, 9.6f, 4.5f)]     // far off, beyond the wall: the nearest point on this side
    public void An_unwalkable_destination_is_taken_at_the_nearest_walkable_point(float tx, float tz, float ex, float ez)
    {
        var f = new NavFixture(f => { f.OuterWalls(); f.Wall(0f, 4.9f, 10f, 5.1f); }, agentAt: new Vector3(3f, 0f, 2f));
        Assert.True(f.agent.SetDestination(new Vector3(tx, 1.5f, tz)));
        var cs = f.nav.grid.cellSize;
        Assert.InRange(f.agent.destination.X, ex - cs, ex + cs);
        Assert.InRange(f.agent.destination.Z, ez - cs, ez + cs);
        Assert.Equal(0f, f.agent.destination.Y, 4);
        f.WalkUntilStill();
        Assert.True(NavFixture.Flat(f.AgentPos, f.agent.destination) < 0.01f, $"stands at {f.AgentPos}, meant for {f.agent.destination}");
    }

    /// <summary>A closed ring of walls round [6, 9] x [6, 9]: the floor inside is an island.</summary>
    static void Island(NavFixture f)
    {
        f.OuterWalls();
        f.Wall(5.8f, 5.8f, 9.2f, 6f);
        f.Wall(5.8f, 9f, 9.2f, 9.2f);
        f.Wall(5.8f, 6f, 6f, 9f);
        f.Wall(9f, 6f, 9.2f, 9f);
    }

    [Theory]
    [InlineData(2f, 7.5f, 7.3f, 7.5f, 5.45f, 7.5f)]  // into the island: as near as the outside gets, by its west wall
    [InlineData(7.5f, 7.5f, 2f, 7.3f, 6.35f, 7.3f)]  // out of it: its west side
    public void A_destination_on_another_island_gives_a_partial_path_to_the_nearest_reachable_point(float x0, float z0, float x1, float z1, float ex, float ez)
    {
        var f = new NavFixture(Island);
        var corners = new List<Vector3>();
        Assert.Equal(NavMeshPathStatus.PathPartial, f.nav.grid.FindPath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), 0.35f, 1f, corners));
        var cs = f.nav.grid.cellSize;
        Assert.InRange(corners[^1].X, ex - cs - 0.01f, ex + cs + 0.01f);
        Assert.InRange(corners[^1].Z, ez - cs / 2 - 0.01f, ez + cs / 2 + 0.01f);
        Assert.Null(NavFixture.OffTheWalkableCells(f.nav.grid, corners, 0.35f));
    }

    [Theory]
    [InlineData(2f, 5f, 8f, 5f)]
    [InlineData(2.5f, 2.5f, 7.5f, 7.5f)]
    [InlineData(1f, 6f, 9f, 4.4f)]
    [InlineData(4.9f, 1f, 5.3f, 9.5f)]
    public void Round_a_pillar_the_path_is_the_shortest_way_that_keeps_the_radius(float x0, float z0, float x1, float z1)
    {
        // a round pillar of 0.5 m at (5, 5): an agent of 0.35 m keeps 0.85 m from its axis, and the shortest way runs along
        // the tangents from either end to that circle and round its arc between them
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            var pillar = new GameObject("Pillar");
            pillar.transform.position = new Vector3(5f, 1.4f, 5f);
            var c = pillar.AddComponent<CapsuleCollider>();
            c.radius = 0.5f;
            c.height = 2.8f;
        });
        const float r = 0.85f;
        Vector2 a = new(x0, z0), b = new(x1, z1), o = new(5f, 5f);
        float da = Vector2.Distance(a, o), db = Vector2.Distance(b, o);
        float angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(a - o), Vector2.Normalize(b - o)));
        float shortest = MathF.Sqrt(da * da - r * r) + MathF.Sqrt(db * db - r * r) + r * (angle - MathF.Acos(r / da) - MathF.Acos(r / db));

        var corners = new List<Vector3>();
        Assert.Equal(NavMeshPathStatus.PathComplete, f.nav.grid.FindPath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), 0.35f, 1f, corners));
        // the way keeps to cells the agent fits in, whose edge round the circle is a staircase: up to a percent longer
        Assert.InRange(NavFixture.Length(corners), shortest - 0.005f, shortest * 1.01f);
        Assert.Null(NavFixture.OffTheWalkableCells(f.nav.grid, corners, 0.35f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Over_a_furnished_floor_paths_keep_to_walkable_cells_and_are_no_longer_than_the_cell_search_finds(bool leavesLaid)
    {
        // two rooms with a doorway, tables and boxes, a round pillar; ends anywhere on the floor
        var f = new NavFixture(f =>
        {
            f.OuterWalls();
            f.DividingWall(1f, 3f);
            foreach (var (x0, z0, x1, z1) in new[] { (1.2f, 1.5f, 2.4f, 2.3f), (6f, 1f, 6.7f, 3.6f), (3.3f, 6.4f, 5.1f, 7.2f), (7.5f, 7.5f, 8.1f, 8.1f), (1f, 8.6f, 1.9f, 9.2f) })
                f.Box("Table", new Vector3(x0, 0f, z0), new Vector3(x1, 0.75f, z1));
            var pillar = new GameObject("Pillar");
            pillar.transform.position = new Vector3(7.6f, 1.4f, 5.9f);
            pillar.AddComponent<CapsuleCollider>().height = 2.8f;
        });
        // door leaves the bake doesn't know, laid for each search as an agent lays what stopped it: one swung open from the
        // doorway's east jamb into the north room, one standing in the south room
        var leaves = new[] { (min: new Vector2(3.5f, 5.1f), max: new Vector2(3.55f, 6.1f)), (min: new Vector2(4f, 2.5f), max: new Vector2(5f, 2.55f)) };
        var shapes = Array.ConvertAll(leaves, l => NavShape.Aligned(new Vector3(l.min.X, 0.01f, l.min.Y), new Vector3(l.max.X, 2.05f, l.max.Y)));
        var g = f.nav.grid;
        var rnd = new System.Random(3);
        var fast = new List<Vector3>();
        var cells = new List<Vector3>();
        for (int k = 0; k < 300; k++)
        {
            var a = new Vector3(0.3f + 9.4f * rnd.NextSingle(), 0f, 0.3f + 9.4f * rnd.NextSingle());
            var b = new Vector3(0.3f + 9.4f * rnd.NextSingle(), 0f, 0.3f + 9.4f * rnd.NextSingle());
            if (leavesLaid) g.SetTemporary(shapes, 0.35f);
            var status = g.FindPath(a, b, 0.35f, 1f, fast);
            var expected = g.FindPath(a, b, 0.35f, 1f, cells, overCells: true);
            g.ClearTemporary();
            Assert.Equal(expected, status);
            if (status == NavMeshPathStatus.PathInvalid) continue;
            Assert.Equal(cells[^1], fast[^1]);
            // The cell search's string may cross cells a little short of the clearance; this way keeps to the cells the agent
            // fits in, whose edge round a rounded corner is a staircase, and is a few centimetres longer for each it passes.
            Assert.True(NavFixture.Length(fast) <= NavFixture.Length(cells) * 1.03f + 0.3f,
                $"{NavFixture.Length(fast)} m against {NavFixture.Length(cells)} m: " + string.Join(" ", fast));
            // a start off the walk mesh is left over the floor it stands on
            int first = g.CellAt(a, out int x, out int z) && g.IsWalkable(x, z, 0.35f) ? 0 : 1;
            var onMesh = fast.GetRange(first, fast.Count - first);
            Assert.Null(NavFixture.OffTheWalkableCells(g, onMesh, 0.35f));
            // (ends that stand nearer a leaf than the radius leave or reach it as they can)
            if (leavesLaid && Closest(new() { a, a }, leaves) > 0.45f && Closest(new() { b, b }, leaves) > 0.45f)
                Assert.True(Closest(onMesh, leaves) >= 0.35f - 1e-3f, $"{Closest(onMesh, leaves)} from a leaf: " + string.Join(" ", fast));
        }

        // how near the path comes to the leaves
        static float Closest(List<Vector3> corners, (Vector2 min, Vector2 max)[] boxes)
        {
            float best = float.MaxValue;
            for (int i = 1; i < corners.Count; i++)
            {
                float leg = NavFixture.Flat(corners[i - 1], corners[i]);
                for (float d = 0f; d <= leg; d += 0.01f)
                {
                    var p3 = Vector3.Lerp(corners[i - 1], corners[i], leg > 0f ? d / leg : 0f);
                    var p = new Vector2(p3.X, p3.Z);
                    foreach (var (min, max) in boxes) best = MathF.Min(best, Vector2.Distance(p, Vector2.Clamp(p, min, max)));
                }
            }
            return best;
        }
    }

    [Fact]
    public void Sample_position_finds_the_floor_within_reach_only()
    {
        var f = new NavFixture(f => f.OuterWalls());
        f.engine.Bind();
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 1.5f, 4f), out var hit, 2f));
        Assert.Equal(new Vector3(3f, 0f, 4f), hit.position);
        Assert.Equal(1.5f, hit.distance, 4);
        Assert.False(NavMesh.SamplePosition(new Vector3(-3f, 0f, 4f), out hit, 2f));
        Assert.False(hit.hit);
    }
}
