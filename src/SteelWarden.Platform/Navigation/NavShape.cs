using System;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

internal enum NavShapeKind : byte { Box, Sphere, Capsule, Triangle }

/// <summary>One piece of scene geometry in world space, as the walk-mesh bake and the agents' blocking test see it:
/// an oriented box, a ball, a capsule or a triangle of a mesh.</summary>
internal struct NavShape
{
    public NavShapeKind kind;
    /// <summary>Box or ball centre; capsule end; triangle corner.</summary>
    public Vector3 a;
    /// <summary>Capsule end; triangle corner.</summary>
    public Vector3 b;
    /// <summary>Triangle corner.</summary>
    public Vector3 c;
    /// <summary>Box axes (unit) and half extents along them.</summary>
    public Vector3 ax, ay, az, half;
    public float radius;
    /// <summary>Shapes the walk mesh as an obstacle over its whole height and never counts as floor (geometry placed
    /// only to keep the robot out of somewhere).</summary>
    public bool carve;

    public static NavShape Box(Vector3 center, Quaternion rotation, Vector3 size) => new()
    {
        kind = NavShapeKind.Box, a = center, half = Vector3.Abs(size) * 0.5f,
        ax = Vector3.Transform(Vector3.UnitX, rotation), ay = Vector3.Transform(Vector3.UnitY, rotation), az = Vector3.Transform(Vector3.UnitZ, rotation),
    };
    /// <summary>An axis-aligned box between two corners.</summary>
    public static NavShape Aligned(Vector3 min, Vector3 max) => Box((min + max) * 0.5f, Quaternion.Identity, max - min);
    public static NavShape Sphere(Vector3 center, float r) => new() { kind = NavShapeKind.Sphere, a = center, b = center, radius = r };
    public static NavShape Capsule(Vector3 p0, Vector3 p1, float r) => new() { kind = NavShapeKind.Capsule, a = p0, b = p1, radius = r };
    public static NavShape Triangle(Vector3 p0, Vector3 p1, Vector3 p2) => new() { kind = NavShapeKind.Triangle, a = p0, b = p1, c = p2 };

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (kind)
        {
            case NavShapeKind.Box:
                var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
                min = a - e; max = a + e; break;
            case NavShapeKind.Triangle:
                min = Vector3.Min(a, Vector3.Min(b, c)); max = Vector3.Max(a, Vector3.Max(b, c)); break;
            default:
                var r = new Vector3(radius);
                min = Vector3.Min(a, b) - r; max = Vector3.Max(a, b) + r; break;
        }
    }

    /// <summary>Can this piece be stood on (a box or a triangle that is not carving)?</summary>
    public readonly bool CanBeFloor => !carve && (kind == NavShapeKind.Box || kind == NavShapeKind.Triangle);

    /// <summary>Where a vertical line through (x, z) runs inside the piece (boxes and triangles).</summary>
    public readonly bool VerticalSpan(float x, float z, out float lo, out float hi)
    {
        lo = hi = 0f;
        if (kind == NavShapeKind.Box)
        {
            // slab test of the line (x, t, z) in the box's own axes
            var o = new Vector3(x, 0f, z) - a;
            float tlo = float.NegativeInfinity, thi = float.PositiveInfinity;
            if (!Slab(Vector3.Dot(o, ax), ax.Y, half.X, ref tlo, ref thi)) return false;
            if (!Slab(Vector3.Dot(o, ay), ay.Y, half.Y, ref tlo, ref thi)) return false;
            if (!Slab(Vector3.Dot(o, az), az.Y, half.Z, ref tlo, ref thi)) return false;
            lo = tlo; hi = thi;
            return true;
        }
        if (kind == NavShapeKind.Triangle)
        {
            // barycentric coordinates of (x, z) in the triangle seen from above
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) return false;
            float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w = 1f - u - v;
            const float e = -1e-5f;
            if (u < e || v < e || w < e) return false;
            lo = hi = u * a.Y + v * b.Y + w * c.Y;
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
