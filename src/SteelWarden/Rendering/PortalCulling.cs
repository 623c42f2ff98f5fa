using System.Numerics;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Which zones (rooms) the camera sees this frame, and where on the screen: from the zone the camera stands in,
/// through each portal (doorway) whose box lands on the part of the screen that zone is seen through, into the zone
/// beyond, narrowed to that portal's rectangle; a portal whose door stands shut leads nowhere. A scene without zones, or a camera outside all of them, sees all.
/// Geometry is sorted into groups: a zone (0..zones-1), a portal (zones + its index: seen when either side is), or
/// -1 (everywhere: frustum only).</summary>
sealed class PortalCulling
{
    /// <summary>A screen rectangle in normalised device coordinates.</summary>
    public struct Rect
    {
        public float x0, y0, x1, y1;
        public static readonly Rect Full = new() { x0 = -1, y0 = -1, x1 = 1, y1 = 1 };
        public static readonly Rect Empty = new() { x0 = 1, y0 = 1, x1 = -1, y1 = -1 };
        public readonly bool isEmpty => x0 >= x1 || y0 >= y1;
        public static Rect Intersect(in Rect a, in Rect b)
            => new() { x0 = MathF.Max(a.x0, b.x0), y0 = MathF.Max(a.y0, b.y0), x1 = MathF.Min(a.x1, b.x1), y1 = MathF.Min(a.y1, b.y1) };
        public static Rect Union(in Rect a, in Rect b)
            => a.isEmpty ? b : b.isEmpty ? a
            : new() { x0 = MathF.Min(a.x0, b.x0), y0 = MathF.Min(a.y0, b.y0), x1 = MathF.Max(a.x1, b.x1), y1 = MathF.Max(a.y1, b.y1) };
        public readonly bool Overlaps(in Rect o) => !isEmpty && !o.isEmpty && x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
        public readonly bool Contains(in Rect o) => o.x0 >= x0 && o.y0 >= y0 && o.x1 <= x1 && o.y1 <= y1;
    }

    /// <summary>The group of static geometry outside every zone and doorway (the yard, the house's outer faces):
    /// seen only through openings to the outside.</summary>
    public const int Outside = -2;

    /// <summary>How far through doorways the search goes.</summary>
    const int MaxDepth = 12;

    RenderZones? zones;
    /// <summary>Where the outside (what lies in no zone) is seen through openings to it.</summary>
    Rect outside;
    Rect[] seen = Array.Empty<Rect>();
    Matrix4x4 viewProj;
    public bool all { get; private set; } = true;
    /// <summary>The zone the camera stands in (-1: none, or in a doorway).</summary>
    public int cameraZone { get; private set; } = -1;
    public int zonesSeen { get; private set; }

    public void Compute(RenderZones z, in Matrix4x4 viewProjection, Vector3 eye)
    {
        zones = z;
        viewProj = viewProjection;
        int n = z.zoneCount;
        cameraZone = -1;
        zonesSeen = 0;
        all = n == 0;
        if (all) return;
        if (seen.Length < n) seen = new Rect[n];
        for (int i = 0; i < n; i++) seen[i] = Rect.Empty;
        outside = Rect.Empty;

        cameraZone = z.ZoneAt(eye);
        if (cameraZone >= 0) Visit(cameraZone, Rect.Full, 0);
        else
        {
            // in a doorway, between two rooms: both are seen whole
            int p = z.PortalAt(eye, 0.3f);
            if (p < 0) { all = true; return; }
            var portal = z.Portals[p];
            if (portal.zoneA >= 0) Visit(portal.zoneA, Rect.Full, 0);
            if (portal.zoneB >= 0) Visit(portal.zoneB, Rect.Full, 0);
        }
        for (int i = 0; i < n; i++) if (!seen[i].isEmpty) zonesSeen++;
    }

    void Visit(int zone, Rect through, int depth)
    {
        var before = seen[zone];
        if (!before.isEmpty && before.Contains(through)) return;
        seen[zone] = Rect.Union(before, through);
        if (depth >= MaxDepth) return;
        var portals = zones!.Portals;
        for (int i = 0; i < portals.Count; i++)
        {
            var p = portals[i];
            if (p.zoneA != zone && p.zoneB != zone) continue;
            if (zones.IsShut(i)) continue; // a shut door hides the room behind it
            int other = p.Other(zone);
            var r = Rect.Intersect(Opening(p.min, p.max, through), through);
            if (r.isEmpty) continue;
            if (other < 0) outside = Rect.Union(outside, r); // an opening to the outside: the yard is seen through it
            else Visit(other, r, depth + 1);
        }
    }

    /// <summary>Where the opening of a doorway's box lands on the screen: what is seen through it passes through both
    /// of its faces across the wall (its two thin sides along the floor), so it lies where both faces' rectangles
    /// overlap. Seen at a slant, that is far narrower than the whole box's rectangle (the depth of the wall).</summary>
    Rect Opening(Vector3 min, Vector3 max, in Rect whole)
    {
        var size = max - min;
        Vector3 aMax = max, bMin = min;
        // the box is thinnest across the wall
        if (size.X <= size.Z) { aMax.X = min.X; bMin.X = max.X; }
        else { aMax.Z = min.Z; bMin.Z = max.Z; }
        return Rect.Intersect(ScreenRect(min, aMax, whole), ScreenRect(bMin, max, whole));
    }

    /// <summary>Where a world box lands on the screen: nowhere when it lies wholly behind the eye, and
    /// <paramref name="whole"/> when it reaches from behind the eye to in front (not worth clipping for).</summary>
    Rect ScreenRect(Vector3 min, Vector3 max, in Rect whole)
    {
        var r = Rect.Empty;
        bool first = true;
        int behind = 0;
        for (int k = 0; k < 8; k++)
        {
            var c = new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
            var h = Vector4.Transform(new Vector4(c, 1f), viewProj);
            if (h.W <= 1e-3f) { behind++; continue; }
            float x = h.X / h.W, y = h.Y / h.W;
            if (first) { r = new Rect { x0 = x, y0 = y, x1 = x, y1 = y }; first = false; }
            else { r.x0 = MathF.Min(r.x0, x); r.y0 = MathF.Min(r.y0, y); r.x1 = MathF.Max(r.x1, x); r.y1 = MathF.Max(r.y1, y); }
        }
        return behind == 8 ? Rect.Empty : behind > 0 ? whole : r;
    }

    /// <summary>The group of a point: the doorway it stands in (zones + portal; its box grown by
    /// <paramref name="margin"/> across the floor), else its zone, else -1. The doorway comes first: the faces inside
    /// an opening (its jambs, the threshold) and a door leaf in it are seen from both sides, even while a shut door
    /// hides the rooms behind.</summary>
    public static int GroupOf(RenderZones z, Vector3 p, float margin = 0f)
    {
        if (z.zoneCount == 0) return -1;
        int portal = z.PortalAt(p, margin);
        if (portal >= 0) return z.zoneCount + portal;
        int zone = z.ZoneAt(p);
        return zone >= 0 ? zone : -1;
    }

    /// <summary>The part of the screen group <paramref name="group"/> is seen through (its zone's, or for a doorway both
    /// sides'); the whole screen when everything is seen.</summary>
    public Rect Through(int group)
    {
        if (all || zones is null) return Rect.Full;
        if (group == Outside) return outside;
        if (group < 0) return Rect.Full;
        int n = zones.zoneCount;
        if (group < n) return seen[group];
        int p = group - n;
        if (p >= zones.Portals.Count) return Rect.Full;
        var portal = zones.Portals[p];
        return Rect.Union(portal.zoneA >= 0 ? seen[portal.zoneA] : Rect.Empty, portal.zoneB >= 0 ? seen[portal.zoneB] : Rect.Empty);
    }

    /// <summary>Whether a box of group <paramref name="group"/> can be seen: its zone (or a zone beside its doorway) is
    /// seen, and the box lands on the part of the screen that zone is seen through.</summary>
    public bool Visible(int group, Vector3 min, Vector3 max)
    {
        if (all || zones is null || group == -1) return true;
        var through = Through(group);
        if (through.isEmpty) return false;
        return ScreenRect(min, max, Rect.Full).Overlaps(through);
    }
}
