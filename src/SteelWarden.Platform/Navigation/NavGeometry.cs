using System;
using System.Numerics;
using SteelWarden.Platform.Physics;

namespace SteelWarden.Platform.Navigation;

/// <summary>Top-down geometry of the walk mesh, in (x, z) coordinates.</summary>
internal static class NavGeometry
{
    public const int MaxFootprint = 40;

    /// <summary>The outline, seen from above, of the part of <paramref name="s"/> between heights <paramref name="lo"/> and
    /// <paramref name="hi"/>. Writes up to <see cref="MaxFootprint"/> corners into <paramref name="into"/>; returns their
    /// number (0 when the piece lies wholly outside the band) and the rounding radius.</summary>
    public static int Outline(in Prim s, float lo, float hi, Span<Vector2> into, out float radius)
    {
        radius = 0f;
        switch (s.kind)
        {
            case PrimKind.Point:
            {
                float dy = s.a.Y < lo ? lo - s.a.Y : s.a.Y > hi ? s.a.Y - hi : 0f;
                if (dy >= s.radius) return 0;
                radius = MathF.Sqrt(s.radius * s.radius - dy * dy);
                into[0] = new Vector2(s.a.X, s.a.Z);
                return 1;
            }
            case PrimKind.Segment:
            {
                // the part of the core segment whose ball reaches into the band
                Vector3 p = s.a, q = s.b;
                if (!ClipSegment(ref p, ref q, lo - s.radius, hi + s.radius)) return 0;
                radius = s.radius;
                into[0] = new Vector2(p.X, p.Z);
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < 1e-10f) return 1;
                into[1] = new Vector2(q.X, q.Z);
                return 2;
            }
        }

        Span<Vector3> corners = stackalloc Vector3[8];
        int nc;
        if (s.kind == PrimKind.Box)
        {
            for (int i = 0; i < 8; i++)
                corners[i] = s.a + s.ax * ((i & 1) != 0 ? s.half.X : -s.half.X)
                                 + s.ay * ((i & 2) != 0 ? s.half.Y : -s.half.Y)
                                 + s.az * ((i & 4) != 0 ? s.half.Z : -s.half.Z);
            nc = 8;
        }
        else { corners[0] = s.a; corners[1] = s.b; corners[2] = s.c; nc = 3; }

        Span<Vector2> pts = stackalloc Vector2[32];
        int n = 0;
        for (int i = 0; i < nc; i++)
            if (corners[i].Y >= lo && corners[i].Y <= hi) pts[n++] = new Vector2(corners[i].X, corners[i].Z);
        // edges: a box's corners that differ in one bit; a triangle's three sides
        int edges = s.kind == PrimKind.Box ? 12 : 3;
        for (int e = 0; e < edges; e++)
        {
            int i, j;
            if (s.kind == PrimKind.Box)
            {
                int bit = 1 << (e / 4), k = e % 4;
                // the four corners without that bit
                int low = k & ((1 << (e / 4)) - 1), high = (k >> (e / 4)) << (e / 4 + 1);
                i = low | high; j = i | bit;
            }
            else { i = e; j = (e + 1) % 3; }
            Vector3 p = corners[i], q = corners[j];
            AddCrossing(p, q, lo, pts, ref n);
            AddCrossing(p, q, hi, pts, ref n);
        }
        if (n == 0) return 0;
        return Hull(pts[..n], into);
    }

    static void AddCrossing(Vector3 p, Vector3 q, float y, Span<Vector2> pts, ref int n)
    {
        if ((p.Y < y) == (q.Y < y) || n >= pts.Length) return;
        float t = (y - p.Y) / (q.Y - p.Y);
        var x = p + (q - p) * t;
        pts[n++] = new Vector2(x.X, x.Z);
    }

    static bool ClipSegment(ref Vector3 p, ref Vector3 q, float lo, float hi)
    {
        if (p.Y > q.Y) (p, q) = (q, p);
        if (q.Y < lo || p.Y > hi) return false;
        float dy = q.Y - p.Y;
        if (dy > 1e-9f)
        {
            Vector3 d = q - p;
            Vector3 np = p.Y < lo ? p + d * ((lo - p.Y) / dy) : p;
            Vector3 nq = q.Y > hi ? p + d * ((hi - p.Y) / dy) : q;
            p = np; q = nq;
        }
        return true;
    }

    /// <summary>Convex hull (anticlockwise seen from above with +x right and +z up the page) of a few points; sorts
    /// <paramref name="pts"/> in place.</summary>
    public static int Hull(Span<Vector2> pts, Span<Vector2> into)
    {
        // insertion sort by x, then z: a few dozen points at most
        for (int i = 1; i < pts.Length; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        int n = pts.Length;
        if (n <= 2)
        {
            int m = 0;
            for (int i = 0; i < n; i++) if (m == 0 || Vector2.DistanceSquared(into[m - 1], pts[i]) > 1e-12f) into[m++] = pts[i];
            return m;
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(into[k - 2], into[k - 1], pts[i]) <= 1e-12f) k--;
            into[k++] = pts[i];
        }
        for (int i = n - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(into[k - 2], into[k - 1], pts[i]) <= 1e-12f) k--;
            into[k++] = pts[i];
        }
        k--; // the first point came round again
        if (k < 1) k = 1;
        return k;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    public static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance from a point to a convex outline (0 inside).</summary>
    public static float PointOutline(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n == 1) return Vector2.Distance(p, poly[0]);
        if (n == 2) return PointSegment(p, poly[0], poly[1]);
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[i + 1 == n ? 0 : i + 1];
            if (Cross(a, b, p) < 0f) inside = false;
        }
        if (inside) return 0f;
        for (int i = 0; i < n; i++)
        {
            float d = PointSegment(p, poly[i], poly[i + 1 == n ? 0 : i + 1]);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>Distance between the segment p-q and a convex outline (0 when they meet).</summary>
    public static float SegmentOutline(Vector2 p, Vector2 q, ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n >= 2)
        {
            int edges = n == 2 ? 1 : n;
            for (int i = 0; i < edges; i++)
                if (Crosses(p, q, poly[i], poly[i + 1 == n ? 0 : i + 1])) return 0f;
        }
        float best = MathF.Min(PointOutline(p, poly), PointOutline(q, poly));
        for (int i = 0; i < n; i++)
        {
            float d = PointSegment(poly[i], p, q);
            if (d < best) best = d;
        }
        return best;
    }

    static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float o1 = Cross(a, b, c), o2 = Cross(a, b, d), o3 = Cross(c, d, a), o4 = Cross(c, d, b);
        return ((o1 > 0f && o2 < 0f) || (o1 < 0f && o2 > 0f)) && ((o3 > 0f && o4 < 0f) || (o3 < 0f && o4 > 0f));
    }

    /// <summary>Distance from a point to the square of side <paramref name="s"/> with lower corner (x0, z0).</summary>
    public static float PointSquare(Vector2 p, float x0, float z0, float s)
    {
        float dx = p.X < x0 ? x0 - p.X : p.X > x0 + s ? p.X - x0 - s : 0f;
        float dz = p.Y < z0 ? z0 - p.Y : p.Y > z0 + s ? p.Y - z0 - s : 0f;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
