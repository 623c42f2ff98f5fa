using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SteelWarden.Platform.Physics;

/// <summary>Distances, overlaps, ray tests and sweeps between the convex pieces.</summary>
internal static class Geometry
{
    const float Eps = 1e-9f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 BoxExtents(Vector3 ax, Vector3 ay, Vector3 az, Vector3 h)
        => Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // ------------------------------------------------------------------ closest points

    /// <summary>Closest points of two segments p1-q1 and p2-q2; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = 0f; t = 0f; }
        else if (a <= Eps) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Eps * a * e ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The point of triangle abc closest to p.</summary>
    public static Vector3 PointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Where segment p-q crosses triangle abc (either side), as a fraction along the segment.</summary>
    public static bool SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out float t)
        => LineTriangle(p, q - p, a, b, c, 1e-12f, out t) && t >= 0f && t <= 1f;

    /// <summary>Closest points of segment p-q and triangle abc; returns the squared distance.</summary>
    public static float SegmentTriangleClosest(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSeg, out Vector3 onTri)
    {
        if (SegmentTriangle(p, q, a, b, c, out float t))
        {
            onSeg = onTri = p + (q - p) * t;
            return 0f;
        }
        onSeg = p; onTri = PointTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(onSeg, onTri);
        if (q != p)
        {
            var tq = PointTriangle(q, a, b, c);
            float d = Vector3.DistanceSquared(q, tq);
            if (d < best) { best = d; onSeg = q; onTri = tq; }
            Edge(p, q, a, b, ref best, ref onSeg, ref onTri);
            Edge(p, q, b, c, ref best, ref onSeg, ref onTri);
            Edge(p, q, c, a, ref best, ref onSeg, ref onTri);
        }
        return best;

        static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSeg, ref Vector3 onTri)
        {
            float d = SegmentSegment(p, q, e0, e1, out var c1, out var c2);
            if (d < best) { best = d; onSeg = c1; onTri = c2; }
        }
    }

    /// <summary>Closest points of segment p-q and an oriented box; returns the squared distance (0 when they meet).</summary>
    public static float SegmentBox(Vector3 p, Vector3 q, in Prim box, out Vector3 onSeg, out Vector3 onBox)
    {
        Vector3 h = box.half;
        Vector3 rp = p - box.a, rq = q - box.a;
        var la = new Vector3(Vector3.Dot(rp, box.ax), Vector3.Dot(rp, box.ay), Vector3.Dot(rp, box.az));
        var lb = new Vector3(Vector3.Dot(rq, box.ax), Vector3.Dot(rq, box.ay), Vector3.Dot(rq, box.az));
        Vector3 d = lb - la;

        // The squared distance along the segment is a piecewise quadratic whose pieces change where the
        // segment crosses a face plane of the box: minimise each piece exactly.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f; ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = Get(la, i), hi = Get(h, i);
            float t0 = (hi - ai) / di, t1 = (-hi - ai) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        for (int i = 1; i < n; i++)
        {
            float v = ts[i]; int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float bestT = 0f, bestG = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            Vector3 pm = la + d * ((t0 + t1) * 0.5f);
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float pi = Get(pm, i), hi = Get(h, i), di = Get(d, i), ai = Get(la, i);
                if (pi > hi) { num += di * (ai - hi); den += di * di; }
                else if (pi < -hi) { num += di * (ai + hi); den += di * di; }
            }
            float t = den > 1e-12f ? Math.Clamp(-num / den, t0, t1) : t0;
            Vector3 lp = la + d * t;
            float g = Vector3.DistanceSquared(lp, Vector3.Clamp(lp, -h, h));
            if (g < bestG) { bestG = g; bestT = t; }
            if (bestG <= 0f) break;
        }
        Vector3 ls = la + d * bestT, lbx = Vector3.Clamp(ls, -h, h);
        onSeg = p + (q - p) * bestT;
        onBox = box.a + box.ax * lbx.X + box.ay * lbx.Y + box.az * lbx.Z;
        return bestG;
    }

    /// <summary>The point of a piece closest to p (p itself when inside a box).</summary>
    public static Vector3 ClosestPoint(in Prim s, Vector3 p)
    {
        switch (s.kind)
        {
            case PrimKind.Box:
            {
                Vector3 r = p - s.a;
                var l = Vector3.Clamp(new Vector3(Vector3.Dot(r, s.ax), Vector3.Dot(r, s.ay), Vector3.Dot(r, s.az)), -s.half, s.half);
                return s.a + s.ax * l.X + s.ay * l.Y + s.az * l.Z;
            }
            case PrimKind.Triangle: return PointTriangle(p, s.a, s.b, s.c);
            default:
            {
                SegmentSegment(s.a, s.b, p, p, out var onCore, out _);
                Vector3 d = p - onCore;
                float len = d.Length();
                return len <= s.radius ? p : onCore + d * (s.radius / len);
            }
        }
    }

    // ------------------------------------------------------------------ contact

    /// <summary>Signed separation of two pieces and the direction that moves <paramref name="A"/> away from <paramref name="B"/>.
    /// Positive: apart by at least that much (exact for spheres and capsules). Negative: overlapping by that depth along the normal.</summary>
    public static float Contact(in Prim A, in Prim B, out Vector3 n, out Vector3 pointOnB)
    {
        if (A.IsRounded)
        {
            if (B.IsRounded)
            {
                float d2 = SegmentSegment(A.a, A.b, B.a, B.b, out var ca, out var cb);
                float d = MathF.Sqrt(d2);
                if (d > 1e-6f)
                {
                    n = (ca - cb) / d;
                    pointOnB = cb + n * B.radius;
                    return d - A.radius - B.radius;
                }
                n = AnyNormal(A, B);
                pointOnB = cb + n * B.radius;
                return -A.radius - B.radius;
            }
            return RoundedPoly(A, B, out n, out pointOnB);
        }
        if (B.IsRounded)
        {
            float s = RoundedPoly(B, A, out var nb, out var onA);
            n = -nb;
            // the point of B nearest A: step back from A's surface point across the gap
            pointOnB = onA + nb * s;
            return s;
        }
        float sep = PolyPoly(A, B, out n);
        pointOnB = ClosestPoint(B, A.Centre);
        return sep;
    }

    static Vector3 AnyNormal(in Prim A, in Prim B)
    {
        Vector3 da = A.b - A.a, db = B.b - B.a;
        Vector3 c = Vector3.Cross(da, db);
        if (c.LengthSquared() < 1e-12f) c = Vector3.Cross(da.LengthSquared() > 1e-12f ? da : db, Vector3.UnitY);
        if (c.LengthSquared() < 1e-12f) c = Vector3.Cross(da.LengthSquared() > 1e-12f ? da : db, Vector3.UnitX);
        if (c.LengthSquared() < 1e-12f) return Vector3.UnitY;
        c = Vector3.Normalize(c);
        return Vector3.Dot(c, A.Centre - B.Centre) < 0f ? -c : c;
    }

    /// <summary>A sphere or capsule against a box or triangle.</summary>
    static float RoundedPoly(in Prim R, in Prim P, out Vector3 n, out Vector3 onP)
    {
        float d2 = P.kind == PrimKind.Box
            ? SegmentBox(R.a, R.b, P, out var onR, out onP)
            : SegmentTriangleClosest(R.a, R.b, P.a, P.b, P.c, out onR, out onP);
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            n = (onR - onP) / d;
            return d - R.radius;
        }
        // The core touches or crosses the piece: the shallowest way out over the separating axes.
        float s = Sat(R, P, R.radius, out n);
        onP = ClosestPoint(P, R.Centre);
        return s;
    }

    /// <summary>Box or triangle against box or triangle.</summary>
    static float PolyPoly(in Prim A, in Prim B, out Vector3 n) => Sat(A, B, 0f, out n);

    // ------------------------------------------------------------------ separating axes

    /// <summary>The interval a piece covers along an axis (its core: no radius).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Project(in Prim p, Vector3 L, out float min, out float max)
    {
        switch (p.kind)
        {
            case PrimKind.Box:
            {
                float c = Vector3.Dot(p.a, L);
                float e = MathF.Abs(Vector3.Dot(p.ax, L)) * p.half.X + MathF.Abs(Vector3.Dot(p.ay, L)) * p.half.Y + MathF.Abs(Vector3.Dot(p.az, L)) * p.half.Z;
                min = c - e; max = c + e; return;
            }
            case PrimKind.Triangle:
            {
                float x = Vector3.Dot(p.a, L), y = Vector3.Dot(p.b, L), z = Vector3.Dot(p.c, L);
                min = MathF.Min(x, MathF.Min(y, z)); max = MathF.Max(x, MathF.Max(y, z)); return;
            }
            default:
            {
                float x = Vector3.Dot(p.a, L), y = Vector3.Dot(p.b, L);
                min = MathF.Min(x, y); max = MathF.Max(x, y); return;
            }
        }
    }

    static int Faces(in Prim p, Span<Vector3> f)
    {
        switch (p.kind)
        {
            case PrimKind.Box: f[0] = p.ax; f[1] = p.ay; f[2] = p.az; return 3;
            case PrimKind.Triangle:
            {
                var c = Vector3.Cross(p.b - p.a, p.c - p.a);
                float l = c.Length();
                if (l < 1e-12f) return 0;
                f[0] = c / l; return 1;
            }
            default: return 0;
        }
    }

    static int Edges(in Prim p, Span<Vector3> e)
    {
        switch (p.kind)
        {
            case PrimKind.Box: e[0] = p.ax; e[1] = p.ay; e[2] = p.az; return 3;
            case PrimKind.Triangle: e[0] = p.b - p.a; e[1] = p.c - p.b; e[2] = p.a - p.c; return 3;
            case PrimKind.Segment: if (p.b == p.a) return 0; e[0] = p.b - p.a; return 1;
            default: return 0;
        }
    }

    /// <summary>Separating-axis test of two polytopes (point, segment, box, triangle) grown by <paramref name="r"/>:
    /// the largest separation over the candidate axes (negative: the smallest overlap), and its direction from B to A.</summary>
    static float Sat(in Prim A, in Prim B, float r, out Vector3 n)
    {
        Span<Vector3> fa = stackalloc Vector3[3], fb = stackalloc Vector3[3], ea = stackalloc Vector3[3], eb = stackalloc Vector3[3];
        int nfa = Faces(A, fa), nfb = Faces(B, fb), nea = Edges(A, ea), neb = Edges(B, eb);
        float best = float.NegativeInfinity;
        n = Vector3.UnitY;
        for (int i = 0; i < nfa; i++) Axis(fa[i], A, B, r, ref best, ref n);
        for (int i = 0; i < nfb; i++) Axis(fb[i], A, B, r, ref best, ref n);
        for (int i = 0; i < nea; i++)
            for (int j = 0; j < neb; j++)
            {
                var c = Vector3.Cross(ea[i], eb[j]);
                float l2 = c.LengthSquared();
                if (l2 < 1e-10f * ea[i].LengthSquared() * eb[j].LengthSquared()) continue;
                Axis(c / MathF.Sqrt(l2), A, B, r, ref best, ref n);
            }
        if (float.IsNegativeInfinity(best))
        {
            // no usable axis (degenerate pieces): push along the line between the centres
            var d = A.Centre - B.Centre;
            n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            best = -r;
        }
        return best;
    }

    static void Axis(Vector3 L, in Prim A, in Prim B, float r, ref float best, ref Vector3 n)
    {
        Project(A, L, out float minA, out float maxA);
        Project(B, L, out float minB, out float maxB);
        float below = minB - maxA; // A lies on the negative side of B
        float above = minA - maxB; // A lies on the positive side of B
        float s = MathF.Max(below, above) - r;
        if (s > best)
        {
            best = s;
            n = above >= below ? L : -L;
        }
    }

    // ------------------------------------------------------------------ sweeps

    /// <summary>How far (0..1) piece A can travel along <paramref name="move"/> before it comes within
    /// <paramref name="skin"/> of B, by conservative advancement. False when it never does on the way,
    /// or when it starts closer than that but is not moving towards B.</summary>
    public static bool Sweep(in Prim A, Vector3 move, in Prim B, float skin, out float toi, out Vector3 n, out Vector3 point, out float startSep)
    {
        float t = 0f;
        Prim at = A;
        toi = 0f; point = default; startSep = 0f; n = default;
        for (int iter = 0; iter < 32; iter++)
        {
            float sep = Contact(at, B, out n, out point);
            if (iter == 0) startSep = sep;
            float rate = -Vector3.Dot(move, n);
            if (sep <= skin)
            {
                if (rate > 1e-7f) { toi = t; return true; }
                return false;
            }
            if (rate <= 1e-7f) return false;
            float dt = (sep - skin * 0.5f) / rate;
            t += dt;
            if (t > 1f) return false;
            at = A;
            at.Translate(move * t);
        }
        toi = t;
        return true;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>Ray against an oriented box. Origin inside counts as no hit.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, float maxT, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, out float t, out Vector3 normal)
    {
        Vector3 r = o - c;
        var lo = new Vector3(Vector3.Dot(r, ax), Vector3.Dot(r, ay), Vector3.Dot(r, az));
        var ld = new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
        if (!RayAabbLocal(lo, ld, h, maxT, out t, out int axis, out float sign)) { normal = default; return false; }
        normal = (axis == 0 ? ax : axis == 1 ? ay : az) * sign;
        return true;
    }

    /// <summary>Ray (origin o, direction d) against the box |x| ≤ h. Reports the entry face (axis, outward sign).</summary>
    public static bool RayAabbLocal(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out int axis, out float sign)
    {
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        axis = 0; sign = 1f; t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tNear) { tNear = t1; axis = i; sign = s; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (tNear < 0f || tNear > maxT) return false;
        t = tNear;
        return true;
    }

    /// <summary>Ray against a sphere. Origin inside counts as no hit.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, float maxT, Vector3 c, float r, out float t)
    {
        t = 0f;
        Vector3 oc = o - c;
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, d);
        if (b >= 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>Ray against a capsule (segment p0-p1 grown by r). Origin inside counts as no hit.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float maxT, Vector3 p0, Vector3 p1, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        SegmentSegment(p0, p1, o, o, out var near, out _);
        if (Vector3.DistanceSquared(near, o) <= r * r) return false;
        float best = float.MaxValue;
        Vector3 axis = p1 - p0;
        float len = axis.Length();
        if (len > 1e-7f)
        {
            Vector3 u = axis / len, oc = o - p0;
            Vector3 dd = d - u * Vector3.Dot(d, u), ee = oc - u * Vector3.Dot(oc, u);
            float a = Vector3.Dot(dd, dd), b = 2f * Vector3.Dot(dd, ee), c = Vector3.Dot(ee, ee) - r * r;
            if (a > 1e-12f)
            {
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                    if (tc >= 0f && tc <= maxT)
                    {
                        float s = Vector3.Dot(oc + d * tc, u);
                        if (s >= 0f && s <= len) { best = tc; normal = Vector3.Normalize(ee + dd * tc); }
                    }
                }
            }
        }
        if (RaySphere(o, d, maxT, p0, r, out float t0) && t0 < best) { best = t0; normal = (o + d * t0 - p0) / r; }
        if (RaySphere(o, d, maxT, p1, r, out float t1) && t1 < best) { best = t1; normal = (o + d * t1 - p1) / r; }
        if (best == float.MaxValue) return false;
        t = best;
        return true;
    }

    /// <summary>Ray against a triangle, either side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 o, Vector3 d, float maxT, Vector3 a, Vector3 b, Vector3 c, out float t)
        => LineTriangle(o, d, a, b, c, 1e-14f, out t) && t > 0f && t <= maxT;

    /// <summary>Where the line o + t d crosses triangle abc (either side), as t; false when it misses the triangle or
    /// runs parallel to it (|determinant| below <paramref name="parallel"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool LineTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float parallel, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < parallel) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, h) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return true;
    }
}
