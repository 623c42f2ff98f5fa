using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>The physics of one engine: live colliders and bodies, ray and shape queries, the fixed step that moves
/// bodies, and trigger reports. Colliders without a body are static and kept in a bounding volume tree that follows
/// them when they move (checked on every query through their transforms' version counters).</summary>
public sealed class PhysicsWorld : EngineSystem
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers. Off: rays pass through them.</summary>
    public bool queriesHitTriggers;
    /// <summary>Gap that moving bodies keep from what they touch, in metres.</summary>
    public float contactOffset = 0.01f;
    /// <summary>Sliding friction of resting contacts (share of the normal push that brakes sideways motion).</summary>
    public float friction = 0.6f;
    /// <summary>Furthest a body is pushed out of an overlap in one step, in metres.</summary>
    public float maxDepenetration = 0.2f;

    const float OverlapEps = 1e-4f;

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    int nextId = 1;
    bool membershipDirty, staticParamsDirty;

    // static colliders: slot i of these arrays is item i of the tree
    Collider[] statics = Array.Empty<Collider>();
    Transform[] staticTransforms = Array.Empty<Transform>();
    int[] staticVersions = Array.Empty<int>();
    Vector3[] staticBuiltCentre = Array.Empty<Vector3>();
    int staticCount;
    readonly Bvh staticTree = new(leafSize: 1);
    // rays go through the grid; statics that moved since it was built are tested one by one
    readonly RayGrid staticGrid = new();
    Vector3[] staticMin = Array.Empty<Vector3>(), staticMax = Array.Empty<Vector3>();
    bool[] staticExact = Array.Empty<bool>(), staticMover = Array.Empty<bool>();
    int[] movers = Array.Empty<int>();
    int moverCount;
    const int MaxMovers = 8;
    int seenMoved = int.MinValue, seenMovedDynamics = int.MinValue;
    bool dynamicParamsDirty;
    bool rebuildPending;

    // colliders attached to bodies, and their boxes in batches of eight for rays
    Collider[] dynamics = Array.Empty<Collider>();
    int dynamicCount;
    float[] dynamicBoxes = Array.Empty<float>();

    // scratch
    readonly PrimList bodyPieces = new(), candidates = new(), queryPieces = new();
    int[] staticHits = new int[64];
    int staticHitCount;
    Collider[] hitScratch = new Collider[64];

    // trigger pairs of the last step and of this one
    Dictionary<long, (Collider a, Collider b)> pairsBefore = new(), pairsNow = new();
    readonly List<(Collider a, Collider b, int kind)> triggerEvents = new();

    /// <summary>Every live collider (for bakes and tools; do not change it).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    // ================================================================ registration

    internal void AddCollider(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.worldIndex = colliders.Count;
        if (c.id == 0) c.id = nextId++;
        colliders.Add(c);
        membershipDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        int i = c.worldIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        c.world = null; c.worldIndex = -1; c.body = null; c.staticSlot = -1;
        membershipDirty = true;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        b.worldIndex = bodies.Count;
        bodies.Add(b);
        membershipDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.world != this) return;
        int i = b.worldIndex, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].worldIndex = i;
        bodies.RemoveAt(last);
        b.world = null; b.worldIndex = -1;
        b.colliders.Clear();
        membershipDirty = true;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.staticSlot >= 0) staticParamsDirty = true;
        else dynamicParamsDirty = true;
    }

    internal void EnsureMembership()
    {
        if (membershipDirty) RebuildMembership();
    }

    /// <summary>Sorts the colliders into static and attached ones and rebuilds the static tree.</summary>
    void RebuildMembership()
    {
        membershipDirty = false;
        for (int i = 0; i < bodies.Count; i++) bodies[i].colliders.Clear();
        int n = colliders.Count;
        if (statics.Length < n)
        {
            int cap = Math.Max(n, statics.Length * 2);
            statics = new Collider[cap]; staticTransforms = new Transform[cap]; staticVersions = new int[cap]; staticBuiltCentre = new Vector3[cap];
            staticMin = new Vector3[cap]; staticMax = new Vector3[cap]; staticExact = new bool[cap]; staticMover = new bool[cap]; movers = new int[cap];
        }
        if (dynamics.Length < n) dynamics = new Collider[Math.Max(n, dynamics.Length * 2)];
        Array.Clear(statics, 0, staticCount);
        Array.Clear(staticTransforms, 0, staticCount);
        Array.Clear(dynamics, 0, dynamicCount);
        staticCount = dynamicCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            var rb = c.FindBody();
            if (rb is not null && rb.world != this) rb = null;
            c.body = rb;
            c.bodyParentSeen = c.transform.parent;
            c.EnsureShape();
            if (rb is not null)
            {
                c.staticSlot = -1;
                rb.colliders.Add(c);
                dynamics[dynamicCount++] = c;
            }
            else
            {
                c.staticSlot = staticCount;
                statics[staticCount] = c;
                staticTransforms[staticCount] = c.transform;
                staticVersions[staticCount] = c.shapeTransformVersion;
                staticCount++;
            }
        }
        BuildStaticTree();
    }

    void BuildStaticTree()
    {
        rebuildPending = false;
        staticTree.Reset(staticCount);
        for (int i = 0; i < staticCount; i++)
        {
            var c = statics[i];
            staticTree.SetItem(i, c.boundsMin, c.boundsMax);
            staticBuiltCentre[i] = (c.boundsMin + c.boundsMax) * 0.5f;
        }
        staticTree.Build();
        BuildGrid();
    }

    void BuildGrid()
    {
        for (int i = 0; i < staticCount; i++)
        {
            var c = statics[i];
            staticMin[i] = c.boundsMin; staticMax[i] = c.boundsMax;
            staticExact[i] = c.shapeKind == ColliderShape.AlignedBox;
            staticMover[i] = false;
        }
        moverCount = 0;
        staticGrid.Build(staticCount, staticMin, staticMax, staticExact);
    }

    /// <summary>Brings the static set up to date: membership, then any static collider whose transform or settings changed.</summary>
    internal void Validate()
    {
        if (membershipDirty) RebuildMembership();
        if (!staticParamsDirty && Transform.anyMoved == seenMoved) return; // nothing on this thread moved since the last look
        seenMoved = Transform.anyMoved;
        RefreshStatics();
    }

    void RefreshStatics()
    {
        bool checkParams = staticParamsDirty;
        staticParamsDirty = false;
        int moved = 0;
        var ts = staticTransforms; var vs = staticVersions;
        for (int i = 0; i < staticCount; i++)
        {
            var t = ts[i];
            if (t.version == vs[i] && !checkParams) continue;
            var c = statics[i];
            if (t.version == vs[i] && c.paramVersion == c.shapeParamVersion) continue;
            staticVersions[i] = t.version;
            if (!ReferenceEquals(t.parent, c.bodyParentSeen))
            {
                c.bodyParentSeen = t.parent;
                if (c.FindBody() is { } rb && rb.world == this) membershipDirty = true;
            }
            c.EnsureShape();
            if (Vector3.DistanceSquared((c.boundsMin + c.boundsMax) * 0.5f, staticBuiltCentre[i]) > 1f) rebuildPending = true;
            if (++moved <= 32) staticTree.UpdateItem(i, c.boundsMin, c.boundsMax);
            else staticTree.SetItem(i, c.boundsMin, c.boundsMax);
            if (!staticMover[i])
            {
                staticMover[i] = true;
                movers[moverCount++] = i;
                staticGrid.Disable(i);
            }
        }
        if (membershipDirty) { RebuildMembership(); return; }
        if (rebuildPending) BuildStaticTree();
        else if (moverCount > MaxMovers) BuildGrid();
        else if (moved > 32)
        {
            // many moved at once: set the rest and refit the whole tree
            for (int i = 0; i < staticCount; i++) staticTree.SetItem(i, statics[i].boundsMin, statics[i].boundsMax);
            staticTree.Refit();
        }
    }

    /// <summary>Attached colliders: shape up to date, and a change of parent re-sorts the world.</summary>
    void RefreshDynamics()
    {
        if (!membershipDirty && !dynamicParamsDirty && Transform.anyMoved == seenMovedDynamics) return;
        seenMovedDynamics = Transform.anyMoved;
        dynamicParamsDirty = false;
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            if (!ReferenceEquals(c.transform.parent, c.bodyParentSeen)) { membershipDirty = true; break; }
        }
        if (membershipDirty) RebuildMembership();
        int batches = (dynamicCount + 7) >> 3;
        if (dynamicBoxes.Length < batches * 48) dynamicBoxes = new float[Math.Max(batches, 2) * 2 * 48];
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            c.EnsureShape();
            int at = (i >> 3) * 48 + (i & 7);
            dynamicBoxes[at] = c.boundsMin.X; dynamicBoxes[at + 8] = c.boundsMin.Y; dynamicBoxes[at + 16] = c.boundsMin.Z;
            dynamicBoxes[at + 24] = c.boundsMax.X; dynamicBoxes[at + 32] = c.boundsMax.Y; dynamicBoxes[at + 40] = c.boundsMax.Z;
        }
    }

    /// <summary>The attached colliders a ray meets before <paramref name="tMax"/>: the nearest of them, if nearer.</summary>
    void RaycastDynamics(ref NearestRay v, float tMax)
    {
        if (dynamicCount == 0) return;
        var ix = System.Runtime.Intrinsics.Vector256.Create(v.inv.X); var iy = System.Runtime.Intrinsics.Vector256.Create(v.inv.Y); var iz = System.Runtime.Intrinsics.Vector256.Create(v.inv.Z);
        var ox = System.Runtime.Intrinsics.Vector256.Create(v.o.X); var oy = System.Runtime.Intrinsics.Vector256.Create(v.o.Y); var oz = System.Runtime.Intrinsics.Vector256.Create(v.o.Z);
        ref float box0 = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(dynamicBoxes);
        for (int b = 0; b * 8 < dynamicCount; b++)
        {
            uint m = RayGrid.Batch(ref System.Runtime.CompilerServices.Unsafe.Add(ref box0, b * 48), ox, oy, oz, ix, iy, iz, tMax, out _);
            int left = dynamicCount - b * 8;
            if (left < 8) m &= (1u << left) - 1u;
            while (m != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                var c = dynamics[b * 8 + k];
                if (!Passes(c, v.mask, v.triggers)) continue;
                if (c.RayTest(v.o, v.d, v.inv, tMax, out float t, out var n)) { tMax = t; v.best = c; v.bestT = t; v.bestN = n; }
            }
        }
    }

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
        public float bestT;
        public Vector3 bestN;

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
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / len;
        Validate();
        RefreshDynamics();
        var v = new NearestRay
        {
            statics = statics, o = origin, d = d, inv = Bvh.Inverse(d), mask = layerMask,
            triggers = HitsTriggers(queryTriggerInteraction), bestT = maxDistance,
        };
        staticGrid.Raycast(ref v, origin, d, maxDistance);
        float tMax = v.bestT;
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
        float gx = MathF.Abs(p.X - (d.X > 0f ? min.X : max.X));
        float gy = MathF.Abs(p.Y - (d.Y > 0f ? min.Y : max.Y));
        float gz = MathF.Abs(p.Z - (d.Z > 0f ? min.Z : max.Z));
        if (d.X == 0f) gx = float.MaxValue;
        if (d.Y == 0f) gy = float.MaxValue;
        if (d.Z == 0f) gz = float.MaxValue;
        if (gx <= gy && gx <= gz) return new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f);
        if (gy <= gz) return new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f);
        return new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f);
    }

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

    static bool BoxesOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax)
        => amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    /// <summary>Whether a piece overlaps a collider.</summary>
    bool Overlaps(in Prim p, Vector3 pmin, Vector3 pmax, Collider c)
    {
        if (!BoxesOverlap(pmin, pmax, c.boundsMin, c.boundsMax)) return false;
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
        Array.Clear(hitScratch, 0, n);
        return r;
    }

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
        float dist = float.IsPositiveInfinity(maxDistance) ? 1e5f : maxDistance;
        Vector3 move = d * dist;
        Validate();
        RefreshDynamics();
        bool triggers = HitsTriggers(q);
        p.GetBounds(out var pmin, out var pmax);
        Vector3 smin = Vector3.Min(pmin, pmin + move), smax = Vector3.Max(pmax, pmax + move);
        candidates.Clear();
        QueryStatics(smin, smax);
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
        float best = 2f;
        for (int i = 0; i < candidates.count; i++)
        {
            if (!Geometry.Sweep(p, move, candidates.items[i], 1e-4f, out float toi, out var n, out var point, out float startSep)) continue;
            if (startSep < 0f || toi >= best) continue;
            best = toi;
            hit.collider_ = candidates.owners[i]; hit.normal = n; hit.point = point; hit.distance = toi * dist;
        }
        return hit.collider_ is not null;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Sphere(origin, radius), direction, out hit, maxDistance, layerMask, q);

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Capsule(point1, point2, radius), direction, out hit, maxDistance, layerMask, q);

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => CastPiece(Prim.Box(center, orientation, Vector3.Abs(halfExtents)), direction, out hit, maxDistance, layerMask, q);

    // ================================================================ the step

    protected internal override void PhysicsStep(float dt)
    {
        Validate();
        RefreshDynamics();
        for (int i = 0; i < bodies.Count; i++) StepBody(bodies[i], dt);
    }

    static Vector3 FreezeAxes(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
        => new((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);
    static Vector3 FreezePos(Vector3 v, RigidbodyConstraints c)
        => c == 0 ? v : FreezeAxes(v, c, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
    static Vector3 FreezeRot(Vector3 v, RigidbodyConstraints c)
        => c == 0 ? v : FreezeAxes(v, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);

    void StepBody(Rigidbody b, float dt)
    {
        var t = b.transform;
        if (b.IsSleeping() && !b.hasMove && !b.hasRotate) { b.ClearAccumulators(); return; }
        bool dyn = !b.isKinematic;
        var cons = b.constraints;
        Vector3 v = b.velocity, w = b.angularVelocity;
        Vector3 disp = Vector3.Zero;
        if (dyn)
        {
            float invMass = b.mass > 1e-6f ? 1f / b.mass : 1f;
            if (b.useGravity) v += gravity * dt;
            v += (b.force * invMass + b.acceleration) * dt + b.deltaV;
            if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
            v = FreezePos(v, cons);
            w += b.torque * dt + b.deltaW;
            if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
            w = FreezeRot(w, cons);
            disp = v * dt;
        }
        b.ClearAccumulators();

        if (b.hasRotate) t.rotation = b.rotateTarget;
        else if (dyn && w.LengthSquared() > 1e-12f)
        {
            float angle = w.Length() * dt;
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.rotation);
        }
        Vector3 move = Vector3.Zero;
        if (b.hasMove)
        {
            move = b.moveTarget - t.position;
            if (dyn) move = FreezePos(move, cons);
        }
        b.hasMove = b.hasRotate = false;

        // the body's solid pieces
        bodyPieces.Clear();
        var cols = b.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger || !c.registeredLive) continue;
            c.EnsureShape();
            bodyPieces.Add(c.prim, c);
        }
        Vector3 total = disp + move;
        if (!dyn && total == Vector3.Zero) return;
        if (bodyPieces.count == 0 || !b.detectCollisions)
        {
            if (total != Vector3.Zero) t.position += total;
            b.SetVelocityFromStep(v, w);
            return;
        }

        Vector3 bmin = bodyPieces.mins[0], bmax = bodyPieces.maxs[0];
        for (int i = 1; i < bodyPieces.count; i++) { bmin = Vector3.Min(bmin, bodyPieces.mins[i]); bmax = Vector3.Max(bmax, bodyPieces.maxs[i]); }
        float reach = total.Length() + (b.stepOffset > 0f ? b.stepOffset : 0f) + 2f * contactOffset;
        GatherObstacles(b, bmin - new Vector3(reach), bmax + new Vector3(reach));

        bool grounded = false;
        float groundPush = 0f;
        Vector3 offset;
        if (dyn && b.stepOffset > 0f && move.LengthSquared() > 1e-12f)
        {
            // the body's own fall and the script's move apart, so a blocked move may climb a low step
            offset = Slide(Vector3.Zero, disp, ref v, dyn, ref grounded, ref groundPush);
            offset = MoveWithStep(offset, move, b.stepOffset, ref v, ref grounded, ref groundPush);
        }
        else offset = Slide(Vector3.Zero, total, ref v, dyn, ref grounded, ref groundPush);
        if (dyn) offset = Depenetrate(offset, cons, ref v, ref grounded);

        if (dyn && grounded)
        {
            // sliding friction of the resting contact, and rolling comes to a stop
            var vt = new Vector3(v.X, 0f, v.Z);
            float speed = vt.Length();
            float brake = friction * groundPush;
            if (speed <= brake) { v.X = 0f; v.Z = 0f; }
            else v -= vt * (brake / speed);
            w *= 0.8f;
            if (w.LengthSquared() < 1e-6f) w = Vector3.Zero;
        }
        if (offset != Vector3.Zero) t.position += offset;
        b.SetVelocityFromStep(v, w);
    }

    /// <summary>Solid pieces of everything near the moving body that it may meet, into <see cref="candidates"/>.</summary>
    void GatherObstacles(Rigidbody self, Vector3 min, Vector3 max)
    {
        candidates.Clear();
        QueryStatics(min, max);
        for (int k = 0; k < staticHitCount; k++)
        {
            var c = statics[staticHits[k]];
            if (!c.isTrigger) c.AddPieces(min, max, candidates);
        }
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            if (c.body == self || c.isTrigger || c.body is { detectCollisions: false }) continue;
            c.EnsureShape();
            if (BoxesOverlap(min, max, c.boundsMin, c.boundsMax)) c.AddPieces(min, max, candidates);
        }
    }

    /// <summary>Earliest contact of the body's pieces (placed at <paramref name="offset"/>) moving by <paramref name="move"/>.</summary>
    bool FirstContact(Vector3 offset, Vector3 move, out float toi, out Vector3 normal)
    {
        toi = 1f; normal = default;
        bool hit = false;
        for (int i = 0; i < bodyPieces.count; i++)
        {
            var p = bodyPieces.items[i];
            p.Translate(offset);
            Vector3 pmin = bodyPieces.mins[i] + offset, pmax = bodyPieces.maxs[i] + offset;
            Vector3 smin = Vector3.Min(pmin, pmin + move) - new Vector3(contactOffset), smax = Vector3.Max(pmax, pmax + move) + new Vector3(contactOffset);
            for (int k = 0; k < candidates.count; k++)
            {
                if (!BoxesOverlap(smin, smax, candidates.mins[k], candidates.maxs[k])) continue;
                if (!Geometry.Sweep(p, move, candidates.items[k], contactOffset, out float t, out var n, out _, out _)) continue;
                if (t < toi || !hit) { toi = t; normal = n; hit = true; }
            }
        }
        return hit;
    }

    /// <summary>Collide and slide: moves as far as the way is free, then along the surfaces met. Returns the new offset.</summary>
    Vector3 Slide(Vector3 offset, Vector3 remaining, ref Vector3 v, bool dyn, ref bool grounded, ref float groundPush)
    {
        Vector3 lastN = default;
        bool hadPlane = false;
        for (int iter = 0; iter < 6 && remaining.LengthSquared() > 1e-14f; iter++)
        {
            if (!FirstContact(offset, remaining, out float toi, out var n)) { offset += remaining; break; }
            offset += remaining * toi;
            remaining *= 1f - toi;
            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            if (hadPlane && Vector3.Dot(remaining, lastN) < -1e-7f)
            {
                // wedged between two surfaces: go along their crease
                var crease = Vector3.Cross(lastN, n);
                remaining = crease.LengthSquared() > 1e-12f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            lastN = n; hadPlane = true;
            if (n.Y > 0.5f) grounded = true;
            if (dyn)
            {
                float vn = Vector3.Dot(v, n);
                if (vn < 0f)
                {
                    v -= n * vn;
                    if (n.Y > 0.5f) groundPush += -vn;
                }
            }
        }
        return offset;
    }

    /// <summary>A scripted move of a dynamic body: slide; when a low obstacle cut it short, try stepping over it.</summary>
    Vector3 MoveWithStep(Vector3 offset, Vector3 move, float step, ref Vector3 v, ref bool grounded, ref float groundPush)
    {
        bool g0 = grounded; float gp0 = groundPush; Vector3 v0 = v;
        Vector3 flat = Slide(offset, move, ref v, true, ref grounded, ref groundPush);
        var horiz = new Vector3(move.X, 0f, move.Z);
        float want = horiz.Length();
        if (want < 1e-6f || !g0) return flat;
        var got = flat - offset;
        float made = Vector3.Dot(new Vector3(got.X, 0f, got.Z), horiz / want);
        if (made >= want * 0.9f) return flat;

        // up, across, down
        bool g1 = false; float gp1 = 0f; Vector3 v1 = v0;
        Vector3 up = Slide(offset, new Vector3(0f, step, 0f), ref v1, false, ref g1, ref gp1);
        Vector3 across = Slide(up, horiz, ref v1, false, ref g1, ref gp1);
        bool landed = false; float gp2 = 0f;
        Vector3 down = Slide(across, new Vector3(0f, -(up.Y - offset.Y) - contactOffset, 0f), ref v1, false, ref landed, ref gp2);
        var stepGot = down - offset;
        float stepMade = Vector3.Dot(new Vector3(stepGot.X, 0f, stepGot.Z), horiz / want);
        if (!landed || stepMade <= made + 1e-4f || stepGot.Y < 1e-3f) return flat;
        grounded = true; groundPush = gp0; v = v0;
        if (v.Y < 0f) v.Y = 0f;
        return down;
    }

    /// <summary>Pushes the body out of anything it overlaps, at most <see cref="maxDepenetration"/> a step.</summary>
    Vector3 Depenetrate(Vector3 offset, RigidbodyConstraints cons, ref Vector3 v, ref bool grounded)
    {
        float budget = maxDepenetration;
        for (int pass = 0; pass < 3 && budget > 0f; pass++)
        {
            bool any = false;
            for (int i = 0; i < bodyPieces.count; i++)
            {
                Vector3 pmin = bodyPieces.mins[i] + offset, pmax = bodyPieces.maxs[i] + offset;
                for (int k = 0; k < candidates.count; k++)
                {
                    if (!BoxesOverlap(pmin, pmax, candidates.mins[k], candidates.maxs[k])) continue;
                    var p = bodyPieces.items[i];
                    p.Translate(offset);
                    float sep = Geometry.Contact(p, candidates.items[k], out var n, out _);
                    if (sep >= -1e-3f) continue;
                    float push = MathF.Min(-sep + contactOffset * 0.5f, budget);
                    var d = FreezePos(n * push, cons);
                    if (d == Vector3.Zero) continue;
                    offset += d;
                    budget -= push;
                    pmin += d; pmax += d;
                    any = true;
                    if (n.Y > 0.5f) grounded = true;
                    float vn = Vector3.Dot(v, n);
                    if (vn < 0f) v -= n * vn;
                    if (budget <= 0f) return offset;
                }
            }
            if (!any) break;
        }
        return offset;
    }

    // ================================================================ triggers

    static long PairKey(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    bool CollidersOverlap(Collider a, Collider b)
    {
        if (!BoxesOverlap(a.boundsMin, a.boundsMax, b.boundsMin, b.boundsMax)) return false;
        bodyPieces.Clear();
        Vector3 omin = Vector3.Max(a.boundsMin, b.boundsMin) - new Vector3(OverlapEps), omax = Vector3.Min(a.boundsMax, b.boundsMax) + new Vector3(OverlapEps);
        a.AddPieces(omin, omax, bodyPieces);
        queryPieces.Clear();
        b.AddPieces(omin, omax, queryPieces);
        for (int i = 0; i < bodyPieces.count; i++)
        {
            var p = bodyPieces.items[i];
            for (int k = 0; k < queryPieces.count; k++)
                if (Geometry.Contact(p, queryPieces.items[k], out _, out _) < -OverlapEps) return true;
        }
        return false;
    }

    protected internal override void AfterPhysicsStep(float dt)
    {
        Validate();
        RefreshDynamics();
        (pairsBefore, pairsNow) = (pairsNow, pairsBefore);
        pairsNow.Clear();
        for (int i = 0; i < dynamicCount; i++)
        {
            var d = dynamics[i];
            QueryStatics(d.boundsMin, d.boundsMax);
            for (int k = 0; k < staticHitCount; k++)
            {
                var s = statics[staticHits[k]];
                if ((d.isTrigger || s.isTrigger) && CollidersOverlap(d, s)) pairsNow[PairKey(d, s)] = (d, s);
            }
            for (int j = i + 1; j < dynamicCount; j++)
            {
                var e = dynamics[j];
                if (e.body == d.body || !(d.isTrigger || e.isTrigger)) continue;
                if (CollidersOverlap(d, e)) pairsNow[PairKey(d, e)] = (d, e);
            }
        }
        if (pairsNow.Count == 0 && pairsBefore.Count == 0) return;

        triggerEvents.Clear();
        foreach (var kv in pairsNow)
        {
            if (!pairsBefore.ContainsKey(kv.Key)) triggerEvents.Add((kv.Value.a, kv.Value.b, 0));
            triggerEvents.Add((kv.Value.a, kv.Value.b, 1));
        }
        foreach (var kv in pairsBefore)
            if (!pairsNow.ContainsKey(kv.Key)) triggerEvents.Add((kv.Value.a, kv.Value.b, 2));

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (a, b, kind) = triggerEvents[i];
            if (kind != 2 && (!a.registeredLive || !b.registeredLive)) continue;
            Report(a, b, kind);
            Report(b, a, kind);
        }
        triggerEvents.Clear();
    }

    /// <summary>Tells the scripts of <paramref name="self"/>'s object, and of its body's object, about <paramref name="other"/>.</summary>
    static void Report(Collider self, Collider other, int kind)
    {
        var go = self.gameObject;
        SendTo(go, kind, other);
        var rb = self.body;
        if (rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, kind, other);
    }

    static void SendTo(GameObject go, int kind, Collider other)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MonoBehaviour mb) TriggerHooks.Send(mb, kind, other);
    }

    protected internal override void SceneUnloading()
    {
        pairsBefore.Clear();
        pairsNow.Clear();
    }
}
