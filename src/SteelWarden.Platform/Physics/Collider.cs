namespace SteelWarden.Platform;

internal enum ColliderShape : byte { AlignedBox, Box, Sphere, Capsule, Mesh }

/// <summary>Base of every collider. A live collider (its object active, the collider enabled) takes part in ray casts,
/// contacts and trigger reports. It belongs to the nearest body on its object or an ancestor, or is static without one.
/// Size, centre and the transform (position, rotation, lossy scale) may change at any time.</summary>
public abstract class Collider : Component
{
    [SerializeField] bool enabled_ = true;
    /// <summary>A trigger blocks nothing and is skipped by ray casts (unless a query asks for triggers); it reports overlaps instead.</summary>
    public bool isTrigger;
    public bool enabled { get => enabled_; set { enabled_ = value; UpdateLive(); } }
    public override bool isLive => base.isLive && enabled_;

    // ---- world bookkeeping (PhysicsWorld)
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal int id;
    internal Rigidbody? body;
    internal Transform? bodyParentSeen;
    internal int staticSlot = -1;

    // ---- world-space shape, rebuilt when the transform or the settings changed
    internal int paramVersion;
    internal int shapeParamVersion = -1, shapeTransformVersion = -1;
    internal ColliderShape shapeKind;
    /// <summary>The collider as one convex piece (a mesh: its oriented local bounds).</summary>
    internal Prim prim;
    internal Vector3 boundsMin, boundsMax;

    /// <summary>The body this collider moves with: a Rigidbody on its object or the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (world is not null && registeredLive) { world.EnsureMembership(); return body; }
            return FindBody();
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds { get { EnsureShape(); return Bounds.FromMinMax(boundsMin, boundsMax); } }

    /// <summary>The point of the collider closest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureShape();
        return ClosestPointOnShape(position);
    }

    internal virtual Vector3 ClosestPointOnShape(Vector3 p) => Geometry.ClosestPoint(prim, p);

    /// <summary>Casts a ray against this collider alone, whatever its layer, trigger flag or enabled state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        EnsureShape();
        if (!RayTest(ray.origin, ray.direction, Bvh.Inverse(ray.direction), maxDistance, out float t, out var n)) return false;
        hit.collider_ = this; hit.distance = t; hit.point = ray.origin + ray.direction * t; hit.normal = n;
        return true;
    }

    internal Rigidbody? FindBody()
    {
        if (gameObject.destroyed) return null;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Brings the world-space shape up to date with the transform and the settings.</summary>
    internal void EnsureShape()
    {
        var t = transform;
        if (t.version == shapeTransformVersion && paramVersion == shapeParamVersion) return;
        shapeTransformVersion = t.version;
        shapeParamVersion = paramVersion;
        ComputeShape(t);
    }

    internal abstract void ComputeShape(Transform t);

    /// <summary>Ray (unit direction d) against the current shape; origins inside a solid shape do not hit it.</summary>
    internal bool RayTest(Vector3 o, Vector3 d, Vector3 inv, float maxT, out float t, out Vector3 n)
    {
        switch (shapeKind)
        {
            case ColliderShape.AlignedBox:
            {
                Vector3 t1 = (boundsMin - o) * inv, t2 = (boundsMax - o) * inv;
                Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
                float tn = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
                float tf = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
                t = tn;
                if (tn > tf || tn < 0f || tn > maxT) { n = default; return false; }
                n = lo.X == tn ? new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f)
                  : lo.Y == tn ? new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f)
                  : new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f);
                return true;
            }
            case ColliderShape.Box:
                return Geometry.RayBox(o, d, maxT, prim.a, prim.ax, prim.ay, prim.az, prim.half, out t, out n);
            case ColliderShape.Sphere:
                if (Geometry.RaySphere(o, d, maxT, prim.a, prim.radius, out t)) { n = Vector3.Normalize(o + d * t - prim.a); return true; }
                n = default; return false;
            case ColliderShape.Capsule:
                return Geometry.RayCapsule(o, d, maxT, prim.a, prim.b, prim.radius, out t, out n);
            default:
                return RayMesh(o, d, maxT, out t, out n);
        }
    }

    internal virtual bool RayMesh(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n) { t = 0f; n = default; return false; }

    /// <summary>Adds the convex pieces of this collider near [min, max] (a static mesh: its triangles there; anything else: one piece).</summary>
    internal virtual void AddPieces(Vector3 min, Vector3 max, PrimList into) => into.Add(prim, this);

    /// <summary>Call after changing a setting that alters the shape.</summary>
    protected void MarkChanged()
    {
        paramVersion++;
        world?.OnColliderChanged(this);
    }

    protected internal override void OnBecameLive() => gameObject.engine.Get<PhysicsWorld>().AddCollider(this);
    protected internal override void OnBecameDead() => world?.RemoveCollider(this);
    protected internal override void OnCloned() => paramVersion++;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own coordinates.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] Vector3 size_ = Vector3.One;

    public Vector3 center { get => center_; set { center_ = value; MarkChanged(); } }
    public Vector3 size { get => size_; set { size_ = value; MarkChanged(); } }

    internal override void ComputeShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        var half = Vector3.Abs(size_ * t.lossyScale) * 0.5f;
        prim = Prim.Box(Vector3.Transform(center_, m), t.rotation, half);
        var e = Geometry.BoxExtents(prim.ax, prim.ay, prim.az, half);
        boundsMin = prim.a - e; boundsMax = prim.a + e;
        shapeKind = Aligned(prim.ax) && Aligned(prim.ay) && Aligned(prim.az) ? ColliderShape.AlignedBox : ColliderShape.Box;
    }

    static bool Aligned(Vector3 a) => MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.999999f;
}

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] float radius_ = 0.5f;

    public Vector3 center { get => center_; set { center_ = value; MarkChanged(); } }
    public float radius { get => radius_; set { radius_ = value; MarkChanged(); } }

    internal override void ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        float r = MathF.Abs(radius_) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = Vector3.Transform(center_, t.localToWorldMatrix);
        prim = Prim.Sphere(c, r);
        boundsMin = c - new Vector3(r); boundsMax = c + new Vector3(r);
        shapeKind = ColliderShape.Sphere;
    }
}

/// <summary>A capsule of total <see cref="height"/> (end caps included) along the local axis <see cref="direction"/>
/// (0 x, 1 y, 2 z) around <see cref="center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] float radius_ = 0.5f;
    [SerializeField] float height_ = 2f;
    [SerializeField] int direction_ = 1;

    public Vector3 center { get => center_; set { center_ = value; MarkChanged(); } }
    public float radius { get => radius_; set { radius_ = value; MarkChanged(); } }
    public float height { get => height_; set { height_ = value; MarkChanged(); } }
    public int direction { get => direction_; set { direction_ = Math.Clamp(value, 0, 2); MarkChanged(); } }

    internal override void ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        Vector3 axisLocal;
        float along, across;
        switch (direction_)
        {
            case 0: axisLocal = Vector3.UnitX; along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axisLocal = Vector3.UnitZ; along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axisLocal = Vector3.UnitY; along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius_) * across;
        float halfCore = MathF.Max(0f, MathF.Abs(height_) * along * 0.5f - r);
        var c = Vector3.Transform(center_, t.localToWorldMatrix);
        var axis = Vector3.Transform(axisLocal, t.rotation);
        prim = Prim.Capsule(c - axis * halfCore, c + axis * halfCore, r);
        prim.GetBounds(out boundsMin, out boundsMax);
        shapeKind = ColliderShape.Capsule;
    }
}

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
        if (ReferenceEquals(v, builtVerts) && ReferenceEquals(tr, builtTris) && mv == builtMeshVersion) return;
        builtVerts = v; builtTris = tr; builtMeshVersion = mv;
        int triCount = tr.Length / 3;
        tree.Reset(triCount);
        localMin = new Vector3(float.MaxValue); localMax = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++) { localMin = Vector3.Min(localMin, v[i]); localMax = Vector3.Max(localMax, v[i]); }
        if (v.Length == 0) { localMin = localMax = Vector3.Zero; }
        for (int i = 0; i < triCount; i++)
        {
            if (!TryTriangle(i, out var a, out var b, out var c)) { tree.SetItem(i, new Vector3(float.MaxValue), new Vector3(float.MinValue)); continue; }
            tree.SetItem(i, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
        }
        tree.Build();
    }

    bool TryTriangle(int i, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var v = builtVerts!; var tr = builtTris!;
        int ia = tr[3 * i], ib = tr[3 * i + 1], ic = tr[3 * i + 2];
        if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) { a = b = c = default; return false; }
        a = v[ia]; b = v[ib]; c = v[ic];
        return true;
    }

    internal override void ComputeShape(Transform t)
    {
        EnsureLocal();
        toWorld = t.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out toLocal)) toLocal = Matrix4x4.Identity;
        var s = Vector3.Abs(t.lossyScale);
        var lc = (localMin + localMax) * 0.5f;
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
        Vector3 wa = Vector3.Transform(a, toWorld), wb = Vector3.Transform(b, toWorld), wc = Vector3.Transform(c, toWorld);
        var fn = Vector3.Cross(wb - wa, wc - wa);
        n = fn.LengthSquared() > 1e-20f ? Vector3.Normalize(fn) : -d;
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
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var l = Vector3.Transform(p, toLocal);
            lmin = Vector3.Min(lmin, l); lmax = Vector3.Max(lmax, l);
        }
        var v = new TriCollect { m = this, into = into };
        tree.Query(ref v, lmin, lmax);
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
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

/// <summary>A growable list of convex pieces with the collider each came from (scratch space of the world).</summary>
internal sealed class PrimList
{
    public Prim[] items = new Prim[32];
    public Collider[] owners = new Collider[32];
    public Vector3[] mins = new Vector3[32], maxs = new Vector3[32];
    public int count;

    public void Clear() => count = 0;

    public void Add(in Prim p, Collider owner)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2); Array.Resize(ref owners, count * 2);
            Array.Resize(ref mins, count * 2); Array.Resize(ref maxs, count * 2);
        }
        items[count] = p;
        owners[count] = owner;
        p.GetBounds(out mins[count], out maxs[count]);
        count++;
    }
}
