using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>The scene cut into zones (the rooms of a house) joined by portals (its doorways), so the renderer draws
/// only the zones the camera can see through the portals from the zone it stands in. A zone is a few boxes; a portal
/// is the box of an opening between two zones (-1 for outside). A scene that sets none is drawn whole.</summary>
public sealed class RenderZones
{
    readonly List<(Vector3 min, Vector3 max, int zone)> boxes = new();
    readonly List<RenderPortal> portals = new();
    /// <summary>Per portal: what shuts it (a door), and that door's local rotation when it is shut.</summary>
    readonly List<(Transform? door, Quaternion shut)> shutters = new();

    /// <summary>How far from its shut rotation a door may stand and still hide what lies behind it: a slit of a few
    /// millimetres at the free end of a leaf, degrees.</summary>
    public const float ShutWithinDegrees = 0.3f;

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

    /// <summary>Adds an opening between zones <paramref name="zoneA"/> and <paramref name="zoneB"/> (-1: outside); gives
    /// its number.</summary>
    public int AddPortal(int zoneA, int zoneB, Vector3 min, Vector3 max)
    {
        portals.Add(new RenderPortal(zoneA, zoneB, Vector3.Min(min, max), Vector3.Max(min, max)));
        shutters.Add((null, Quaternion.Identity));
        version++;
        return portals.Count - 1;
    }

    /// <summary>Hangs a door in portal <paramref name="portal"/>, standing shut now: while its local rotation stays
    /// within <see cref="ShutWithinDegrees"/> of this one, nothing is seen through the portal.</summary>
    public void ShutBy(int portal, Transform door) => shutters[portal] = (door, door.localRotation);

    /// <summary>Whether portal <paramref name="portal"/>'s door stands shut (a door that is gone or hidden does not).</summary>
    public bool IsShut(int portal)
    {
        var (door, shut) = shutters[portal];
        if (door is null || !door.isLive) return false;
        float dot = MathF.Abs(Quaternion.Dot(door.localRotation, shut));
        return dot >= MathF.Cos(ShutWithinDegrees * 0.5f * MathF.PI / 180f);
    }

    public void Clear()
    {
        if (zoneCount == 0 && portals.Count == 0) return;
        boxes.Clear();
        portals.Clear();
        shutters.Clear();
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

    /// <summary>Whether the box <paramref name="min"/>..<paramref name="max"/> reaches into a portal's box.</summary>
    public bool TouchesPortal(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < portals.Count; i++)
        {
            var b = portals[i];
            if (min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z)
                return true;
        }
        return false;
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
