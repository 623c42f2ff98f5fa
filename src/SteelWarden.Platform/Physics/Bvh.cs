/*
 * Finds the items whose boxes meet a ray or a query box by walking a binary tree of enclosing
 * boxes, and leaves any exact test to a struct visitor that gets the item's index. A build goes in
 * order: Reset, SetItem for each index, then Build, which splits the items top down. When items
 * move, Refit or UpdateItem recomputes node boxes but keeps the tree's structure and the grouping
 * of the items. The arrays are kept between builds, and the queries read the same nodes that
 * building and refitting write.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SteelWarden.Platform.Physics;

/// <summary>Tests one item of a bounding volume tree against a ray; may shorten <c>tMax</c> to the nearest hit so far.</summary>
internal interface IBvhRayLeaf { void Hit(int item, ref float tMax); }

/// <summary>Visits one item whose box overlaps the query box.</summary>
internal interface IBvhBoxLeaf { void Visit(int item); }

/// <summary>A bounding volume tree over item boxes (the static colliders of a world, or the triangles of a mesh).
/// Built with a binned surface-area split; refitted in place when items move.</summary>
[SkipLocalsInit]
internal sealed class Bvh
{
    internal struct Node
    {
        public Vector3 min;
        /// <summary>Leaf: first entry in <see cref="order"/>. Inner node: index of the left child (the right one follows it).</summary>
        public int start;
        public Vector3 max;
        /// <summary>Items in a leaf; 0 for an inner node.</summary>
        public int count;
    }

    /// <summary>
    /// The depth limit also sizes the query stacks. A ray walk defers at most one sibling per level
    /// (40), and a box query holds at most 41 entries, so MaxDepth + 8 = 48 slots suffice.
    /// </summary>
    const int MaxDepth = 40, Bins = 12;
    readonly int LeafSize;

    /// <summary>
    /// Children are added in pairs after their parent, so a child's index is higher than its
    /// parent's; Refit depends on this.
    /// </summary>
    Node[] nodes = Array.Empty<Node>();
    int nodeCount;
    /// <summary>
    /// Item indices, permuted by the build so that each leaf owns one contiguous run.
    /// </summary>
    int[] order = Array.Empty<int>();
    /// <summary>
    /// The way up for UpdateItem: the parent of each node (-1 for the root) and the leaf that holds
    /// each item.
    /// </summary>
    int[] parentOf = Array.Empty<int>(), leafOf = Array.Empty<int>();
    Vector3[] itemMin = Array.Empty<Vector3>(), itemMax = Array.Empty<Vector3>();
    int itemCount;

    public Bvh(int leafSize = 2) { LeafSize = leafSize; }

    public int ItemCount => itemCount;
    public int NodeCount => nodeCount;

    /// <summary>Starts a build over <paramref name="count"/> items; set each one's box, then call <see cref="Build"/>.</summary>
    public void Reset(int count)
    {
        itemCount = count;
        // These four arrays grow together, so one length check covers them. Growing drops the old
        // boxes, hence each item has to be set again after a Reset.
        if (itemMin.Length < count) { itemMin = new Vector3[count]; itemMax = new Vector3[count]; order = new int[count]; leafOf = new int[count]; }
        // A binary tree with one item per leaf has 2 * count - 1 nodes, so this is enough and
        // building never has to reallocate.
        if (nodes.Length < Math.Max(1, 2 * count)) { nodes = new Node[Math.Max(1, 2 * count)]; parentOf = new int[nodes.Length]; }
        // With no nodes, queries return at once until Build has run.
        nodeCount = 0;
    }

    /// <summary>
    /// Only stores the box; the nodes don't reflect it until Build or Refit.
    /// </summary>
    public void SetItem(int i, Vector3 min, Vector3 max) { itemMin[i] = min; itemMax[i] = max; }

    public void Build()
    {
        nodeCount = 0;
        if (itemCount == 0) return;
        for (int i = 0; i < itemCount; i++) order[i] = i;
        nodeCount = 1;
        parentOf[0] = -1;
        BuildNode(0, 0, itemCount, 0);
    }

    /// <summary>Recomputes every node's box from the items' current boxes (after <see cref="SetItem"/> on moved items).</summary>
    public void Refit()
    {
        // Backwards, so that both children are up to date before their parent merges them.
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node n = ref nodes[i];
            if (n.count > 0)
            {
                Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
                for (int k = n.start; k < n.start + n.count; k++) { int it = order[k]; mn = Vector3.Min(mn, itemMin[it]); mx = Vector3.Max(mx, itemMax[it]); }
                n.min = mn; n.max = mx;
            }
            else
            {
                ref Node l = ref nodes[n.start];
                ref Node r = ref nodes[n.start + 1];
                n.min = Vector3.Min(l.min, r.min); n.max = Vector3.Max(l.max, r.max);
            }
        }
    }

    /// <summary>Gives one item a new box and refits only the nodes above it.</summary>
    public void UpdateItem(int i, Vector3 min, Vector3 max)
    {
        itemMin[i] = min; itemMax[i] = max;
        // Climbs from the item's leaf and ends past the root, whose parent is -1.
        for (int ni = leafOf[i]; ni >= 0; ni = parentOf[ni])
        {
            ref Node n = ref nodes[ni];
            Vector3 mn, mx;
            if (n.count > 0)
            {
                mn = new(float.MaxValue); mx = new(float.MinValue);
                // Merged afresh from all the leaf's items rather than grown by the new box, so
                // that the leaf can shrink too.
                for (int k = n.start; k < n.start + n.count; k++) { int it = order[k]; mn = Vector3.Min(mn, itemMin[it]); mx = Vector3.Max(mx, itemMax[it]); }
            }
            else
            {
                mn = Vector3.Min(nodes[n.start].min, nodes[n.start + 1].min);
                mx = Vector3.Max(nodes[n.start].max, nodes[n.start + 1].max);
            }
            if (mn == n.min && mx == n.max) break; // nothing above changes
            n.min = mn; n.max = mx;
        }
    }

    /// <summary>
    /// Fills node ni, already reserved by the caller, over order[start .. start + count), then
    /// recurses into two halves of that range.
    /// </summary>
    void BuildNode(int ni, int start, int count, int depth)
    {
        // cmn and cmx bound the item centres, not the boxes: items are binned by centre, so the
        // bins need to span just those.
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue), cmn = new(float.MaxValue), cmx = new(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            int it = order[k];
            mn = Vector3.Min(mn, itemMin[it]); mx = Vector3.Max(mx, itemMax[it]);
            var c = (itemMin[it] + itemMax[it]) * 0.5f;
            cmn = Vector3.Min(cmn, c); cmx = Vector3.Max(cmx, c);
        }
        // This reference stays valid through the recursion because the node array isn't replaced
        // during a build.
        ref Node node = ref nodes[ni];
        node.min = mn; node.max = mx;
        // At the depth limit a leaf may hold more than LeafSize items.
        if (count <= LeafSize || depth >= MaxDepth)
        {
            node.start = start; node.count = count;
            for (int k = start; k < start + count; k++) leafOf[order[k]] = ni;
            return;
        }

        Vector3 ext = cmx - cmn;
        // Fallback when no axis gives a split, as when all centres coincide: halve the range by
        // position, so that the recursion still makes progress.
        int leftCount = count / 2;
        int bestAxis = -1, bestSplit = -1;
        float bestCost = float.MaxValue, bestLo = 0f, bestScale = 0f;
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins], binMax = stackalloc Vector3[Bins];
        Span<float> leftCost = stackalloc float[Bins];
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = axis == 0 ? cmn.X : axis == 1 ? cmn.Y : cmn.Z;
            float span = axis == 0 ? ext.X : axis == 1 ? ext.Y : ext.Z;
            // The centres hardly differ along this axis, and dividing by such a span would give a
            // huge or infinite scale.
            if (span < 1e-6f) continue;
            // The buffers are reused for each axis, and SkipLocalsInit means stackalloc memory
            // can't be relied on to start at zero.
            binCount.Clear();
            for (int b = 0; b < Bins; b++) { binMin[b] = new(float.MaxValue); binMax[b] = new(float.MinValue); }
            float scale = Bins / span;
            for (int k = start; k < start + count; k++)
            {
                int it = order[k];
                int b = BinOf(itemMin[it], itemMax[it], axis, lo, scale);
                binCount[b]++; binMin[b] = Vector3.Min(binMin[b], itemMin[it]); binMax[b] = Vector3.Max(binMax[b], itemMax[it]);
            }
            Vector3 amn = new(float.MaxValue), amx = new(float.MinValue);
            int acc = 0;
            // Left to right: leftCost[b] becomes the item count times the area of bins 0 to b.
            // While no item has been met the bounds are still inverted, so the cost is set to 0
            // instead.
            for (int b = 0; b < Bins - 1; b++)
            {
                acc += binCount[b];
                if (binCount[b] > 0) { amn = Vector3.Min(amn, binMin[b]); amx = Vector3.Max(amx, binMax[b]); }
                leftCost[b] = acc == 0 ? 0f : acc * Area(amn, amx);
            }
            amn = new(float.MaxValue); amx = new(float.MinValue); acc = 0;
            // Right to left, adding the cost of bins b and up to that of the bins below b. With 3
            // items of area 4 on the left and 5 of area 2 on the right, the cost is 3 * 4 + 5 * 2
            // = 22.
            for (int b = Bins - 1; b > 0; b--)
            {
                acc += binCount[b];
                if (binCount[b] > 0) { amn = Vector3.Min(amn, binMin[b]); amx = Vector3.Max(amx, binMax[b]); }
                float cost = leftCost[b - 1] + (acc == 0 ? 0f : acc * Area(amn, amx));
                // Only splits with items on both sides count.
                if (acc > 0 && acc < count && cost < bestCost) { bestCost = cost; bestSplit = b; bestAxis = axis; bestLo = lo; bestScale = scale; }
            }
        }
        if (bestAxis >= 0)
        {
            int i = start, j = start + count - 1;
            // Partitions in place. After a swap i stays put, since the item brought in from the
            // end hasn't been looked at yet. BinOf gets the same lo and scale as in the counting,
            // so items land on the side they were costed for.
            while (i <= j)
            {
                int it = order[i];
                if (BinOf(itemMin[it], itemMax[it], bestAxis, bestLo, bestScale) < bestSplit) i++;
                else { order[i] = order[j]; order[j] = it; j--; }
            }
            leftCount = i - start;
            if (leftCount == 0 || leftCount == count) leftCount = count / 2;
        }
        // Both children are reserved before either subtree is built, which keeps them adjacent:
        // start alone then locates the pair.
        int left = nodeCount;
        nodeCount += 2;
        node.start = left; node.count = 0;
        parentOf[left] = ni; parentOf[left + 1] = ni;
        BuildNode(left, start, leftCount, depth + 1);
        BuildNode(left + 1, start + leftCount, count - leftCount, depth + 1);
    }

    static int BinOf(Vector3 min, Vector3 max, int axis, float lo, float scale)
    {
        float c = axis == 0 ? (min.X + max.X) * 0.5f : axis == 1 ? (min.Y + max.Y) * 0.5f : (min.Z + max.Z) * 0.5f;
        // With lo = 2 and a span of 6 the scale is 12 / 6 = 2: a centre at 5 falls in bin 6, and
        // one at the far end, 8, gives 12 and is clamped to 11.
        int b = (int)((c - lo) * scale);
        return b < 0 ? 0 : b >= Bins ? Bins - 1 : b;
    }

    static float Area(Vector3 mn, Vector3 mx)
    {
        var d = mx - mn;
        // Half the surface area; the missing factor 2 is common to all costs and doesn't alter
        // their order.
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Reciprocal direction for the slab tests, with no infinities or NaNs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Inverse(Vector3 d) => new(
        1f / (MathF.Abs(d.X) < 1e-30f ? 1e-30f : d.X),
        1f / (MathF.Abs(d.Y) < 1e-30f ? 1e-30f : d.Y),
        1f / (MathF.Abs(d.Z) < 1e-30f ? 1e-30f : d.Z));

    /// <summary>Entry distance of a ray into a box, or false when it misses it within [0, tMax].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float tMax, out float tEnter)
    {
        // A negative direction swaps the near and far planes, hence the Min and Max. For a box
        // from 2 to 4 along a ray from 0 with direction 1, entry is 2 and exit 4; a tMax of 1.5
        // cuts the exit to 1.5, a miss. An origin inside the box enters at 0.
        Vector3 t1 = (min - o) * inv, t2 = (max - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, tMax));
        return tEnter <= tExit;
    }

    /// <summary>Front-to-back walk of the nodes a ray passes, handing each item of a reached leaf to the visitor.</summary>
    public void Raycast<T>(ref T visitor, Vector3 o, Vector3 dir, float tMax) where T : struct, IBvhRayLeaf
    {
        if (nodeCount == 0) return;
        Vector3 inv = Inverse(dir);
        var nodes = this.nodes;
        var order = this.order;
        if (!Slab(nodes[0].min, nodes[0].max, o, inv, tMax, out _)) return;
        Span<int> stack = stackalloc int[MaxDepth + 8];
        Span<float> stackT = stackalloc float[MaxDepth + 8];
        int sp = 0, ni = 0;
        while (true)
        {
            ref Node n = ref nodes[ni];
            if (n.count > 0)
            {
                int end = n.start + n.count;
                // The visitor may lower tMax here, which prunes the rest of the walk.
                for (int k = n.start; k < end; k++) visitor.Hit(order[k], ref tMax);
            }
            else
            {
                int l = n.start, r = l + 1;
                bool hl = Slab(nodes[l].min, nodes[l].max, o, inv, tMax, out float tl);
                bool hr = Slab(nodes[r].min, nodes[r].max, o, inv, tMax, out float tr);
                if (hl)
                {
                    if (hr)
                    {
                        // Goes into the nearer child first and defers the farther one with its
                        // entry distance; a hit in the nearer may rule the other out.
                        if (tr < tl) { (l, r) = (r, l); (tl, tr) = (tr, tl); }
                        stack[sp] = r; stackT[sp] = tr; sp++;
                    }
                    ni = l;
                    continue;
                }
                if (hr) { ni = r; continue; }
            }
            while (true)
            {
                if (sp == 0) return;
                sp--;
                // A deferred node is dropped if a hit found since then lies closer than its entry.
                if (stackT[sp] <= tMax) { ni = stack[sp]; break; }
            }
        }
    }

    /// <summary>Hands every item whose box overlaps [min, max] to the visitor.</summary>
    public void Query<T>(ref T visitor, Vector3 min, Vector3 max) where T : struct, IBvhBoxLeaf
    {
        if (nodeCount == 0) return;
        var nodes = this.nodes;
        Span<int> stack = stackalloc int[MaxDepth + 8];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node n = ref nodes[stack[--sp]];
            // Strict comparisons, so boxes that merely touch count as overlapping.
            if (n.min.X > max.X || n.max.X < min.X || n.min.Y > max.Y || n.max.Y < min.Y || n.min.Z > max.Z || n.max.Z < min.Z) continue;
            if (n.count > 0)
            {
                for (int k = n.start; k < n.start + n.count; k++)
                {
                    int it = order[k];
                    Vector3 a = itemMin[it], b = itemMax[it];
                    // The leaf's box encloses all its items, so overlapping it doesn't prove that
                    // this one overlaps.
                    if (a.X > max.X || b.X < min.X || a.Y > max.Y || b.Y < min.Y || a.Z > max.Z || b.Z < min.Z) continue;
                    visitor.Visit(it);
                }
            }
            else { stack[sp++] = n.start; stack[sp++] = n.start + 1; }
        }
    }
}
