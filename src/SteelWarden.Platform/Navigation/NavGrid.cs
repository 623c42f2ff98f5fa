using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

/// <summary>A rectangle of walkable floor for debug drawing, from <see cref="min"/> to <see cref="max"/> (y is the floor).</summary>
public readonly record struct NavQuad(Vector3 min, Vector3 max);

/// <summary>The baked walk mesh: a grid of floor cells, each knowing the height of its floor and how far its centre is
/// from the nearest obstacle (or edge of the floor). A cell is walkable for an agent of radius r when it has floor and
/// that distance is at least r, so one bake serves agents of every width.</summary>
public sealed partial class NavGrid
{
    public float cellSize { get; }
    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 origin { get; }
    public int width { get; }
    public int depth { get; }
    public NavBakeSettings settings { get; }

    internal readonly float[] floor;      // NaN: no floor
    internal readonly float[] clearance;  // capped at settings.maxClearance

    // Obstacle outlines for exact line-of-sight tests, bucketed on a coarse grid.
    internal readonly Footprint[] footprints;
    internal readonly Vector2[] outlineCorners;
    readonly int[] bucketStart, bucketItems;
    readonly int bucketW, bucketD;
    readonly float bucketSize;

    NavGrid(NavBakeSettings s, Vector2 origin, int width, int depth, Footprint[] fps, Vector2[] corners)
    {
        settings = s;
        cellSize = s.cellSize;
        this.origin = origin;
        this.width = width;
        this.depth = depth;
        floor = new float[width * depth];
        clearance = new float[width * depth];
        // the search over cells round temporary obstacles has its working arrays from the bake on, so an agent's
        // first way round a door in play doesn't allocate them in that frame
        g = new float[width * depth];
        parent = new int[width * depth];
        openStamp = new int[width * depth];
        closedStamp = new int[width * depth];
        tempBlocked = new byte[width * depth];
        footprints = fps;
        outlineCorners = corners;

        // obstacle buckets of about a metre
        bucketSize = MathF.Max(1f, cellSize * 8f);
        bucketW = Math.Max(1, (int)MathF.Ceiling(width * cellSize / bucketSize));
        bucketD = Math.Max(1, (int)MathF.Ceiling(depth * cellSize / bucketSize));
        bucketStart = new int[bucketW * bucketD + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[bucketW * bucketD] : null;
            for (int f = 0; f < fps.Length; f++)
            {
                BucketRange(fps[f].min - new Vector2(fps[f].radius), fps[f].max + new Vector2(fps[f].radius), out int bx0, out int bz0, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * bucketW + bx;
                        if (fill is null) bucketStart[b + 1]++;
                        else bucketItems![bucketStart[b] + fill[b]++] = f;
                    }
            }
            if (pass == 0)
            {
                for (int b = 0; b < bucketW * bucketD; b++) bucketStart[b + 1] += bucketStart[b];
                bucketItems = new int[bucketStart[bucketW * bucketD]];
            }
        }
        bucketItems ??= Array.Empty<int>();
        outlineStamp = new int[fps.Length];
    }

    void BucketRange(Vector2 min, Vector2 max, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        bx0 = Math.Clamp((int)MathF.Floor((min.X - origin.X) / bucketSize), 0, bucketW - 1);
        bz0 = Math.Clamp((int)MathF.Floor((min.Y - origin.Y) / bucketSize), 0, bucketD - 1);
        bx1 = Math.Clamp((int)MathF.Floor((max.X - origin.X) / bucketSize), 0, bucketW - 1);
        bz1 = Math.Clamp((int)MathF.Floor((max.Y - origin.Y) / bucketSize), 0, bucketD - 1);
    }

    // ------------------------------------------------------------------ the bake

    /// <summary>Bakes the walk mesh of a storey from world-space geometry.</summary>
    internal static NavGrid Bake(ReadOnlySpan<NavShape> shapes, NavBakeSettings s)
    {
        if (s.cellSize <= 0f) s.cellSize = 0.1f;
        if (s.maxClearance < s.cellSize) s.maxClearance = s.cellSize;
        float cs = s.cellSize;
        float floorLo = s.floorLevel - s.floorTolerance, floorHi = s.floorLevel + s.stepHeight;
        float bandLo = floorHi, bandHi = s.floorLevel + s.agentHeight;

        // The grid covers what could be floor, with a margin of empty cells round it.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (ref readonly var sh in shapes)
        {
            if (!sh.CanBeFloor) continue;
            sh.GetBounds(out var bmin, out var bmax);
            if (bmax.Y < floorLo || bmin.Y > floorHi) continue;
            min = Vector2.Min(min, new Vector2(bmin.X, bmin.Z));
            max = Vector2.Max(max, new Vector2(bmax.X, bmax.Z));
        }

        // Obstacle outlines within the agent's height band (carving pieces over their whole height).
        var corners = new List<Vector2>();
        var fps = new List<Footprint>();
        Span<Vector2> outline = stackalloc Vector2[NavGeometry.MaxFootprint];
        foreach (ref readonly var sh in shapes)
        {
            int n = sh.carve ? NavGeometry.Outline(sh.prim, float.NegativeInfinity, float.PositiveInfinity, outline, out float r)
                             : NavGeometry.Outline(sh.prim, bandLo, bandHi, outline, out r);
            if (n == 0) continue;
            var fp = new Footprint { start = corners.Count, count = n, radius = r, min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue) };
            for (int i = 0; i < n; i++) { corners.Add(outline[i]); fp.min = Vector2.Min(fp.min, outline[i]); fp.max = Vector2.Max(fp.max, outline[i]); }
            fps.Add(fp);
        }

        if (min.X > max.X)
            return new NavGrid(s, Vector2.Zero, 1, 1, fps.ToArray(), corners.ToArray()).Empty();

        var o = new Vector2(MathF.Floor(min.X / cs) * cs - cs, MathF.Floor(min.Y / cs) * cs - cs);
        int w = (int)MathF.Ceiling((max.X - o.X) / cs) + 1, d = (int)MathF.Ceiling((max.Y - o.Y) / cs) + 1;
        if ((long)w * d > 16_000_000) throw new InvalidOperationException($"walk mesh of {w} x {d} cells is too large; raise the cell size");
        var g = new NavGrid(s, o, w, d, fps.ToArray(), corners.ToArray());
        g.Rasterise(shapes, floorLo, floorHi);
        return g;
    }

    NavGrid Empty()
    {
        floor[0] = float.NaN;
        clearance[0] = 0f;
        return this;
    }

    void Rasterise(ReadOnlySpan<NavShape> shapes, float floorLo, float floorHi)
    {
        float cs = cellSize, maxC = settings.maxClearance;
        Array.Fill(floor, float.NaN);
        Array.Fill(clearance, maxC);

        // floor: the highest top within the floor band under each cell centre
        foreach (ref readonly var sh in shapes)
        {
            if (!sh.CanBeFloor) continue;
            sh.GetBounds(out var bmin, out var bmax);
            if (bmax.Y < floorLo) continue;
            CellRange(new Vector2(bmin.X, bmin.Z), new Vector2(bmax.X, bmax.Z), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = CellCentre2(x, z);
                    if (!sh.VerticalSpan(c.X, c.Y, out _, out float top)) continue;
                    if (top < floorLo || top > floorHi) continue;
                    int i = z * width + x;
                    if (float.IsNaN(floor[i]) || top > floor[i]) floor[i] = top;
                }
        }

        // obstacles: exact distance from each cell centre to each outline nearby
        for (int f = 0; f < footprints.Length; f++)
        {
            ref readonly var fp = ref footprints[f];
            var poly = new ReadOnlySpan<Vector2>(outlineCorners, fp.start, fp.count);
            var grow = new Vector2(maxC + fp.radius);
            CellRange(fp.min - grow, fp.max + grow, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    float dist = MathF.Max(0f, NavGeometry.PointOutline(CellCentre2(x, z), poly) - fp.radius);
                    if (dist < clearance[i]) clearance[i] = dist;
                }
        }

        // edges of the floor: an agent keeps its radius from where the floor ends, too
        int reach = (int)MathF.Ceiling(maxC / cs);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (!float.IsNaN(floor[i])) continue;
                clearance[i] = 0f;
                if (!TouchesFloor(x, z)) continue;
                float sx = origin.X + x * cs, sz = origin.Y + z * cs;
                for (int zz = Math.Max(0, z - reach); zz <= Math.Min(depth - 1, z + reach); zz++)
                    for (int xx = Math.Max(0, x - reach); xx <= Math.Min(width - 1, x + reach); xx++)
                    {
                        int j = zz * width + xx;
                        if (float.IsNaN(floor[j])) continue;
                        float dist = NavGeometry.PointSquare(CellCentre2(xx, zz), sx, sz, cs);
                        if (dist < clearance[j]) clearance[j] = dist;
                    }
            }
    }

    bool TouchesFloor(int x, int z)
    {
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, zz = z + dz;
                if ((uint)xx < (uint)width && (uint)zz < (uint)depth && !float.IsNaN(floor[zz * width + xx])) return true;
            }
        return false;
    }

    void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        // cells whose centres lie within [min, max]
        x0 = Math.Max(0, (int)MathF.Ceiling((min.X - origin.X) / cellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((min.Y - origin.Y) / cellSize - 0.5f));
        x1 = Math.Min(width - 1, (int)MathF.Floor((max.X - origin.X) / cellSize - 0.5f));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Y - origin.Y) / cellSize - 0.5f));
    }

    // ------------------------------------------------------------------ cells

    internal Vector2 CellCentre2(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y + (z + 0.5f) * cellSize);
    internal Vector2 CellCentre2(int i) => CellCentre2(i % width, i / width);

    public bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;
    public bool HasFloor(int x, int z) => InGrid(x, z) && !float.IsNaN(floor[z * width + x]);
    /// <summary>Height of the cell's floor (NaN without floor).</summary>
    public float FloorHeight(int x, int z) => InGrid(x, z) ? floor[z * width + x] : float.NaN;
    /// <summary>Distance from the cell's centre to the nearest obstacle or floor edge, up to the bake's maximum.</summary>
    public float Clearance(int x, int z) => InGrid(x, z) ? clearance[z * width + x] : 0f;
    public bool IsWalkable(int x, int z, float radius) => InGrid(x, z) && Walkable(z * width + x, radius);
    internal bool Walkable(int i, float radius) => !float.IsNaN(floor[i]) && clearance[i] >= radius;

    /// <summary>The centre of a cell, on its floor.</summary>
    public Vector3 CellCenter(int x, int z)
    {
        var c = CellCentre2(x, z);
        float y = FloorHeight(x, z);
        return new Vector3(c.X, float.IsNaN(y) ? settings.floorLevel : y, c.Y);
    }

    /// <summary>The cell under a world point (false when it lies outside the grid).</summary>
    public bool CellAt(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        z = (int)MathF.Floor((p.Z - origin.Y) / cellSize);
        return InGrid(x, z);
    }

    internal int ClampedCell(float px, float pz)
    {
        int x = Math.Clamp((int)MathF.Floor((px - origin.X) / cellSize), 0, width - 1);
        int z = Math.Clamp((int)MathF.Floor((pz - origin.Y) / cellSize), 0, depth - 1);
        return z * width + x;
    }

    /// <summary>Floor height under a world point, or <paramref name="fallback"/> off the floor.</summary>
    public float FloorAt(Vector3 p, float fallback)
    {
        if (!CellAt(p, out int x, out int z)) return fallback;
        float y = floor[z * width + x];
        return float.IsNaN(y) ? fallback : y;
    }

    public int WalkableCellCount(float radius)
    {
        int n = 0;
        for (int i = 0; i < floor.Length; i++) if (Walkable(i, radius)) n++;
        return n;
    }

    /// <summary>The walkable floor for an agent of <paramref name="radius"/> as merged rectangles (debug drawing).</summary>
    public void GetWalkableQuads(float radius, List<NavQuad> into)
    {
        into.Clear();
        // runs of walkable cells per row, grown upwards while the next row has the very same run
        var open = new Dictionary<(int, int), (int z0, float y)>();
        var seen = new HashSet<(int, int)>();
        for (int z = 0; z <= depth; z++)
        {
            seen.Clear();
            if (z < depth)
            {
                int x = 0;
                while (x < width)
                {
                    if (!Walkable(z * width + x, radius)) { x++; continue; }
                    int x0 = x;
                    while (x < width && Walkable(z * width + x, radius)) x++;
                    var key = (x0, x - 1);
                    seen.Add(key);
                    if (!open.ContainsKey(key)) open[key] = (z, floor[z * width + x0]);
                }
            }
            List<(int, int)>? closing = null;
            foreach (var kv in open)
                if (!seen.Contains(kv.Key)) (closing ??= new()).Add(kv.Key);
            if (closing is null) continue;
            foreach (var key in closing)
            {
                var (z0, y) = open[key];
                open.Remove(key);
                into.Add(new NavQuad(new Vector3(origin.X + key.Item1 * cellSize, y, origin.Y + z0 * cellSize),
                                     new Vector3(origin.X + (key.Item2 + 1) * cellSize, y, origin.Y + z * cellSize)));
            }
        }
    }

    // ------------------------------------------------------------------ exact line of sight

    readonly int[] outlineStamp;
    int outlineStampValue;

    /// <summary>Can an agent of <paramref name="radius"/> go straight from <paramref name="a"/> to <paramref name="b"/>?
    /// Obstacles are tested exactly; the floor under the line cell by cell. Where an end itself is closer than the radius
    /// to an obstacle, the line may come that close but no closer. The cells under the line may have a little less clearance
    /// than the radius (what lies between their centres and the line), unless <paramref name="walkableCells"/> asks for
    /// cells that the agent fits in.</summary>
    internal bool LineClear(Vector2 a, Vector2 b, float radius, bool walkableCells = false)
    {
        if (!CellsClear(a, b, walkableCells ? radius : radius - cellSize * 0.75f)) return false;
        Vector2 lo = Vector2.Min(a, b) - new Vector2(radius), hi = Vector2.Max(a, b) + new Vector2(radius);
        BucketRange(lo, hi, out int bx0, out int bz0, out int bx1, out int bz1);
        if (++outlineStampValue == int.MaxValue) { Array.Clear(outlineStamp); outlineStampValue = 1; }
        int stamp = outlineStampValue;
        float dz = b.Y - a.Y;
        for (int bz = bz0; bz <= bz1; bz++)
        {
            // only the buckets of this row that the segment, grown by the radius, reaches
            int cx0 = bx0, cx1 = bx1;
            if (MathF.Abs(dz) > 1e-6f)
            {
                float zr0 = origin.Y + bz * bucketSize - radius, zr1 = zr0 + bucketSize + 2f * radius;
                float t0 = Math.Clamp((zr0 - a.Y) / dz, 0f, 1f), t1 = Math.Clamp((zr1 - a.Y) / dz, 0f, 1f);
                float xa = a.X + (b.X - a.X) * t0, xb = a.X + (b.X - a.X) * t1;
                cx0 = Math.Max(bx0, (int)MathF.Floor((MathF.Min(xa, xb) - radius - origin.X) / bucketSize));
                cx1 = Math.Min(bx1, (int)MathF.Floor((MathF.Max(xa, xb) + radius - origin.X) / bucketSize));
            }
            for (int bx = cx0; bx <= cx1; bx++)
            {
                int bucket = bz * bucketW + bx;
                for (int k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    int f = bucketItems[k];
                    if (outlineStamp[f] == stamp) continue;
                    outlineStamp[f] = stamp;
                    ref readonly var fp = ref footprints[f];
                    float r = radius + fp.radius;
                    if (fp.max.X < lo.X - fp.radius || fp.min.X > hi.X + fp.radius || fp.max.Y < lo.Y - fp.radius || fp.min.Y > hi.Y + fp.radius) continue;
                    var poly = new ReadOnlySpan<Vector2>(outlineCorners, fp.start, fp.count);
                    float d = NavGeometry.SegmentOutline(a, b, poly);
                    if (d >= r - 1e-4f) continue;
                    float ends = MathF.Min(NavGeometry.PointOutline(a, poly), NavGeometry.PointOutline(b, poly));
                    if (d < ends - 1e-4f) return false;
                }
            }
        }
        return !HasTemporary || TempClear(a, b, radius);
    }

    /// <summary>Does an agent of <paramref name="radius"/> fit at <paramref name="p"/>, on the floor and its radius from every obstacle?</summary>
    internal bool PointClear(Vector2 p, float radius)
    {
        if (!CellAt(new Vector3(p.X, 0f, p.Y), out int x, out int z) || !CellOk(x, z, radius - cellSize * 0.75f)) return false;
        BucketRange(p - new Vector2(radius), p + new Vector2(radius), out int bx0, out int bz0, out int bx1, out int bz1);
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int bucket = bz * bucketW + bx;
                for (int k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    ref readonly var fp = ref footprints[bucketItems[k]];
                    var poly = new ReadOnlySpan<Vector2>(outlineCorners, fp.start, fp.count);
                    if (NavGeometry.PointOutline(p, poly) < radius + fp.radius - 1e-4f) return false;
                }
            }
        return !HasTemporary || TempClear(p, p, radius, strict: true);
    }

    /// <summary>Every cell the segment passes through has floor and at least <paramref name="minClearance"/>.</summary>
    bool CellsClear(Vector2 a, Vector2 b, float minClearance)
    {
        float cs = cellSize;
        float ax = (a.X - origin.X) / cs, az = (a.Y - origin.Y) / cs, bx = (b.X - origin.X) / cs, bz = (b.Y - origin.Y) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int xe = (int)MathF.Floor(bx), ze = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while (true)
        {
            if (!InGrid(x, z)) return false;
            int i = z * width + x;
            if (float.IsNaN(floor[i]) || clearance[i] < minClearance) return false;
            if ((x == xe && z == ze) || --guard < 0) return true;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // through a corner: both side cells count
                if (!CellOk(x + sx, z, minClearance) || !CellOk(x, z + sz, minClearance)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz; guard--;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
        }
    }

    bool CellOk(int x, int z, float minClearance)
        => InGrid(x, z) && !float.IsNaN(floor[z * width + x]) && clearance[z * width + x] >= minClearance;
}
