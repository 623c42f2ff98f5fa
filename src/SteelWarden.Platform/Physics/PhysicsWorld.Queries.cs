/*
 * Answers ray casts, overlap checks and sweeps against the world's colliders. Once its arguments
 * pass, a query runs Validate and RefreshDynamics, then searches the statics through a grid
 * (nearest ray) or a tree (everything else), and after that the dynamics. Passes filters by layer
 * and trigger before a collider's exact test. Overlaps funnel into OverlapPiece and sweeps into
 * CastPiece, both working on a Prim built from the arguments. The scratch lists staticHits,
 * hitScratch, queryPieces and candidates belong to the world and are reused, so their contents
 * last only until the next query.
 */
using System;
using System.Numerics;

namespace SteelWarden.Platform.Physics;

/// <summary>Ray casts and shape queries: overlaps, checks and sweeps.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The attached colliders a ray meets before <paramref name="tMax"/>: the nearest of them, if nearer.</summary>
    void RaycastDynamics(ref NearestRay v, float tMax)
    {
        if (dynamicCount == 0) return;
        // The ray is copied into all eight lanes, so that one Batch call tests eight boxes.
        var ix = System.Runtime.Intrinsics.Vector256.Create(v.inv.X); var iy = System.Runtime.Intrinsics.Vector256.Create(v.inv.Y); var iz = System.Runtime.Intrinsics.Vector256.Create(v.inv.Z);
        var ox = System.Runtime.Intrinsics.Vector256.Create(v.o.X); var oy = System.Runtime.Intrinsics.Vector256.Create(v.o.Y); var oz = System.Runtime.Intrinsics.Vector256.Create(v.o.Z);
        ref float box0 = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(dynamicBoxes);
        // Boxes lie in blocks of eight, 8 x 6 = 48 floats each, read through a ref without bounds
        // checks; dynamicBoxes must therefore hold whole blocks. Ten colliders take two blocks, 96
        // floats.
        for (int b = 0; b * 8 < dynamicCount; b++)
        {
            uint m = RayGrid.Batch(ref System.Runtime.CompilerServices.Unsafe.Add(ref box0, b * 48), ox, oy, oz, ix, iy, iz, tMax, out _);
            int left = dynamicCount - b * 8;
            // The last block may be part full: with 10 colliders, block 1 has left = 2 and keeps
            // only bits 0 and 1, so slots past dynamicCount are not used.
            if (left < 8) m &= (1u << left) - 1u;
            while (m != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                var c = dynamics[b * 8 + k];
                if (!Passes(c, v.mask, v.triggers)) continue;
                // m was made with the tMax of the start of the block; passing the current tMax
                // keeps a farther collider from replacing a nearer one found since.
                if (c.RayTest(v.o, v.d, v.inv, tMax, out float t, out var n)) { tMax = t; v.best = c; v.bestT = t; v.bestN = n; }
            }
        }
    }

    /// <summary>
    /// An explicit choice wins over queriesHitTriggers; a value other than Collide and UseGlobal
    /// gives false.
    /// </summary>
    bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Passes(Collider c, int mask, bool triggers)
        => (!c.isTrigger || triggers) && (mask & (1 << c.gameObject.layer)) != 0;

    // ================================================================ rays

    struct NearestRay : IGridRayLeaf
    {
        public Collider[] statics;
        public Vector3 o, d, inv;
        public int mask;
        public bool triggers;
        public Collider? best;
        /// <summary>
        /// Starts as the query's maximum distance, so it serves as the limit for the next search
        /// stage even when nothing was hit.
        /// </summary>
        public float bestT;
        /// <summary>
        /// Zero stands for a hit on an exact box whose normal is still to be worked out.
        /// </summary>
        public Vector3 bestN;

        /// <summary>
        /// Returns the new limit for the grid walk: the hit distance when the item is taken, the
        /// unchanged tMax otherwise.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public float Hit(int item, float tEnter, bool exact, float tMax)
        {
            if (tEnter > tMax) return tMax;
            var c = statics[item];
            if (!exact) return Other(c, tMax);
            // the box is the collider itself: its entry is the hit (the normal is found once, for the nearest)
            if (tEnter < 0f || (c.isTrigger && !triggers) || (mask & (1 << c.gameObject.layer)) == 0) return tMax;
            best = c; bestT = tEnter; bestN = default;
            return tEnter;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public float Other(Collider c, float tMax)
        {
            if (!Passes(c, mask, triggers)) return tMax;
            if (c.RayTest(o, d, inv, tMax, out float t, out var n)) { best = c; bestT = t; bestN = n; return t; }
            return tMax;
        }
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also turn away NaN, for which a plain len <= 1e-12f would be
        // false.
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / len;
        // Both run before v takes its copy of the statics reference, since a call that replaced
        // the array would leave v with the old one.
        Validate();
        RefreshDynamics();
        var v = new NearestRay
        {
            statics = statics, o = origin, d = d, inv = Bvh.Inverse(d), mask = layerMask,
            triggers = HitsTriggers(queryTriggerInteraction), bestT = maxDistance,
        };
        staticGrid.Raycast(ref v, origin, d, maxDistance);
        float tMax = v.bestT;
        // Movers are slots of statics that are tested here one by one, each by its box first. They
        // start from the limit the grid left, so only a nearer one can win.
        for (int m = 0; m < moverCount; m++)
        {
            var c = statics[movers[m]];
            if (!Passes(c, layerMask, v.triggers) || !Bvh.Slab(c.boundsMin, c.boundsMax, origin, v.inv, tMax, out _)) continue;
            tMax = v.Other(c, tMax);
        }
        RaycastDynamics(ref v, tMax);
        if (v.best is null) return false;
        if (v.bestN == default) v.bestN = BoxFace(v.best.boundsMin, v.best.boundsMax, origin + d * v.bestT, d);
        hit.collider_ = v.best;
        hit.distance = v.bestT;
        hit.point = origin + d * v.bestT;
        hit.normal = v.bestN;
        return true;
    }

    /// <summary>The face of an axis-aligned box that a ray going along <paramref name="d"/> entered at <paramref name="p"/>.</summary>
    static Vector3 BoxFace(Vector3 min, Vector3 max, Vector3 p, Vector3 d)
    {
        // Distance from p to the one face per axis the ray can enter by; the smallest gap marks
        // the face. In a box from 0 to 1 with d = (0.6,0.8,0) and p = (0.3,0,0.5), gx is 0.3 and
        // gy is 0, so the normal is (0,-1,0).
        float gx = MathF.Abs(p.X - (d.X > 0f ? min.X : max.X));
        float gy = MathF.Abs(p.Y - (d.Y > 0f ? min.Y : max.Y));
        float gz = MathF.Abs(p.Z - (d.Z > 0f ? min.Z : max.Z));
        // Without movement along an axis its faces can't be entered, so even a gap of 0 there must
        // not win.
        if (d.X == 0f) gx = float.MaxValue;
        if (d.Y == 0f) gy = float.MaxValue;
        if (d.Z == 0f) gz = float.MaxValue;
        // On an edge or corner the gaps tie, and X wins over Y, Y over Z.
        if (gx <= gy && gx <= gz) return new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f);
        if (gy <= gz) return new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f);
        return new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f);
    }

    /// <summary>
    /// Collects hits in the caller's array and leaves tMax alone, so the tree walk keeps its full
    /// range instead of closing in on the nearest.
    /// </summary>
    struct AllRay : IBvhRayLeaf
    {
        public Collider[] statics;
        public Vector3 o, d, inv;
        public int mask;
        public bool triggers;
        public float maxT;
        public RaycastHit[] results;
        public int count;
        public void Hit(int item, ref float tMax)
        {
            var c = statics[item];
            // Once results is full the rest are skipped, so which hits are kept depends on the
            // walk's order, not on distance.
            if (count >= results.Length || !Passes(c, mask, triggers)) return;
            if (c.RayTest(o, d, inv, maxT, out float t, out var n))
                results[count++] = new RaycastHit { collider_ = c, distance = t, point = o + d * t, normal = n };
        }
    }

    /// <summary>Every collider along the ray (in no particular order), up to the length of <paramref name="results"/>.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || results.Length == 0) return 0;
        Vector3 d = direction / len;
        Validate();
        RefreshDynamics();
        var v = new AllRay
        {
            statics = statics, o = origin, d = d, inv = Bvh.Inverse(d), mask = layerMask,
            triggers = HitsTriggers(queryTriggerInteraction), maxT = maxDistance, results = results,
        };
        staticTree.Raycast(ref v, origin, d, maxDistance);
        for (int i = 0; i < dynamicCount && v.count < results.Length; i++)
        {
            var c = dynamics[i];
            if (!Passes(c, layerMask, v.triggers)) continue;
            if (c.RayTest(origin, d, v.inv, maxDistance, out float t, out var n))
                results[v.count++] = new RaycastHit { collider_ = c, distance = t, point = origin + d * t, normal = n };
        }
        return v.count;
    }

    // ================================================================ shape queries

    struct CollectStatics : IBvhBoxLeaf
    {
        public PhysicsWorld w;
        public void Visit(int item)
        {
            // Doubles the scratch array when full; staticHits must start non-empty, as 0 doubled
            // stays 0.
            if (w.staticHitCount == w.staticHits.Length) Array.Resize(ref w.staticHits, w.staticHits.Length * 2);
            w.staticHits[w.staticHitCount++] = item;
        }
    }

    /// <summary>Static slots whose boxes overlap [min, max], into <see cref="staticHits"/>.</summary>
    void QueryStatics(Vector3 min, Vector3 max)
    {
        staticHitCount = 0;
        var v = new CollectStatics { w = this };
        staticTree.Query(ref v, min, max);
    }

    /// <summary>
    /// Boxes that only touch count as overlapping, so this coarse test doesn't reject a contact at
    /// the edge.
    /// </summary>
    static bool BoxesOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax)
        => amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    /// <summary>Whether a piece overlaps a collider.</summary>
    bool Overlaps(in Prim p, Vector3 pmin, Vector3 pmax, Collider c)
    {
        if (!BoxesOverlap(pmin, pmax, c.boundsMin, c.boundsMax)) return false;
        // One collider can add several pieces, as an unattached mesh does with its triangles. The
        // first whose separation is below -OverlapEps settles the answer.
        queryPieces.Clear();
        c.AddPieces(pmin, pmax, queryPieces);
        for (int i = 0; i < queryPieces.count; i++)
            if (Geometry.Contact(p, queryPieces.items[i], out _, out _) < -OverlapEps) return true;
        return false;
    }

    /// <summary>Colliders overlapping a piece, into <see cref="hitScratch"/> (or the caller's array); returns how many.</summary>
    int OverlapPiece(in Prim p, int layerMask, QueryTriggerInteraction q, Collider[]? into, bool firstOnly)
    {
        Validate();
        RefreshDynamics();
        bool triggers = HitsTriggers(q);
        p.GetBounds(out var pmin, out var pmax);
        int count = 0;
        QueryStatics(pmin, pmax);
        for (int k = 0; k < staticHitCount; k++)
        {
            var c = statics[staticHits[k]];
            if (!Passes(c, layerMask, triggers) || !Overlaps(p, pmin, pmax, c)) continue;
            // False from Add means the caller's array is full, and count already includes c if it
            // got the last slot: with length 2, the second Add returns false and 2 is returned.
            if (!Add(c)) return count;
            if (firstOnly) return count;
        }
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            if (!Passes(c, layerMask, triggers) || !Overlaps(p, pmin, pmax, c)) continue;
            if (!Add(c)) return count;
            if (firstOnly) return count;
        }
        return count;

        // With no caller array hits go to hitScratch, which grows and so never stops the search.
        bool Add(Collider c)
        {
            if (into is null)
            {
                if (count == hitScratch.Length) Array.Resize(ref hitScratch, count * 2);
                hitScratch[count++] = c;
                return true;
            }
            if (count == into.Length) return false;
            into[count++] = c;
            return count < into.Length;
        }
    }

    Collider[] CopyHits(int n)
    {
        var r = new Collider[n];
        Array.Copy(hitScratch, r, n);
        // Clears the used slots, so that the scratch array doesn't keep colliders alive after the
        // query.
        Array.Clear(hitScratch, 0, n);
        return r;
    }

    /// <summary>
    /// firstOnly ends the search at the first overlap, so the count is 0 or 1.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => OverlapPiece(Prim.Sphere(position, radius), layerMask, q, null, true) > 0;

    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => OverlapPiece(Prim.Capsule(start, end, radius), layerMask, q, null, true) > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => OverlapPiece(Prim.Box(center, orientation, Vector3.Abs(halfExtents)), layerMask, q, null, true) > 0;

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CopyHits(OverlapPiece(Prim.Sphere(position, radius), layerMask, q, null, false));

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => results.Length == 0 ? 0 : OverlapPiece(Prim.Sphere(position, radius), layerMask, q, results, false);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CopyHits(OverlapPiece(Prim.Box(center, orientation, Vector3.Abs(halfExtents)), layerMask, q, null, false));

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => results.Length == 0 ? 0 : OverlapPiece(Prim.Box(center, orientation, Vector3.Abs(halfExtents)), layerMask, q, results, false);

    public int OverlapCapsuleNonAlloc(Vector3 start, Vector3 end, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => results.Length == 0 ? 0 : OverlapPiece(Prim.Capsule(start, end, radius), layerMask, q, results, false);

    /// <summary>Sweeps a piece along a direction; the first collider it would touch (not those it overlaps at the start).</summary>
    bool CastPiece(in Prim p, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / len;
        // Infinity can't be used to sweep: infinity times a zero component of d is NaN. 1e5 serves
        // as a finite length.
        float dist = float.IsPositiveInfinity(maxDistance) ? 1e5f : maxDistance;
        Vector3 move = d * dist;
        Validate();
        RefreshDynamics();
        bool triggers = HitsTriggers(q);
        p.GetBounds(out var pmin, out var pmax);
        // Box around the whole path, for movement either way: x from -1 to 1 moved by 10 gives -1
        // to 11, moved by -10 gives -11 to 1.
        Vector3 smin = Vector3.Min(pmin, pmin + move), smax = Vector3.Max(pmax, pmax + move);
        candidates.Clear();
        QueryStatics(smin, smax);
        // AddPieces gets the swept box, so an unattached mesh adds only triangles near the path,
        // and the collider is passed along as owner of each piece.
        for (int k = 0; k < staticHitCount; k++)
        {
            var c = statics[staticHits[k]];
            if (Passes(c, layerMask, triggers)) c.AddPieces(smin, smax, candidates);
        }
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            if (Passes(c, layerMask, triggers) && BoxesOverlap(smin, smax, c.boundsMin, c.boundsMax)) c.AddPieces(smin, smax, candidates);
        }
        // toi is a fraction of move, so 2 lies beyond the end of the path at 1. A toi of 0.25 over
        // 40 units gives distance 10.
        float best = 2f;
        for (int i = 0; i < candidates.count; i++)
        {
            if (!Geometry.Sweep(p, move, candidates.items[i], 1e-4f, out float toi, out var n, out var point, out float startSep)) continue;
            // A negative start separation means the piece overlapped from the start and isn't a
            // hit. On equal toi the piece found first stays.
            if (startSep < 0f || toi >= best) continue;
            best = toi;
            hit.collider_ = candidates.owners[i]; hit.normal = n; hit.point = point; hit.distance = toi * dist;
        }
        return hit.collider_ is not null;
    }

    /// <summary>
    /// hit.distance is how far the sphere's centre travels before contact, not how far away
    /// hit.point is.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Sphere(origin, radius), direction, out hit, maxDistance, layerMask, q);

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Capsule(point1, point2, radius), direction, out hit, maxDistance, layerMask, q);

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Box(center, orientation, Vector3.Abs(halfExtents)), direction, out hit, maxDistance, layerMask, q);
}
