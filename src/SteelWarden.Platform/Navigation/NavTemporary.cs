using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

// Temporary obstacles: solid things the bake doesn't know (an open door leaf standing out into a room) that an agent has
// run into. An agent lays them over the walk mesh for the length of one path query, so that it plans round them.
public sealed partial class NavGrid
{
    readonly List<Footprint> tempFootprints = new();
    readonly List<Vector2> tempCorners = new();
    readonly List<int> tempCells = new();
    byte[]? tempBlocked;

    internal bool HasTemporary => tempFootprints.Count > 0;
    const float TempMargin = 5e-3f;

    // the search pieces of the radius the obstacles were laid for, cut again round the cells they block (on the first
    // search that needs them)
    NavLayer? patched;
    float tempRadius;

    /// <summary>The search pieces for an agent of <paramref name="radius"/>, with the temporary obstacles in.</summary>
    NavLayer LaidLayer(float radius)
    {
        var layer = Layer(radius);
        if (!HasTemporary || MathF.Abs(radius - tempRadius) > 1e-5f || ReferenceEquals(patched, layer)) return layer;
        BlockCells();
        if (tempCells.Count == 0) return layer;
        patched?.Unlay();
        layer.Lay(tempBlocked!, tempCells);
        patched = layer;
        return layer;
    }

    /// <summary>Lays the pieces over the walk mesh for an agent of <paramref name="radius"/> until <see cref="ClearTemporary"/>.</summary>
    internal void SetTemporary(ReadOnlySpan<NavShape> shapes, float radius)
    {
        ClearTemporary();
        tempRadius = radius;
        float lo = settings.floorLevel + settings.stepHeight, hi = settings.floorLevel + settings.agentHeight;
        Span<Vector2> outline = stackalloc Vector2[NavGeometry.MaxFootprint];
        foreach (ref readonly var s in shapes)
        {
            int n = NavGeometry.Outline(s.prim, lo, hi, outline, out float r);
            if (n == 0) continue;
            var fp = new Footprint { start = tempCorners.Count, count = n, radius = r, min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue) };
            for (int i = 0; i < n; i++) { tempCorners.Add(outline[i]); fp.min = Vector2.Min(fp.min, outline[i]); fp.max = Vector2.Max(fp.max, outline[i]); }
            tempFootprints.Add(fp);
        }
    }

    // The cells the obstacles block are marked when a search needs them all; a query about a cell or two (where a chase
    // moves the end of its path) asks the obstacles themselves.
    bool cellsBlocked;

    void BlockCells()
    {
        if (cellsBlocked) return;
        cellsBlocked = true;
        tempBlocked ??= new byte[width * depth];
        for (int f = 0; f < tempFootprints.Count; f++)
        {
            var fp = tempFootprints[f];
            var grow = new Vector2(tempRadius + TempMargin + fp.radius);
            CellRange(fp.min - grow, fp.max + grow, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (tempBlocked[i] != 0 || !Blocks(f, CellCentre2(x, z))) continue;
                    tempBlocked[i] = 1;
                    tempCells.Add(i);
                }
        }
    }

    /// <summary>Does obstacle <paramref name="f"/> block the cell centred at <paramref name="c"/>? It does within the radius, and
    /// a few millimetres more: ways over the search pieces may come that much closer than the cell centres (and the agent
    /// stops against these, unlike against what is baked).</summary>
    bool Blocks(int f, Vector2 c)
    {
        var fp = tempFootprints[f];
        var poly = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tempCorners).Slice(fp.start, fp.count);
        return NavGeometry.PointOutline(c, poly) - fp.radius < tempRadius + TempMargin;
    }

    internal void ClearTemporary()
    {
        patched?.Unlay();
        patched = null;
        if (tempBlocked is not null)
            for (int i = 0; i < tempCells.Count; i++) tempBlocked[tempCells[i]] = 0;
        tempCells.Clear();
        tempFootprints.Clear();
        tempCorners.Clear();
        cellsBlocked = false;
    }

    bool TempFree(int i)
    {
        if (tempFootprints.Count == 0) return true;
        if (cellsBlocked) return tempBlocked![i] == 0;
        var c = CellCentre2(i);
        for (int f = 0; f < tempFootprints.Count; f++)
        {
            var fp = tempFootprints[f];
            if (c.X < fp.min.X - fp.radius - tempRadius - TempMargin || c.X > fp.max.X + fp.radius + tempRadius + TempMargin ||
                c.Y < fp.min.Y - fp.radius - tempRadius - TempMargin || c.Y > fp.max.Y + fp.radius + tempRadius + TempMargin) continue;
            if (Blocks(f, c)) return false;
        }
        return true;
    }

    /// <summary>The temporary obstacles keep the segment clear by the radius.</summary>
    bool TempClear(Vector2 a, Vector2 b, float radius, bool strict = false)
    {
        for (int f = 0; f < tempFootprints.Count; f++)
        {
            var fp = tempFootprints[f];
            var poly = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tempCorners).Slice(fp.start, fp.count);
            float d = NavGeometry.SegmentOutline(a, b, poly);
            if (d >= radius + fp.radius - 1e-4f) continue;
            // an end that is already that close may stay so, but the line may come no closer
            if (strict || d < MathF.Min(NavGeometry.PointOutline(a, poly), NavGeometry.PointOutline(b, poly)) - 1e-4f) return false;
        }
        return true;
    }
}
