using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace SteelWarden.Platform.Physics;

/// <summary>Handed each item whose box a ray passes in a cell of the grid.</summary>
internal interface IGridRayLeaf
{
    /// <param name="tEnter">Where the ray enters the item's box (negative when it starts inside).</param>
    /// <param name="exact">The box is the item's whole shape, so <paramref name="tEnter"/> is the hit.</param>
    /// <returns>The new bound: the nearest hit so far, or <paramref name="tMax"/> unchanged.</returns>
    float Hit(int item, float tEnter, bool exact, float tMax);
}

/// <summary>The static colliders laid out on a grid of columns over the ground plane, for ray casts. Each cell lists the
/// boxes that reach into it, eight to a batch, tested at once; a ray walks the cells it crosses from its origin and stops
/// in the first cell that holds a hit. Built once for a set of boxes: an item that moves is switched off here (its
/// owner tests it separately) until the next build.</summary>
[SkipLocalsInit]
internal sealed class RayGrid
{
    float cell, invCell;
    Vector3 gmin, gmax;
    int nx, nz, itemCount;
    int[] cellFirst = Array.Empty<int>();   // per cell: its first batch; the next cell's first ends it
    float[] boxes = Array.Empty<float>();   // per batch: min x, min y, min z, max x, max y, max z, eight of each
    int[] laneItem = Array.Empty<int>();    // per batch lane
    int[] batchLive = Array.Empty<int>();   // per batch: lanes in use (bits 0-7) and exact lanes (bits 8-15)
    int[] itemFirstLane = Array.Empty<int>(), itemLanes = Array.Empty<int>();
    int[] cellFill = Array.Empty<int>();

    public int CellCount => nx * nz;
    public float CellSize => cell;

    public void Build(int count, Vector3[] mins, Vector3[] maxs, bool[] exact)
    {
        itemCount = count;
        nx = nz = 0;
        if (count == 0) return;
        gmin = new Vector3(float.MaxValue); gmax = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++) { gmin = Vector3.Min(gmin, mins[i]); gmax = Vector3.Max(gmax, maxs[i]); }
        float ex = gmax.X - gmin.X, ez = gmax.Z - gmin.Z;
        // columns of about two items' worth of ground each, at most 64k of them
        cell = MathF.Max(0.25f, MathF.Sqrt(MathF.Max(ex * ez, 1e-4f) / count) * 2f);
        cell = MathF.Max(cell, MathF.Max(ex, ez) / 1024f);
        while ((long)((int)(ex / cell) + 1) * ((int)(ez / cell) + 1) > 65536) cell *= 1.25f;
        invCell = 1f / cell;
        nx = (int)(ex * invCell) + 1; nz = (int)(ez * invCell) + 1;
        int cells = nx * nz;

        // how many items reach into each cell, and each item's number of cells
        if (cellFill.Length < cells + 1) { cellFill = new int[cells + 1]; cellFirst = new int[cells + 1]; }
        Array.Clear(cellFill, 0, cells + 1);
        if (itemFirstLane.Length < count + 1) itemFirstLane = new int[count + 1];
        int lanesTotal = 0;
        for (int i = 0; i < count; i++)
        {
            Range(mins[i], maxs[i], out int x0, out int x1, out int z0, out int z1);
            itemFirstLane[i] = lanesTotal;
            lanesTotal += (x1 - x0 + 1) * (z1 - z0 + 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) cellFill[z * nx + x]++;
        }
        itemFirstLane[count] = lanesTotal;
        int batches = 0;
        for (int c = 0; c < cells; c++) { cellFirst[c] = batches; batches += (cellFill[c] + 7) >> 3; cellFill[c] = 0; }
        cellFirst[cells] = batches;
        if (batchLive.Length < batches) { boxes = new float[batches * 48]; laneItem = new int[batches * 8]; batchLive = new int[batches]; }
        if (itemLanes.Length < lanesTotal) itemLanes = new int[lanesTotal];
        Array.Clear(batchLive, 0, batches);

        for (int i = 0; i < count; i++)
        {
            Range(mins[i], maxs[i], out int x0, out int x1, out int z0, out int z1);
            int li = itemFirstLane[i];
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * nx + x;
                    int pos = cellFill[c]++;
                    int b = cellFirst[c] + (pos >> 3), k = pos & 7;
                    int at = b * 48 + k;
                    boxes[at] = mins[i].X; boxes[at + 8] = mins[i].Y; boxes[at + 16] = mins[i].Z;
                    boxes[at + 24] = maxs[i].X; boxes[at + 32] = maxs[i].Y; boxes[at + 40] = maxs[i].Z;
                    laneItem[b * 8 + k] = i;
                    batchLive[b] |= (1 << k) | (exact[i] ? 1 << (k + 8) : 0);
                    itemLanes[li++] = b * 8 + k;
                }
        }
    }

    void Range(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)((min.X - gmin.X) * invCell), 0, nx - 1);
        x1 = Math.Clamp((int)((max.X - gmin.X) * invCell), 0, nx - 1);
        z0 = Math.Clamp((int)((min.Z - gmin.Z) * invCell), 0, nz - 1);
        z1 = Math.Clamp((int)((max.Z - gmin.Z) * invCell), 0, nz - 1);
    }

    /// <summary>Takes an item out of every cell (it moved; its owner tests it on its own from now on).</summary>
    public void Disable(int item)
    {
        if ((uint)item >= (uint)itemCount) return;
        for (int j = itemFirstLane[item]; j < itemFirstLane[item + 1]; j++)
        {
            int lane = itemLanes[j];
            batchLive[lane >> 3] &= ~((1 << (lane & 7)) | (1 << ((lane & 7) + 8)));
        }
    }

    /// <summary>Slab test of a ray against the eight boxes of a batch (min x, y, z, then max x, y, z, eight floats each):
    /// which it passes within [0, tMax], and where it enters each (negative when it starts inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Batch(ref float p, Vector256<float> ox, Vector256<float> oy, Vector256<float> oz,
        Vector256<float> ix, Vector256<float> iy, Vector256<float> iz, float tMax, out Vector256<float> near)
    {
        var x1 = (Vector256.LoadUnsafe(ref p) - ox) * ix;
        var y1 = (Vector256.LoadUnsafe(ref p, 8) - oy) * iy;
        var z1 = (Vector256.LoadUnsafe(ref p, 16) - oz) * iz;
        var x2 = (Vector256.LoadUnsafe(ref p, 24) - ox) * ix;
        var y2 = (Vector256.LoadUnsafe(ref p, 32) - oy) * iy;
        var z2 = (Vector256.LoadUnsafe(ref p, 40) - oz) * iz;
        near = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(x1, x2), Vector256.MinNative(y1, y2)), Vector256.MinNative(z1, z2));
        var far = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(x1, x2), Vector256.MaxNative(y1, y2)), Vector256.MaxNative(z1, z2));
        far = Vector256.MinNative(far, Vector256.Create(tMax));
        return Vector256.LessThanOrEqual(Vector256.MaxNative(near, Vector256<float>.Zero), far).ExtractMostSignificantBits();
    }

    /// <summary>Walks the cells along the ray from its origin, handing the visitor every live item whose box the ray
    /// passes before the nearest hit so far; stops once a cell's far side lies beyond that hit.</summary>
    public void Raycast<T>(ref T visitor, Vector3 o, Vector3 d, float tMax) where T : struct, IGridRayLeaf
    {
        if (itemCount == 0) return;
        Vector3 inv = Bvh.Inverse(d);
        if (!Bvh.Slab(gmin, gmax, o, inv, tMax, out float t0)) return;
        int cx = Math.Clamp((int)((o.X + d.X * t0 - gmin.X) * invCell), 0, nx - 1);
        int cz = Math.Clamp((int)((o.Z + d.Z * t0 - gmin.Z) * invCell), 0, nz - 1);
        int stepX = 0, stepZ = 0;
        float nextX = float.PositiveInfinity, nextZ = float.PositiveInfinity, deltaX = 0f, deltaZ = 0f;
        if (d.X > 1e-12f) { stepX = 1; nextX = (gmin.X + (cx + 1) * cell - o.X) * inv.X; deltaX = cell * inv.X; }
        else if (d.X < -1e-12f) { stepX = -1; nextX = (gmin.X + cx * cell - o.X) * inv.X; deltaX = -cell * inv.X; }
        if (d.Z > 1e-12f) { stepZ = 1; nextZ = (gmin.Z + (cz + 1) * cell - o.Z) * inv.Z; deltaZ = cell * inv.Z; }
        else if (d.Z < -1e-12f) { stepZ = -1; nextZ = (gmin.Z + cz * cell - o.Z) * inv.Z; deltaZ = -cell * inv.Z; }

        var ix = Vector256.Create(inv.X); var iy = Vector256.Create(inv.Y); var iz = Vector256.Create(inv.Z);
        var ox = Vector256.Create(o.X); var oy = Vector256.Create(o.Y); var oz = Vector256.Create(o.Z);
        ref float box0 = ref MemoryMarshal.GetArrayDataReference(boxes);
        ref int first0 = ref MemoryMarshal.GetArrayDataReference(cellFirst);
        ref int live0 = ref MemoryMarshal.GetArrayDataReference(batchLive);
        ref int item0 = ref MemoryMarshal.GetArrayDataReference(laneItem);
        Span<float> near8 = stackalloc float[8];
        ref float nearRef = ref MemoryMarshal.GetReference(near8);
        while (true)
        {
            int c = cz * nx + cx;
            int bEnd = Unsafe.Add(ref first0, c + 1);
            for (int b = Unsafe.Add(ref first0, c); b < bEnd; b++)
            {
                int live = Unsafe.Add(ref live0, b);
                if ((live & 0xFF) == 0) continue;
                uint m = Batch(ref Unsafe.Add(ref box0, b * 48), ox, oy, oz, ix, iy, iz, tMax, out var near) & (uint)live;
                if (m == 0) continue;
                near.StoreUnsafe(ref nearRef);
                do
                {
                    int k = BitOperations.TrailingZeroCount(m);
                    m &= m - 1;
                    tMax = visitor.Hit(Unsafe.Add(ref item0, b * 8 + k), Unsafe.Add(ref nearRef, k), (live & (1 << (k + 8))) != 0, tMax);
                } while (m != 0);
            }
            // every hit before this cell's far side has been seen
            if (nextX < nextZ)
            {
                if (nextX >= tMax) return;
                cx += stepX;
                if ((uint)cx >= (uint)nx) return;
                nextX += deltaX;
            }
            else
            {
                if (nextZ >= tMax) return;
                cz += stepZ;
                if ((uint)cz >= (uint)nz) return;
                nextZ += deltaZ;
            }
        }
    }
}
