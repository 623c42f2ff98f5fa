using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>The physics of one engine: live colliders and bodies, ray and shape queries, the fixed step that moves
/// bodies, and trigger reports. Colliders without a body are static and kept in a bounding volume tree that follows
/// them when they move (checked on every query through their transforms' version counters). This file keeps the
/// membership and the indexes; the queries, the step and the triggers have a file each (PhysicsWorld.*.cs).</summary>
public sealed partial class PhysicsWorld : EngineSystem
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
}
