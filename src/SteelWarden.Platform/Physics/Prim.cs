using System.Numerics;

namespace SteelWarden.Platform.Physics;

internal enum PrimKind : byte { Point, Segment, Box, Triangle }

/// <summary>One convex piece in world space. Points and segments carry a radius (spheres and capsules);
/// boxes and triangles have none.</summary>
internal struct Prim
{
    public PrimKind kind;
    /// <summary>Point; segment start; triangle corner; box centre.</summary>
    public Vector3 a;
    /// <summary>Segment end; triangle corner.</summary>
    public Vector3 b;
    /// <summary>Triangle corner.</summary>
    public Vector3 c;
    /// <summary>Box axes (unit) and half extents along them.</summary>
    public Vector3 ax, ay, az, half;
    public float radius;

    public readonly bool IsRounded => kind <= PrimKind.Segment;

    public static Prim Sphere(Vector3 c, float r) => new() { kind = PrimKind.Point, a = c, b = c, radius = r };
    public static Prim Capsule(Vector3 p0, Vector3 p1, float r) => new() { kind = PrimKind.Segment, a = p0, b = p1, radius = r };
    public static Prim Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { kind = PrimKind.Triangle, a = a, b = b, c = c };
    public static Prim Box(Vector3 center, Quaternion rot, Vector3 half) => new()
    {
        kind = PrimKind.Box, a = center, half = half,
        ax = Vector3.Transform(Vector3.UnitX, rot), ay = Vector3.Transform(Vector3.UnitY, rot), az = Vector3.Transform(Vector3.UnitZ, rot),
    };

    public void Translate(Vector3 d) { a += d; b += d; c += d; }

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (kind)
        {
            case PrimKind.Box:
                var e = Geometry.BoxExtents(ax, ay, az, half);
                min = a - e; max = a + e; break;
            case PrimKind.Triangle:
                min = Vector3.Min(a, Vector3.Min(b, c)); max = Vector3.Max(a, Vector3.Max(b, c)); break;
            default:
                var r = new Vector3(radius);
                min = Vector3.Min(a, b) - r; max = Vector3.Max(a, b) + r; break;
        }
    }

    /// <summary>A point well inside the piece.</summary>
    public readonly Vector3 Centre => kind switch
    {
        PrimKind.Box or PrimKind.Point => a,
        PrimKind.Segment => (a + b) * 0.5f,
        _ => (a + b + c) * (1f / 3f),
    };
}
