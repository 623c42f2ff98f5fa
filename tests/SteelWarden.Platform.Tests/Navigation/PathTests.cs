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
