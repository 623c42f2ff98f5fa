using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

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
