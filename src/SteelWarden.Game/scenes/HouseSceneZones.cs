namespace SteelWarden.Game;

public static partial class HouseScene
{
    /// <summary>How far a room's zone reaches past its floor into the walls around it: far enough to hold the room's own
    /// wall faces, skirting and window recesses (glass 0.22 m deep), just past the middle of a wall (0.25 m), so the next
    /// room's own faces stay out of it.</summary>
    const float ZoneIntoWall = 0.3f;

    /// <summary>The rooms as the renderer's zones (zone i is room i) and the doorways between them as its portals, so
    /// only the rooms that can be seen through the doorways from the camera's room are drawn.</summary>
    static void BuildZones(HouseLayout plan)
    {
        var zones = RenderSettings.zones;
        zones.Clear();
        var parts = new List<(Vector3 min, Vector3 max)>();
        var grow = new Vector3(ZoneIntoWall, 0f, ZoneIntoWall);
        foreach (var room in plan.Rooms)
        {
            parts.Clear();
            foreach (var rc in room.rects)
            {
                var b = rc.ToBounds(-HousePlan.FloorSlabDepth, HousePlan.CeilingHeight + HousePlan.CeilingSlabThickness);
                parts.Add((b.min - grow, b.max + grow));
            }
            zones.AddZone(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts));
        }
        foreach (var d in plan.Doorways)
        {
            var half = d.along * (d.width * 0.5f) + d.normal * (d.thickness * 0.5f);
            var lo = d.center - half;
            var hi = d.center + half;
            zones.AddPortal(d.roomA, d.roomB, Vector3.Min(lo, hi), Vector3.Max(lo, hi) + new Vector3(0f, d.height, 0f));
        }
    }

    /// <summary>Hangs the doors in their doorways' portals, standing shut as they are built: while a door stays shut,
    /// the room behind it is not drawn (nor anything in it).</summary>
    static void ShutZonesBy(HouseLayout plan, HouseObjectSet objects)
    {
        var zones = RenderSettings.zones;
        var doorways = plan.Doorways;
        int PortalOf(Doorway d)
        {
            for (int i = 0; i < doorways.Count; i++) if (ReferenceEquals(doorways[i], d)) return i;
            return -1;
        }
        foreach (var door in objects.doors)
        {
            int p = PortalOf(door.doorway);
            if (p >= 0 && p < zones.Portals.Count) zones.ShutBy(p, door.door.transform);
        }
        // the exit's leaf swings on its own inside the door object
        var exitLeaf = objects.exit.transform.Find("Leaf");
        for (int i = 0; i < doorways.Count && exitLeaf is not null; i++)
            if (doorways[i].kind == DoorKind.Exit && i < zones.Portals.Count) zones.ShutBy(i, exitLeaf);
    }
}
