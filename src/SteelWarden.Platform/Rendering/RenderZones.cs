using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Rendering;

/// <summary>The scene cut into zones (the rooms of a house) joined by portals (its doorways), so the renderer draws
/// only the zones the camera can see through the portals from the zone it stands in. A zone is a few boxes; a portal
/// is the box of an opening between two zones (-1 for outside). A scene that sets none is drawn whole.</summary>
public sealed class RenderZones
{
    readonly List<(Vector3 min, Vector3 max, int zone)> boxes = new();
    readonly List<RenderPortal> portals = new();

    /// <summary>Number of zones; zones are numbered from 0 in the order they were added.</summary>
    public int zoneCount { get; private set; }
    /// <summary>Bumped by every change, so the renderer sorts its merged geometry into the zones again.</summary>
    public int version { get; private set; }
    public IReadOnlyList<RenderPortal> Portals => portals;

    /// <summary>Adds a zone made of the boxes given as min/max pairs; gives its number.</summary>
    public int AddZone(ReadOnlySpan<(Vector3 min, Vector3 max)> parts)
    {
        int z = zoneCount++;
        foreach (var (min, max) in parts) boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max), z));
        version++;
        return z;
    }

    /// <summary>Adds an opening between zones <paramref name="zoneA"/> and <paramref name="zoneB"/> (-1: outside).</summary>
    public void AddPortal(int zoneA, int zoneB, Vector3 min, Vector3 max)
    {
        portals.Add(new RenderPortal(zoneA, zoneB, Vector3.Min(min, max), Vector3.Max(min, max)));
        version++;
    }

    public void Clear()
    {
        if (zoneCount == 0 && portals.Count == 0) return;
        boxes.Clear();
        portals.Clear();
        zoneCount = 0;
        version++;
    }

    /// <summary>The zone whose boxes hold <paramref name="p"/> (the first one added), or -1.</summary>
    public int ZoneAt(Vector3 p)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (p.X >= b.min.X && p.X <= b.max.X && p.Y >= b.min.Y && p.Y <= b.max.Y && p.Z >= b.min.Z && p.Z <= b.max.Z) return b.zone;
        }
        return -1;
    }

    /// <summary>The portal whose box, grown by <paramref name="margin"/> across the floor, holds <paramref name="p"/>, or -1.</summary>
    public int PortalAt(Vector3 p, float margin = 0f)
    {
        for (int i = 0; i < portals.Count; i++)
        {
            var b = portals[i];
            if (p.X >= b.min.X - margin && p.X <= b.max.X + margin && p.Y >= b.min.Y && p.Y <= b.max.Y
                && p.Z >= b.min.Z - margin && p.Z <= b.max.Z + margin) return i;
        }
        return -1;
    }

    /// <summary>Whether the box <paramref name="min"/>..<paramref name="max"/> lies inside one box of zone <paramref name="zone"/>.</summary>
    public bool Holds(int zone, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b.zone == zone && min.X >= b.min.X && min.Y >= b.min.Y && min.Z >= b.min.Z
                && max.X <= b.max.X && max.Y <= b.max.Y && max.Z <= b.max.Z) return true;
        }
        return false;
    }
}
