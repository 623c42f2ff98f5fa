using System;
using System.Numerics;
using SteelWarden.Platform.Physics;

namespace SteelWarden.Platform.Navigation;

/// <summary>One piece of scene geometry in world space, as the walk-mesh bake and the agents' blocking test see it:
/// the physics' piece (an oriented box, a ball, a capsule or a triangle of a mesh) and whether it carves.</summary>
internal struct NavShape
{
    public Prim prim;
    /// <summary>Shapes the walk mesh as an obstacle over its whole height and never counts as floor (geometry placed
    /// only to keep the robot out of somewhere).</summary>
    public bool carve;

    public static NavShape Box(Vector3 center, Quaternion rotation, Vector3 size)
        => new() { prim = Prim.Box(center, rotation, Vector3.Abs(size) * 0.5f) };
    /// <summary>An axis-aligned box between two corners.</summary>
    public static NavShape Aligned(Vector3 min, Vector3 max) => Box((min + max) * 0.5f, Quaternion.Identity, max - min);
    public static NavShape Sphere(Vector3 center, float r) => new() { prim = Prim.Sphere(center, r) };
    public static NavShape Capsule(Vector3 p0, Vector3 p1, float r) => new() { prim = Prim.Capsule(p0, p1, r) };
    public static NavShape Triangle(Vector3 p0, Vector3 p1, Vector3 p2) => new() { prim = Prim.Triangle(p0, p1, p2) };

    public readonly void GetBounds(out Vector3 min, out Vector3 max) => prim.GetBounds(out min, out max);

    /// <summary>Can this piece be stood on (a box or a triangle that is not carving)?</summary>
    public readonly bool CanBeFloor => !carve && (prim.kind == PrimKind.Box || prim.kind == PrimKind.Triangle);

    /// <summary>Where a vertical line through (x, z) runs inside the piece (boxes and triangles).</summary>
    public readonly bool VerticalSpan(float x, float z, out float lo, out float hi)
    {
        lo = hi = 0f;
        ref readonly Prim p = ref prim;
        if (p.kind == PrimKind.Box)
        {
            // slab test of the line (x, t, z) in the box's own axes
            var o = new Vector3(x, 0f, z) - p.a;
            float tlo = float.NegativeInfinity, thi = float.PositiveInfinity;
            if (!Slab(Vector3.Dot(o, p.ax), p.ax.Y, p.half.X, ref tlo, ref thi)) return false;
            if (!Slab(Vector3.Dot(o, p.ay), p.ay.Y, p.half.Y, ref tlo, ref thi)) return false;
            if (!Slab(Vector3.Dot(o, p.az), p.az.Y, p.half.Z, ref tlo, ref thi)) return false;
            lo = tlo; hi = thi;
            return true;
        }
        if (p.kind == PrimKind.Triangle)
        {
            // barycentric coordinates of (x, z) in the triangle seen from above
            float d = (p.b.Z - p.c.Z) * (p.a.X - p.c.X) + (p.c.X - p.b.X) * (p.a.Z - p.c.Z);
            if (MathF.Abs(d) < 1e-9f) return false;
            float u = ((p.b.Z - p.c.Z) * (x - p.c.X) + (p.c.X - p.b.X) * (z - p.c.Z)) / d;
            float v = ((p.c.Z - p.a.Z) * (x - p.c.X) + (p.a.X - p.c.X) * (z - p.c.Z)) / d;
            float w = 1f - u - v;
            const float e = -1e-5f;
            if (u < e || v < e || w < e) return false;
            lo = hi = u * p.a.Y + v * p.b.Y + w * p.c.Y;
            return true;
        }
        return false;
    }

    static bool Slab(float o, float d, float h, ref float tlo, ref float thi)
    {
        if (MathF.Abs(d) < 1e-7f) return MathF.Abs(o) <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tlo) tlo = t1;
        if (t2 < thi) thi = t2;
        return tlo <= thi;
    }
}
