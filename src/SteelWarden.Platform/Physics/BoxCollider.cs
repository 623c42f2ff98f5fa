/*
 * Turns a box given by centre and size in an object's own coordinates into the world-space
 * primitive, bounds and shape kind, worked out from the transform.
 */
using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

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
        // A negative size or scale still gives positive half extents.
        var half = Vector3.Abs(size_ * t.lossyScale) * 0.5f;
        prim = Prim.Box(Vector3.Transform(center_, m), t.rotation, half);
        var e = Geometry.BoxExtents(prim.ax, prim.ay, prim.az, half);
        boundsMin = prim.a - e; boundsMax = prim.a + e;
        shapeKind = Aligned(prim.ax) && Aligned(prim.ay) && Aligned(prim.az) ? ColliderShape.AlignedBox : ColliderShape.Box;
    }

    /// <summary>
    /// True for a unit axis within about 0.08 degrees of a world axis, pointing either way.
    /// </summary>
    static bool Aligned(Vector3 a) => MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.999999f;
}
