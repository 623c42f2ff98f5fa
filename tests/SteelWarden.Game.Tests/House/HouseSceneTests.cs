/*
 * Loads the house through its real scene builder and examines the result in three ways: by its
 * components, by physics rays and by paths over the walk mesh. Load makes a new engine, registers
 * and loads the scene and runs three frames. GameObject, Physics and NavMesh are then asked
 * through static calls, so Load has to come first in a test even where its result is dropped.
 */
namespace SteelWarden.Game.Tests.House;

/// <summary>Scene 1 built headless: static scenery that is lit, closed by colliders, and walkable by the robot.</summary>
public class HouseSceneTests
{
    static Engine Load(List<(LogType, string)> log)
    {
        var e = new Engine();
        // the house writes down that its first hint was shown; keep that out of the user's data folder
        e.Get<AppServices>().persistentDataPath = Path.Join(Path.GetTempPath(), "sw-house-scene-tests");
        // Set before the scene loads, so that errors logged while the house is being built reach
        // the caller's list.
        e.log.capture = log;
        e.log.echo = false;
        e.scenes.Register(1, "House", HouseScene.Build);
        e.scenes.LoadNow(1);
        e.Step(3);
        return e;
    }

    [Fact]
    public void The_house_is_static_lit_scenery_around_the_player()
    {
        var log = new List<(LogType, string)>();
        var e = Load(log);
        Assert.DoesNotContain(log, l => l.Item1 == LogType.Error);
        var house = GameObject.Find("House")!.transform;
        var world = e.Get<RenderWorld>();
        Assert.NotNull(world.MainCamera);
        Assert.True(world.ambientLight.r < 0.1f && world.ambientLight.b < 0.1f);

        var renderers = house.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.True(renderers.Length > 50);
        Assert.All(renderers, r => Assert.True(r.isStatic && r.mesh is { vertexCount: > 0 } && r.material is not null, r.name));

        // one point light per lit lamp, warm and dim; the dark lamps show their dark shade
        var lamps = house.gameObject.GetComponentsInChildren<Lamp>(includeInactive: true);
        Assert.Equal(HousePlan.Lamps.Count, lamps.Length);
        // Limited to lights under the house, since the world's list may hold others; lit lamps are
        // counted here, whereas Lamp components exist for the dark ones too.
        var lights = world.lights.Where(l => l.transform.IsChildOf(house)).ToList();
        Assert.Equal(HousePlan.Lamps.Count(l => l.lit), lights.Count);
        Assert.All(lights, l => Assert.True(l.type == LightType.Point && l.intensity is > 0f and < 2f && l.range is > 2f and < 10f));
        foreach (var lamp in lamps)
        {
            Assert.Equal(lamp.TurnOn, lamp.LampLight.activeSelf);
            Assert.Equal(lamp.TurnOn, lamp.DomeOn.activeSelf);
            Assert.NotEqual(lamp.TurnOn, lamp.DomeOff.activeSelf);
        }

        // walls, lintels, slabs and furniture all block
        int boxes = house.gameObject.GetComponentsInChildren<BoxCollider>().Length;
        var plan = HousePlan.Layout;
        // A lower bound, because doors and other objects under the house may add box colliders of
        // their own.
        Assert.True(boxes >= plan.WallBoxes.Count + plan.Lintels.Count + plan.FloorSlabs.Count + plan.CeilingSlabs.Count + plan.Furniture.Count);
    }

    [Fact]
    public void Colliders_close_the_house_and_leave_the_doorways_open()
    {
        Load(new());
        foreach (var p in HousePlan.PatrolPoints)
        {
            Assert.True(Physics.Raycast(p, -Vector3.UnitY, out var floor, 3f), $"no floor under {p}");
            Assert.Equal(0f, floor.point.Y, 3);
        }
        var from = HousePlan.FallResetPoint;
        Assert.True(Physics.Raycast(from, Vector3.UnitY, out var ceiling, 3f));
        Assert.Equal(HousePlan.CeilingHeight, ceiling.point.Y, 3);
        // Sixteen level rays, 22.5 degrees apart, make the full circle. Their 40 m exceed the
        // diagonal of a 25 m by 20 m house, about 32 m, so a miss means a gap and not a short ray.
        for (int i = 0; i < 16; i++)
        {
            var dir = Rotation.Euler(0, i * 22.5f, 0);
            Assert.True(Physics.Raycast(from, Vector3.Transform(Vector3.UnitZ, dir), out var hit, 40f), $"a ray leaves the house at {i * 22.5f} degrees");
            Assert.True(hit.point.X > 0f && hit.point.X < 25f && hit.point.Z > 0f && hit.point.Z < 20f);
        }

        // through a doorway at waist height nothing but its own door or barricade stands; at 2.4 m its lintel stops the ray at the wall
        foreach (var d in HousePlan.Doorways.Where(d => d.roomA >= 0 && d.roomB >= 0))
        {
            var start = d.center - d.normal * 0.6f;
            if (Physics.Raycast(start + new Vector3(0, 1f, 0), d.normal, out var waist, 1.2f))
                Assert.True(waist.collider.gameObject.tag is "Door" or "Lock", $"doorway {d.index} is blocked by {waist.collider.gameObject.name}");
            Assert.True(Physics.Raycast(start + new Vector3(0, 2.4f, 0), d.normal, out var lintel, 1.2f));
            // The ray starts 0.6 m before the middle of the wall and meets its face after 0.35 m,
            // so the lintel is flush with a wall 0.5 m thick.
            Assert.Equal(0.35f, lintel.distance, 2);
        }
    }

    [Fact]
    public void The_walk_mesh_baked_from_the_house_joins_the_patrol_route_and_the_tool_places()
    {
        Load(new());
        // Brings the points down from patrol height to the floor, where the walk mesh lies.
        var points = HousePlan.PatrolPoints.Select(p => p - new Vector3(0, 1.5f, 0)).ToArray();
        var path = new NavMeshPath();
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The remainder leads the last point back to the first, so the closing leg of the loop
            // is checked as well.
            var b = points[(i + 1) % points.Length];
            Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path), $"patrol point {i} is off the walk mesh");
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // The path's end may be moved onto the mesh, so a complete status alone does not show
            // that it ends at the point asked for.
            Assert.True(Vector3.Distance(path.corners[^1], b) < 0.3f, $"the way from patrol point {i} to the next stops short");
        }
        foreach (var place in HousePlan.ItemPlaces)
        {
            var floor = new Vector3(place.position.X, 0, place.position.Z);
            Assert.True(NavMesh.SamplePosition(floor, out var near, 1.2f), $"{place.tool} {place.slot} is far from walkable floor");
            // One starting point is enough, as the loop above has already joined the patrol points
            // to each other.
            Assert.True(NavMesh.CalculatePath(points[0], near.position, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
    }
}
