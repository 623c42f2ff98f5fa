using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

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
