using System.Runtime.CompilerServices;

namespace SteelWarden.Game;

/// <summary>Leaves out of a builder's triangles what closed opaque boxes (solids) hide from every place outside them:
/// <list type="bullet">
/// <item>a face whose front, just off it, lies wholly inside a solid (a shelf's end inside a cabinet's side);</item>
/// <item>the part of a flat axis-aligned face that a solid stands against, touching it with one of its own faces
/// (the floor under a plinth or a rug, the wall behind a wardrobe's back or a picture). The face is cut along the
/// solids' edges into cells; the cells under a solid go, the rest stay with their texture coordinates and colours
/// as they were on the whole face.</item>
/// </list>
/// Only contacts of some size cut a face (<see cref="MinContactWidth"/>): a table leg's foot would cut a floor into
/// many small pieces for a few pixels.</summary>
static class HiddenFaces
{
    /// <summary>How far off a face its front is looked at, metres: less than any gap the models leave (a pile of
    /// books a millimetre apart shows its undersides).</summary>
    const float Push = 1e-4f;
    /// <summary>How far inside a solid's sides a point counts as inside, metres (rounding).</summary>
    const float Inside = 5e-5f;
    /// <summary>How far a solid may reach through a face's plane and still stand against it, metres.</summary>
    const float Touch = 1e-3f;
    /// <summary>How far off a face's plane a solid may stand and still close it (rounding), metres.</summary>
    const float Flush = 1e-4f;
    /// <summary>The least width of a contact, either way, that cuts a face, metres.</summary>
    public const float MinContactWidth = 0.03f;

    struct V
    {
        public Vector3 p, n;
        public Vector2 uv;
        public Color c;
    }

    readonly record struct Rect(float u0, float u1, float v0, float v1);

    /// <summary>Leaves out what <paramref name="solids"/> hide; what goes is added to <paramref name="removed"/>
    /// (when given) as triangles with the normal of their face.</summary>
    public static void Remove(MeshBuilder b, IReadOnlyList<(Vector3 min, Vector3 max)> solids,
        List<(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)>? removed = null)
        => Remove(b, new Index(solids), removed);

    /// <summary>As <see cref="Remove(MeshBuilder, IReadOnlyList{ValueTuple{Vector3, Vector3}}, List{ValueTuple{Vector3, Vector3, Vector3, Vector3}}?)"/>,
    /// with the solids already sorted into <paramref name="index"/> (one for all of a model's materials).</summary>
    // made once, beside the menu: compiled optimised at once rather than run first as unoptimised code
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Remove(MeshBuilder b, Index index, List<(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)>? removed = null)
    {
        if (index.count == 0 || b.isEmpty) return;
        var near = new List<(Vector3 min, Vector3 max)>();
        var nearQuad = new List<(Vector3 min, Vector3 max)>();
        var pos = b.Positions;
        var nor = b.Normals;
        var uvs = b.Uvs;
        var col = b.Colors;
        var tris = b.Triangles;
        var outV = new List<V>(pos.Count);
        var outT = new List<int>(tris.Count);
        var kept = new Dictionary<int, int>();
        var rects = new List<Rect>();

        V At(int i) => new() { p = pos[i], n = nor[i], uv = uvs[i], c = col[i] };
        int Keep(int i)
        {
            if (kept.TryGetValue(i, out int k)) return k;
            outV.Add(At(i));
            return kept[i] = outV.Count - 1;
        }

        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], bi = tris[t + 1], c = tris[t + 2];
            if (!Normal(pos[a], pos[bi], pos[c], out var n)) { Copy(t); continue; }
            index.Near(Vector3.Min(pos[a], Vector3.Min(pos[bi], pos[c])), Vector3.Max(pos[a], Vector3.Max(pos[bi], pos[c])), near);
            if (near.Count == 0) { Copy(t); continue; }
            if (Hidden(near, pos[a], pos[bi], pos[c], n)) { removed?.Add((pos[a], pos[bi], pos[c], n)); continue; }
            int axis = AxisOf(n);
            if (axis < 0) { Copy(t); continue; }

            // the other half of a quad: cut both as one, so that the cut meets itself along their diagonal
            var poly = new List<V> { At(a), At(bi), At(c) };
            var n2 = Vector3.Zero;
            bool pair = t + 5 < tris.Count && Partner(t, t + 3, out int insertAfter, out int extra)
                && Normal(pos[tris[t + 3]], pos[tris[t + 4]], pos[tris[t + 5]], out n2) && Vector3.Dot(n, n2) > 0.9999f;
            if (pair)
            {
                Partner(t, t + 3, out insertAfter, out extra);
                var lo = Vector3.Min(Vector3.Min(pos[a], pos[bi]), Vector3.Min(pos[c], pos[extra]));
                var hi = Vector3.Max(Vector3.Max(pos[a], pos[bi]), Vector3.Max(pos[c], pos[extra]));
                index.Near(lo, hi, nearQuad);
                pair = !Hidden(nearQuad, pos[tris[t + 3]], pos[tris[t + 4]], pos[tris[t + 5]], n2);
                if (pair) poly.Insert(insertAfter + 1, At(extra));
            }

            if (!pair || !IsRectangle(poly, axis, out var whole))
            {
                Copy(t);
                if (pair) { Copy(t + 3); t += 3; }
                continue;
            }
            t += 3;
            Contacts(nearQuad, whole, poly[0].p[axis], axis, n[axis] > 0f, rects);
            var pieces = rects.Count == 0 ? null : Pieces(whole, rects);
            if (pieces is null || !WorthIt(whole, rects, pieces))
            {
                Copy(t - 3); Copy(t);
                continue;
            }
            foreach (var r in pieces) Emit(poly, whole, r, axis, n);
            if (removed is not null)
                foreach (var h in rects)
                {
                    var (ua, va) = Across(axis);
                    Vector3 P(float u, float v) { var p = poly[0].p; p[ua] = u; p[va] = v; return p; }
                    removed.Add((P(h.u0, h.v0), P(h.u1, h.v0), P(h.u1, h.v1), n));
                    removed.Add((P(h.u0, h.v0), P(h.u1, h.v1), P(h.u0, h.v1), n));
                }
        }
        pos.Clear(); nor.Clear(); uvs.Clear(); col.Clear();
        foreach (var v in outV) { pos.Add(v.p); nor.Add(v.n); uvs.Add(v.uv); col.Add(v.c); }
        tris.Clear();
        tris.AddRange(outT);

        void Copy(int t)
        {
            outT.Add(Keep(tris[t])); outT.Add(Keep(tris[t + 1])); outT.Add(Keep(tris[t + 2]));
        }

        // a piece of the rectangular face, its corners' attributes spread from the face's corners
        void Emit(List<V> face, Rect whole, Rect r, int axis, Vector3 n)
        {
            var (ua, va) = Across(axis);
            V Corner(float u, float v)
            {
                foreach (var x in face)
                    if (x.p[ua] == u && x.p[va] == v) return x;
                return face[0];
            }
            V c00 = Corner(whole.u0, whole.v0), c10 = Corner(whole.u1, whole.v0);
            V c11 = Corner(whole.u1, whole.v1), c01 = Corner(whole.u0, whole.v1);
            V At(float u, float v)
            {
                float s = (u - whole.u0) / (whole.u1 - whole.u0), w = (v - whole.v0) / (whole.v1 - whole.v0);
                var x = Lerp(Lerp(c00, c10, s), Lerp(c01, c11, s), w);
                x.p[ua] = u; x.p[va] = v; x.p[axis] = face[0].p[axis];
                x.n = face[0].n;
                return x;
            }
            int first = outV.Count;
            outV.Add(At(r.u0, r.v0)); outV.Add(At(r.u1, r.v0)); outV.Add(At(r.u1, r.v1)); outV.Add(At(r.u0, r.v1));
            bool flip = Vector3.Dot(Vector3.Cross(outV[first + 1].p - outV[first].p, outV[first + 2].p - outV[first].p), n) < 0f;
            int b1 = flip ? 2 : 1, b2 = flip ? 1 : 2, d1 = flip ? 3 : 2, d2 = flip ? 2 : 3;
            outT.Add(first); outT.Add(first + b1); outT.Add(first + b2);
            outT.Add(first); outT.Add(first + d1); outT.Add(first + d2);
        }

        // whether triangle u shares an edge with triangle t; where its third corner goes in t's order
        bool Partner(int t, int u, out int after, out int extra)
        {
            after = -1; extra = -1;
            for (int e = 0; e < 3; e++)
            {
                int x = tris[t + e], y = tris[t + (e + 1) % 3];
                int hit = 0, other = -1;
                for (int k = 0; k < 3; k++)
                {
                    int w = tris[u + k];
                    if (w == x || w == y) hit++;
                    else other = w;
                }
                if (hit == 2 && other >= 0) { after = e; extra = other; return true; }
            }
            return false;
        }
    }

    /// <summary>A model's solids sorted into half-metre cells, so that a face is tried only against those near it.</summary>
    public sealed class Index
    {
        const float Size = 0.5f;
        readonly (Vector3 min, Vector3 max)[] solids;
        readonly Dictionary<(int, int, int), List<int>> cells = new();
        readonly int[] seen;
        int stamp;

        public int count => solids.Length;

        public Index(IReadOnlyList<(Vector3 min, Vector3 max)> list)
        {
            solids = list.ToArray();
            seen = new int[solids.Length];
            for (int i = 0; i < solids.Length; i++)
            {
                var (lo, hi) = Cells(solids[i].min, solids[i].max);
                for (int x = lo.x; x <= hi.x; x++)
                    for (int y = lo.y; y <= hi.y; y++)
                        for (int z = lo.z; z <= hi.z; z++)
                        {
                            if (!cells.TryGetValue((x, y, z), out var l)) cells[(x, y, z)] = l = new List<int>();
                            l.Add(i);
                        }
            }
        }

        /// <summary>The solids whose cells meet the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Near(Vector3 min, Vector3 max, List<(Vector3 min, Vector3 max)> into)
        {
            into.Clear();
            stamp++;
            var (lo, hi) = Cells(min, max);
            for (int x = lo.x; x <= hi.x; x++)
                for (int y = lo.y; y <= hi.y; y++)
                    for (int z = lo.z; z <= hi.z; z++)
                    {
                        if (!cells.TryGetValue((x, y, z), out var l)) continue;
                        foreach (int i in l)
                        {
                            if (seen[i] == stamp) continue;
                            seen[i] = stamp;
                            into.Add(solids[i]);
                        }
                    }
        }

        static ((int x, int y, int z) lo, (int x, int y, int z) hi) Cells(Vector3 min, Vector3 max)
        {
            // a little wider than the box: a solid a hair away still counts
            static int C(float v) => (int)MathF.Floor(v / Size);
            min -= new Vector3(Touch * 2f);
            max += new Vector3(Touch * 2f);
            return ((C(min.X), C(min.Y), C(min.Z)), (C(max.X), C(max.Y), C(max.Z)));
        }
    }

    static bool Normal(Vector3 a, Vector3 b, Vector3 c, out Vector3 n)
    {
        n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-10f) return false;
        n /= len;
        return true;
    }

    /// <summary>Whether the front of the face a-b-c (just off it along <paramref name="n"/>) lies inside one solid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Hidden(List<(Vector3 min, Vector3 max)> solids, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        var d = n * Push;
        foreach (var s in solids)
            if (In(s, a + d) && In(s, b + d) && In(s, c + d)) return true;
        return false;

        static bool In((Vector3 min, Vector3 max) s, Vector3 p)
            => p.X > s.min.X + Inside && p.X < s.max.X - Inside && p.Y > s.min.Y + Inside && p.Y < s.max.Y - Inside
               && p.Z > s.min.Z + Inside && p.Z < s.max.Z - Inside;
    }

    /// <summary>The axis a face's normal runs along (0, 1, 2), or -1 when it is slanted.</summary>
    static int AxisOf(Vector3 n)
    {
        var m = Vector3.Abs(n);
        if (m.X > 0.9999f) return 0;
        if (m.Y > 0.9999f) return 1;
        if (m.Z > 0.9999f) return 2;
        return -1;
    }

    static (int u, int v) Across(int axis) => axis == 0 ? (1, 2) : axis == 1 ? (0, 2) : (0, 1);

    /// <summary>Whether the polygon is a rectangle along the plane's axes; its extent.</summary>
    static bool IsRectangle(List<V> poly, int axis, out Rect r)
    {
        var (ua, va) = Across(axis);
        float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
        foreach (var x in poly)
        {
            u0 = MathF.Min(u0, x.p[ua]); u1 = MathF.Max(u1, x.p[ua]);
            v0 = MathF.Min(v0, x.p[va]); v1 = MathF.Max(v1, x.p[va]);
        }
        r = new Rect(u0, u1, v0, v1);
        if (poly.Count != 4 || u1 - u0 < 1e-4f || v1 - v0 < 1e-4f) return false;
        foreach (var x in poly)
            if ((x.p[ua] != u0 && x.p[ua] != u1) || (x.p[va] != v0 && x.p[va] != v1)) return false;
        return true;
    }

    /// <summary>Where solids stand against the face (the rectangle <paramref name="whole"/> on the plane at
    /// <paramref name="plane"/>) from its front, cut to the face.</summary>
    static void Contacts(List<(Vector3 min, Vector3 max)> solids, Rect whole, float plane, int axis, bool facesUp,
        List<Rect> rects)
    {
        rects.Clear();
        var (ua, va) = Across(axis);
        foreach (var s in solids)
        {
            // how far the solid's face stands off the face: into the solid a little is fine, off it not at all
            float gap = facesUp ? s.min[axis] - plane : plane - s.max[axis];
            if (gap > Flush || gap < -Touch) continue;
            float u0 = MathF.Max(s.min[ua], whole.u0), u1 = MathF.Min(s.max[ua], whole.u1);
            float v0 = MathF.Max(s.min[va], whole.v0), v1 = MathF.Min(s.max[va], whole.v1);
            if (u1 - u0 < MinContactWidth || v1 - v0 < MinContactWidth) continue;
            rects.Add(new Rect(u0, u1, v0, v1));
        }
    }

    /// <summary>The face less the contacts, as few rectangles as a sweep across it gives (the better of the two ways
    /// across): strips between the contacts' sides, each less the contacts across it, like strips merged.</summary>
    static List<Rect> Pieces(Rect whole, List<Rect> holes)
    {
        var a = Sweep(whole, holes);
        var b = Sweep(Transpose(whole), holes.ConvertAll(Transpose)).ConvertAll(Transpose);
        return Perimeter(b) < Perimeter(a) ? b : a;
    }

    static Rect Transpose(Rect r) => new(r.v0, r.v1, r.u0, r.u1);

    static float Perimeter(List<Rect> rs)
    {
        float p = 0;
        foreach (var r in rs) p += 2f * (r.u1 - r.u0 + r.v1 - r.v0);
        return p;
    }

    static float Area(Rect r) => (r.u1 - r.u0) * (r.v1 - r.v0);

    static List<Rect> Sweep(Rect whole, List<Rect> holes)
    {
        var cuts = new SortedSet<float> { whole.u0, whole.u1 };
        foreach (var h in holes) { cuts.Add(h.u0); cuts.Add(h.u1); }
        var xs = cuts.ToArray();
        var result = new List<Rect>();
        List<(float, float)>? open = null;
        float openFrom = whole.u0;
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            float x0 = xs[i], x1 = xs[i + 1], mid = (x0 + x1) * 0.5f;
            var covered = new List<(float v0, float v1)>();
            foreach (var h in holes) if (h.u0 < mid && h.u1 > mid) covered.Add((h.v0, h.v1));
            covered.Sort();
            var keep = new List<(float, float)>();
            float at = whole.v0;
            foreach (var (c0, c1) in covered)
            {
                if (c0 > at) keep.Add((at, c0));
                at = MathF.Max(at, c1);
            }
            if (at < whole.v1) keep.Add((at, whole.v1));
            if (open is not null && open.SequenceEqual(keep)) continue;
            if (open is not null) foreach (var (k0, k1) in open) result.Add(new Rect(openFrom, x0, k0, k1));
            open = keep;
            openFrom = x0;
        }
        if (open is not null) foreach (var (k0, k1) in open) result.Add(new Rect(openFrom, whole.u1, k0, k1));
        return result;
    }

    /// <summary>Whether leaving the contacts out saves more than the new edges cost: a software rasteriser shades
    /// every 4x4 block an edge passes through once for each face on it, so an edge across open floor costs about
    /// as much as a strip of floor a few pixels wide.</summary>
    static bool WorthIt(Rect whole, List<Rect> holes, List<Rect> pieces)
    {
        float kept = 0;
        foreach (var r in pieces) kept += Area(r);
        float removed = Area(whole) - kept;
        float holeEdges = 0;
        foreach (var h in holes) holeEdges += 2f * (h.u1 - h.u0 + h.v1 - h.v0);
        float added = MathF.Max(0f, Perimeter(pieces) - 2f * (whole.u1 - whole.u0 + whole.v1 - whole.v0) - holeEdges);
        return removed > 0f && removed >= GainPerEdge * added;
    }

    /// <summary>Square metres a face must lose for each metre of new edge its pieces get.</summary>
    const float GainPerEdge = 0.05f;

    static V Lerp(V p, V q, float t) => new()
    {
        p = Vector3.Lerp(p.p, q.p, t),
        n = p.n,
        uv = Vector2.Lerp(p.uv, q.uv, t),
        c = new Color(p.c.r + (q.c.r - p.c.r) * t, p.c.g + (q.c.g - p.c.g) * t, p.c.b + (q.c.b - p.c.b) * t,
            p.c.a + (q.c.a - p.c.a) * t),
    };
}
