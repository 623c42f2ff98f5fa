using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class PortalCullingTests
{
    // the doors of the shut-door cases are game objects: they need an engine on the thread
    readonly Engine engine = new();

    // Three rooms in a row along +x, 4 m square, walls 0.5 m thick, each joined to the next by a 1 m doorway:
    //   A (x 0..4) | B (x 4.5..8.5) | C (x 9..13); doorway A-B at z 0.5..1.5, doorway B-C at z 2.5..3.5.
    static RenderZones Rooms()
    {
        var z = new RenderZones();
        z.AddZone(new[] { (new Vector3(0, 0, 0), new Vector3(4, 3, 4)) });
        z.AddZone(new[] { (new Vector3(4.5f, 0, 0), new Vector3(8.5f, 3, 4)) });
        z.AddZone(new[] { (new Vector3(9, 0, 0), new Vector3(13, 3, 4)) });
        z.AddPortal(0, 1, new Vector3(4, 0, 0.5f), new Vector3(4.5f, 2.1f, 1.5f));
        z.AddPortal(1, 2, new Vector3(8.5f, 0, 2.5f), new Vector3(9, 2.1f, 3.5f));
        return z;
    }

    static PortalCulling Look(RenderZones zones, Vector3 eye, Vector3 at)
    {
        var view = ViewMath.View(eye, Rotation.LookRotation(at - eye, Vector3.UnitY));
        var proj = ViewMath.Perspective(65f, 16f / 9f, 0.05f, 80f);
        var c = new PortalCulling();
        c.Compute(zones, view * proj, eye);
        return c;
    }

    static bool Sees(PortalCulling c, int zone) => c.Visible(zone, new Vector3(-100, -1, -100), new Vector3(100, 4, 100));

    [Theory]
    // facing the doorway to B, which lines up with the doorway to C: all three
    [InlineData(0.5f, 0.2f, 12f, 3.6f, true, true)]
    // facing the doorway to B, looking along it: B, but C's doorway lies off to the side behind B's wall
    [InlineData(1f, 1f, 8f, 1f, true, false)]
    // facing the back wall of A: only A
    [InlineData(3f, 2f, -5f, 2f, false, false)]
    public void Rooms_are_seen_only_through_the_doorways(float ex, float ez, float ax, float az, bool seesB, bool seesC)
    {
        var c = Look(Rooms(), new Vector3(ex, 1.6f, ez), new Vector3(ax, 1.4f, az));
        Assert.Equal(0, c.cameraZone);
        Assert.True(Sees(c, 0));
        Assert.Equal(seesB, Sees(c, 1));
        Assert.Equal(seesC, Sees(c, 2));
    }

    [Fact]
    public void A_box_in_a_seen_room_off_the_doorway_is_not_drawn()
    {
        // from A through the doorway to B, the far corner of B behind A's wall cannot be seen
        var c = Look(Rooms(), new Vector3(1f, 1.6f, 1f), new Vector3(8f, 1.4f, 1f));
        Assert.True(c.Visible(1, new Vector3(6f, 0, 0.6f), new Vector3(6.5f, 1f, 1.4f)));
        Assert.False(c.Visible(1, new Vector3(5f, 0, 3.5f), new Vector3(5.5f, 0.5f, 4f)));
    }

    [Fact]
    public void A_camera_in_a_doorway_sees_both_rooms_and_one_outside_every_zone_sees_all()
    {
        var zones = Rooms();
        var inDoor = Look(zones, new Vector3(4.25f, 1.6f, 1f), new Vector3(4.25f, 1.4f, 10f));
        Assert.Equal(-1, inDoor.cameraZone);
        Assert.True(Sees(inDoor, 0) && Sees(inDoor, 1));
        var outside = Look(zones, new Vector3(-5f, 1.6f, 1f), new Vector3(0f, 1.4f, 1f));
        Assert.True(outside.all && Sees(outside, 2));
        Assert.Equal(zones.zoneCount, PortalCulling.GroupOf(zones, new Vector3(4.25f, 1f, 1f)));
        Assert.Equal(-1, PortalCulling.GroupOf(zones, new Vector3(4.25f, 1f, 3f)));
    }

    [Fact]
    public void A_doorway_seen_at_a_slant_shows_only_what_lies_in_line_with_its_opening()
    {
        // from A's corner, at a slant through the doorway to B: the jamb (the depth of the wall) hides part of B that the
        // doorway's whole box would still cover on the screen
        var eye = new Vector3(1f, 1.6f, 0.2f);
        var c = Look(Rooms(), eye, new Vector3(8f, 1.0f, 2.0f));
        static (Vector3, Vector3) Around(Vector3 p) => (p - new Vector3(0.05f), p + new Vector3(0.05f));
        // in line with the middle of the opening
        var (seenMin, seenMax) = Around(eye + (new Vector3(4.25f, 1.05f, 1.0f) - eye) * 1.538f);
        Assert.True(c.Visible(1, seenMin, seenMax));
        // in line with the near face of the opening but past its far face's edge: behind the jamb
        var (hidMin, hidMax) = Around(eye + (new Vector3(4f, 1.0f, 1.4f) - eye) * 1.667f);
        Assert.False(c.Visible(1, hidMin, hidMax));
    }

    [Theory]
    // shut: nothing behind it, nor behind the next doorway in line
    [InlineData(0f, false, false)]
    // within a few tenths of a degree of shut: still hides
    [InlineData(0.2f, false, false)]
    // ajar: a slit shows the rooms behind
    [InlineData(2f, true, true)]
    [InlineData(90f, true, true)]
    public void A_shut_door_hides_the_rooms_behind_its_doorway(float openDegrees, bool seesB, bool seesC)
    {
        var zones = Rooms();
        var door = new GameObject("door").transform;
        door.localRotation = Rotation.Euler(0, 30f, 0);
        zones.ShutBy(0, door);
        door.localRotation = Rotation.Euler(0, 30f + openDegrees, 0);
        var c = Look(zones, new Vector3(0.5f, 1.6f, 0.2f), new Vector3(12f, 1.4f, 3.6f));
        Assert.True(Sees(c, 0));
        Assert.Equal(seesB, Sees(c, 1));
        Assert.Equal(seesC, Sees(c, 2));
    }

    [Fact]
    public void A_door_that_is_gone_shuts_nothing_and_the_faces_in_a_doorway_go_with_it()
    {
        var zones = Rooms();
        var door = new GameObject("door");
        zones.ShutBy(0, door.transform);
        door.SetActive(false);
        Assert.True(Sees(Look(zones, new Vector3(0.5f, 1.6f, 0.2f), new Vector3(12f, 1.4f, 3.6f)), 1));
        // zone B reaches into the doorway A-B: a point in both is the doorway's, so it is drawn from either side
        zones.AddZone(new[] { (new Vector3(4.2f, 0, 0), new Vector3(4.4f, 3, 4)) });
        Assert.Equal(zones.zoneCount, PortalCulling.GroupOf(zones, new Vector3(4.3f, 1f, 1f)));
        // a shut leaf's middle just beside the doorway's box, with the margin for loose objects
        Assert.Equal(0, PortalCulling.GroupOf(zones, new Vector3(3.9f, 1f, 1f)));
        Assert.Equal(zones.zoneCount, PortalCulling.GroupOf(zones, new Vector3(3.9f, 1f, 1f), 0.15f));
    }
}
