/*
 * Makes an indexed triangle list usable for rays, contacts and closest-point queries. EnsureLocal
 * caches the arrays and builds a tree of triangle boxes in local coordinates; ComputeShape calls
 * it, then stores the two matrices, the oriented box and the world bounds. RayMesh and AddPieces
 * only read that state, so ComputeShape must have run after the last change to the mesh or the
 * transform. Queries are moved into local space to walk the tree, and the triangles found are
 * moved back to world space.
 */
using System;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.Physics;

/// <summary>A triangle surface: <see cref="vertices"/> in the object's own coordinates and <see cref="triangles"/> as index
/// triples, or those of <see cref="sharedMesh"/>. Rays hit either side of a triangle. Attached to a body, it collides as the
/// oriented box around its vertices; without one, other colliders touch its triangles. Attached or <see cref="convex"/>, it is
/// a solid for rays: one that starts inside its box does not hit it.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? sharedMesh_;
    [SerializeField] Vector3[]? vertices_;
    [SerializeField] int[]? triangles_;
    public bool convex;

    public Mesh? sharedMesh { get => sharedMesh_; set { sharedMesh_ = value; MarkChanged(); } }
    public Vector3[] vertices
    {
        get => sharedMesh_?.vertices ?? vertices_ ?? Array.Empty<Vector3>();
        set { vertices_ = value; sharedMesh_ = null; MarkChanged(); }
    }
    public int[] triangles
    {
        get => sharedMesh_?.triangles ?? triangles_ ?? Array.Empty<int>();
        set { triangles_ = value; sharedMesh_ = null; MarkChanged(); }
    }

    // local-space data, rebuilt when the arrays change
    Vector3[]? builtVerts;
    int[]? builtTris;
    int builtMeshVersion = -1;
    readonly Bvh tree = new();
    Vector3 localMin, localMax;
    Matrix4x4 toWorld = Matrix4x4.Identity, toLocal = Matrix4x4.Identity;

    void EnsureLocal()
    {
        var v = vertices; var tr = triangles;
        int mv = sharedMesh_?.version ?? 0;
        // Arrays are compared by reference and the mesh by its version, so elements overwritten in
        // place in an own array don't cause a rebuild; assigning a different array does.
        if (ReferenceEquals(v, builtVerts) && ReferenceEquals(tr, builtTris) && mv == builtMeshVersion) return;
        builtVerts = v; builtTris = tr; builtMeshVersion = mv;
        int triCount = tr.Length / 3;
        tree.Reset(triCount);
        localMin = new Vector3(float.MaxValue); localMax = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++) { localMin = Vector3.Min(localMin, v[i]); localMax = Vector3.Max(localMax, v[i]); }
        // Without vertices the loop leaves min above max; a zero box at the origin keeps the
        // centre and half sizes finite.
        if (v.Length == 0) { localMin = localMax = Vector3.Zero; }
        for (int i = 0; i < triCount; i++)
        {
            // A triangle with a bad index still takes its slot, with an inverted box, so that tree
            // item i stays triangle i.
            if (!TryTriangle(i, out var a, out var b, out var c)) { tree.SetItem(i, new Vector3(float.MaxValue), new Vector3(float.MinValue)); continue; }
            tree.SetItem(i, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
        }
        tree.Build();
    }

    bool TryTriangle(int i, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var v = builtVerts!; var tr = builtTris!;
        int ia = tr[3 * i], ib = tr[3 * i + 1], ic = tr[3 * i + 2];
        // Cast to uint, a negative index becomes huge (-1 is 4294967295), so one comparison
        // catches both ends of the range.
        if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) { a = b = c = default; return false; }
        a = v[ia]; b = v[ib]; c = v[ic];
        return true;
    }

    internal override void ComputeShape(Transform t)
    {
        EnsureLocal();
        toWorld = t.localToWorldMatrix;
        // A zero scale on an axis makes the matrix singular; identity then replaces the failed
        // inverse.
        if (!Matrix4x4.Invert(toWorld, out toLocal)) toLocal = Matrix4x4.Identity;
        var s = Vector3.Abs(t.lossyScale);
        var lc = (localMin + localMax) * 0.5f;
        // Half sizes take the absolute scale, so mirroring can't make them negative. Local x from
        // -1 to 3 at scale 2 gives centre 2 and half size 4, which is -2 to 6 for an unrotated
        // object at the origin.
        prim = Prim.Box(Vector3.Transform(lc, toWorld), t.rotation, (localMax - localMin) * 0.5f * s);
        var e = Geometry.BoxExtents(prim.ax, prim.ay, prim.az, prim.half);
        boundsMin = prim.a - e; boundsMax = prim.a + e;
        shapeKind = ColliderShape.Mesh;
    }

    struct TriRay : IBvhRayLeaf
    {
        public MeshCollider m;
        public Vector3 o, d;
        public int best;
        public float bestT;
        public void Hit(int item, ref float tMax)
        {
            if (!m.TryTriangle(item, out var a, out var b, out var c)) return;
            // Lowering tMax makes later triangles count only when nearer, so best ends as the
            // nearest one.
            if (Geometry.RayTriangle(o, d, tMax, a, b, c, out float t)) { tMax = t; best = item; bestT = t; }
        }
    }

    internal override bool RayMesh(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        // In local coordinates with an unnormalised direction the ray parameter stays the world distance.
        var v = new TriRay { m = this, o = Vector3.Transform(o, toLocal), d = Vector3.TransformNormal(d, toLocal), best = -1 };
        t = 0f; n = default;
        // a convex or attached mesh is a solid, like the other shapes: a ray from inside it does not hit it
        if ((convex || body is not null) && v.o.X >= localMin.X && v.o.Y >= localMin.Y && v.o.Z >= localMin.Z
            && v.o.X <= localMax.X && v.o.Y <= localMax.Y && v.o.Z <= localMax.Z) return false;
        tree.Raycast(ref v, v.o, v.d, maxT);
        t = v.bestT; n = default;
        if (v.best < 0) return false;
        TryTriangle(v.best, out var a, out var b, out var c);
        // The normal comes from the world corners, since a local normal carried over by the matrix
        // would tilt under uneven scale.
        Vector3 wa = Vector3.Transform(a, toWorld), wb = Vector3.Transform(b, toWorld), wc = Vector3.Transform(c, toWorld);
        var fn = Vector3.Cross(wb - wa, wc - wa);
        n = fn.LengthSquared() > 1e-20f ? Vector3.Normalize(fn) : -d;
        // Both sides can be hit, so the normal is turned to face against the ray whatever the
        // winding.
        if (Vector3.Dot(n, d) > 0f) n = -n;
        return true;
    }

    struct TriCollect : IBvhBoxLeaf
    {
        public MeshCollider m;
        public PrimList into;
        public void Visit(int item)
        {
            if (!m.TryTriangle(item, out var a, out var b, out var c)) return;
            var wa = Vector3.Transform(a, m.toWorld); var wb = Vector3.Transform(b, m.toWorld); var wc = Vector3.Transform(c, m.toWorld);
            if (Vector3.Cross(wb - wa, wc - wa).LengthSquared() < 1e-16f) return;
            into.Add(Prim.Triangle(wa, wb, wc), m);
        }
    }

    internal override void AddPieces(Vector3 min, Vector3 max, PrimList into)
    {
        if (body is not null) { into.Add(prim, this); return; }
        // the query box in local coordinates (the box around its transformed corners)
        Vector3 lmin = new(float.MaxValue), lmax = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the corner: 5 is binary 101, so max.X, min.Y, max.Z.
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var l = Vector3.Transform(p, toLocal);
            lmin = Vector3.Min(lmin, l); lmax = Vector3.Max(lmax, l);
        }
        var v = new TriCollect { m = this, into = into };
        tree.Query(ref v, lmin, lmax);
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        // Goes through the triangles one by one rather than by the tree, in world space because
        // uneven scale would change which point is nearest. With no valid triangle the result is p
        // itself.
        EnsureLocal();
        Vector3 best = p; float bestD = float.MaxValue;
        int triCount = builtTris!.Length / 3;
        for (int i = 0; i < triCount; i++)
        {
            if (!TryTriangle(i, out var a, out var b, out var c)) continue;
            var q = Geometry.PointTriangle(p, Vector3.Transform(a, toWorld), Vector3.Transform(b, toWorld), Vector3.Transform(c, toWorld));
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
