/*
 * Turns a capsule's local settings into the world-space piece that ray casts and contacts use;
 * each setter calls MarkChanged, so the next EnsureShape sees a new paramVersion and reruns
 * ComputeShape.
 */
using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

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
        // The larger cross-axis scale sets the radius, so the section stays round: direction 1,
        // radius 0.5 and scale (1, 1, 3) give r = 1.5.
        float r = MathF.Abs(radius_) * across;
        // Half the scaled height less one cap: at unit scale, height 2 and radius 0.5 leave 0.5. A
        // height under twice r clamps to 0, which makes a sphere.
        float halfCore = MathF.Max(0f, MathF.Abs(height_) * along * 0.5f - r);
        var c = Vector3.Transform(center_, t.localToWorldMatrix);
        // Only rotation is applied, keeping the axis at unit length, because halfCore already
        // carries the scale.
        var axis = Vector3.Transform(axisLocal, t.rotation);
        prim = Prim.Capsule(c - axis * halfCore, c + axis * halfCore, r);
        prim.GetBounds(out boundsMin, out boundsMax);
        shapeKind = ColliderShape.Capsule;
    }
}
