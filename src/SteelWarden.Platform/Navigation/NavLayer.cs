namespace SteelWarden.Platform;

/// <summary>A side shared by two neighbouring pieces: the segment from <see cref="lo"/> to <see cref="hi"/> along x at
/// z = <see cref="c"/> (when <see cref="alongX"/>), else along z at x = c. <see cref="below"/> is the piece on the side of
/// lower z (x), <see cref="above"/> the other. An end is a corner when an obstacle begins there (a way may turn round it).</summary>
internal struct NavPortal
{
    public bool alongX, loCorner, hiCorner;
    public float c, lo, hi;
    public int below, above;
    /// <summary>The ends, at lo and hi.</summary>
    public Vector2 p0, p1;

    public readonly Vector2 At(float k) => alongX ? new Vector2(k, c) : new Vector2(c, k);
    /// <summary>How far <paramref name="p"/> lies from the portal's line, on the side of <see cref="above"/> when positive.</summary>
    public readonly float Side(Vector2 p) => alongX ? p.Y - c : p.X - c;
    public readonly float Along(Vector2 p) => alongX ? p.X : p.Y;
    public readonly Vector2 Mirror(Vector2 p) => alongX ? new Vector2(p.X, 2f * c - p.Y) : new Vector2(2f * c - p.X, p.Y);
}

/// <summary>The walk mesh as one agent radius sees it, built once per radius: the connected region of every cell, and the
/// floor that ways may use cut into rectangular pieces. That floor is what the walkable cells' centres span: the square
/// between four walkable centres, the line between two neighbouring ones, each walkable centre itself, all grown by a
/// millimetre so that a passage one cell wide is still a piece with some width. A way that keeps to it passes only through
/// cells the agent fits in, and keeps its radius from every obstacle to within a few millimetres (what lies between cell
/// centres). A path query finds the shortest way over the pieces, exactly: a search whose nodes are a turning point (the
/// start, or a corner where an obstacle begins) and the stretch of a piece's side seen from it (any-angle search over a
/// mesh of convex pieces). The query's buffers live here and are reused; they grow during the first queries only.</summary>
internal sealed class NavLayer
{
    public readonly float radius;
    /// <summary>Connected region of each cell (four neighbours, which with no cutting of corners connect exactly what eight
    /// do), -1 where the agent doesn't fit.</summary>
    public readonly int[] labels;
    /// <summary>The piece holding each walkable cell's centre, -1 elsewhere.</summary>
    public readonly int[] cellPiece;
    public readonly Vector2[] pieceMin, pieceMax;
    public readonly NavPortal[] portals;
    // portals of each piece: piecePortals[pieceStart[p] .. pieceStart[p + 1])
    readonly int[] pieceStart, piecePortals;

    const float Grow = 1e-3f;  // metres the floor is grown by
    const float Tol = 1e-5f;
    const float Snap = 1e-4f;
    readonly bool[] deadEnd;
    const int MaxNodes = 1 << 16;

    NavLayer(float radius, int[] labels, int[] cellPiece, Vector2[] pieceMin, Vector2[] pieceMax, NavPortal[] portals)
    {
        this.radius = radius;
        this.labels = labels;
        this.cellPiece = cellPiece;
        this.pieceMin = pieceMin;
        this.pieceMax = pieceMax;
        this.portals = portals;
        int np = pieceMin.Length;
        pieceStart = new int[np + 1];
        foreach (var q in portals) { pieceStart[q.below + 1]++; pieceStart[q.above + 1]++; }
        for (int p = 0; p < np; p++) pieceStart[p + 1] += pieceStart[p];
        piecePortals = new int[pieceStart[np]];
        var fill = new int[np];
        for (int k = 0; k < portals.Length; k++)
        {
            piecePortals[pieceStart[portals[k].below] + fill[portals[k].below]++] = k;
            piecePortals[pieceStart[portals[k].above] + fill[portals[k].above]++] = k;
        }
        rootBest = new float[portals.Length * 4];
        rootStamp = new int[portals.Length * 4];
        deadEnd = new bool[np];
        for (int q = 0; q < np; q++) deadEnd[q] = pieceStart[q + 1] - pieceStart[q] == 1;
    }

    // ------------------------------------------------------------------ building

    internal static NavLayer Build(NavGrid grid, float radius)
    {
        int w = grid.width, d = grid.depth, n = w * d;
        var labels = new int[n];
        Array.Fill(labels, -1);
        var queue = new int[n];
        int regions = 0;
        for (int s = 0; s < n; s++)
        {
            if (labels[s] >= 0 || !grid.Walkable(s, radius)) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            labels[s] = regions;
            while (head < tail)
            {
                int c = queue[head++], x = c % w, z = c / w;
                if (x > 0) Visit(c - 1);
                if (x < w - 1) Visit(c + 1);
                if (z > 0) Visit(c - w);
                if (z < d - 1) Visit(c + w);
            }
            regions++;

            void Visit(int j)
            {
                if (labels[j] >= 0 || !grid.Walkable(j, radius)) return;
                labels[j] = regions;
                queue[tail++] = j;
            }
        }

        // A grid at half the cell size: element (i, j) with i, j even is the (grown) centre of cell (i/2, j/2); with i odd it
        // lies between the centres of columns (i-1)/2 and (i+1)/2, and the same for j. An element is floor when all the cells
        // it touches are walkable.
        int fw = 2 * w - 1, fd = 2 * d - 1;
        var free = new bool[fw * fd];
        for (int j = 0; j < fd; j++)
            for (int i = 0; i < fw; i++)
            {
                int x0 = i >> 1, x1 = (i + 1) >> 1, z0 = j >> 1, z1 = (j + 1) >> 1;
                free[j * fw + i] = labels[z0 * w + x0] >= 0 && labels[z0 * w + x1] >= 0 && labels[z1 * w + x0] >= 0 && labels[z1 * w + x1] >= 0;
            }
        float cs = grid.cellSize;
        float Lo(int k, float o) => (k & 1) == 0 ? o + ((k >> 1) + 0.5f) * cs - Grow : o + ((k >> 1) + 0.5f) * cs + Grow;
        float Hi(int k, float o) => Lo(k + 1, o);
        float ox = grid.origin.X, oz = grid.origin.Y;

        // pieces: from the first element not yet covered, as far along x as the elements are free, then as far along z as
        // whole rows of that run are
        var piece = new int[fw * fd];
        Array.Fill(piece, -1);
        var mins = new List<Vector2>();
        var maxs = new List<Vector2>();
        var box = new List<(int i0, int j0, int i1, int j1)>();
        for (int j = 0; j < fd; j++)
            for (int i = 0; i < fw; i++)
            {
                int e = j * fw + i;
                if (!free[e] || piece[e] >= 0) continue;
                int i1 = i;
                while (i1 + 1 < fw && free[e + i1 + 1 - i] && piece[e + i1 + 1 - i] < 0) i1++;
                int j1 = j;
                while (j1 + 1 < fd && RowFree(j1 + 1)) j1++;
                int id = box.Count;
                box.Add((i, j, i1, j1));
                mins.Add(new Vector2(Lo(i, ox), Lo(j, oz)));
                maxs.Add(new Vector2(Hi(i1, ox), Hi(j1, oz)));
                for (int jj = j; jj <= j1; jj++)
                    for (int ii = i; ii <= i1; ii++) piece[jj * fw + ii] = id;

                // the next row joins when it is free over the run and no wider (a wider one starts a piece of its own, so
                // that a narrow piece doesn't run on along the side of a wide one)
                bool RowFree(int row)
                {
                    for (int ii = i; ii <= i1; ii++)
                        if (!free[row * fw + ii] || piece[row * fw + ii] >= 0) return false;
                    if (i > 0 && free[row * fw + i - 1] && piece[row * fw + i - 1] < 0) return false;
                    if (i1 + 1 < fw && free[row * fw + i1 + 1] && piece[row * fw + i1 + 1] < 0) return false;
                    return true;
                }
            }

        // portals: each piece looks over its upper and its right side
        var portals = new List<NavPortal>();
        for (int p = 0; p < box.Count; p++)
        {
            var (i0, j0, i1, j1) = box[p];
            if (j1 + 1 < fd) Side(p, true, j1, i0, i1);
            if (i1 + 1 < fw) Side(p, false, i1, j0, j1);
        }

        bool Free(int i, int j) => (uint)i < (uint)fw && (uint)j < (uint)fd && free[j * fw + i];
        int PieceAt(int i, int j) => piece[j * fw + i];

        void Side(int p, bool alongX, int line, int from, int to)
        {
            int k = from;
            while (k <= to)
            {
                int other = alongX ? PieceAt(k, line + 1) : PieceAt(line + 1, k);
                int k0 = k;
                while (k + 1 <= to && (alongX ? PieceAt(k + 1, line + 1) : PieceAt(line + 1, k + 1)) == other) k++;
                if (other >= 0)
                {
                    // An end is a corner a way may turn round when just one of the two elements past it, on either side of
                    // the line, is no floor. With both floor the portal meets others there; with neither the floor's edge
                    // runs straight on through it.
                    bool loCorner = alongX ? Free(k0 - 1, line) != Free(k0 - 1, line + 1) : Free(line, k0 - 1) != Free(line + 1, k0 - 1);
                    bool hiCorner = alongX ? Free(k + 1, line) != Free(k + 1, line + 1) : Free(line, k + 1) != Free(line + 1, k + 1);
                    var portal = new NavPortal
                    {
                        alongX = alongX, c = Hi(line, alongX ? oz : ox),
                        lo = Lo(k0, alongX ? ox : oz), hi = Hi(k, alongX ? ox : oz),
                        loCorner = loCorner, hiCorner = hiCorner, below = p, above = other,
                    };
                    portal.p0 = portal.At(portal.lo);
                    portal.p1 = portal.At(portal.hi);
                    portals.Add(portal);
                }
                k++;
            }
        }

        var cellPiece = new int[n];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++) cellPiece[z * w + x] = labels[z * w + x] >= 0 ? piece[2 * z * fw + 2 * x] : -1;
        return new NavLayer(radius, labels, cellPiece, mins.ToArray(), maxs.ToArray(), portals.ToArray());
    }

    // ------------------------------------------------------------------ the query

    // search nodes: a root (turning point) reached at cost g, and the stretch lo..hi of a portal seen from it, entering piece
    Vector2[] nRoot = new Vector2[256];
    int[] nRootId = new int[256], nPortal = new int[256], nPiece = new int[256], nParent = new int[256];
    float[] nG = new float[256], nLo = new float[256], nHi = new float[256];
    int nodeCount;
    readonly NavHeap heap = new();
    // cheapest cost so far of each corner as a turning point: per portal end (lo, hi) and direction of travel
    readonly float[] rootBest;
    readonly int[] rootStamp;
    int stamp;
    int goalPiece, goalNode;
    Vector2 goal;

    /// <summary>The shortest way from <paramref name="s"/> (in cell <paramref name="startCell"/>) to <paramref name="t"/> (in
    /// cell <paramref name="goalCell"/>, of the same region): its start, corners and end into <paramref name="into"/>. False
    /// if the search found no way (it always should).</summary>
    internal bool Route(int startCell, int goalCell, Vector2 s, Vector2 t, List<Vector2> into)
    {
        into.Clear();
        into.Add(s);
        int startPiece = cellPiece[startCell];
        goalPiece = cellPiece[goalCell];
        // the ends may lie up to half a cell off the floor the pieces span (still in their cells): the way goes from and to
        // the nearest point of their piece
        // (and from just inside it: the start is the one turning point that may lie where pieces meet all round)
        var s1 = Vector2.Clamp(s, pieceMin[startPiece] + new Vector2(Grow * 0.5f), pieceMax[startPiece] - new Vector2(Grow * 0.5f));
        goal = Vector2.Clamp(t, pieceMin[goalPiece], pieceMax[goalPiece]);
        into.Add(s1);
        if (startPiece != goalPiece)
        {
            if (!Search(startPiece, s1)) return false;
            int mark = into.Count;
            for (int k = goalNode; k >= 0; k = nParent[k])
                if (!Same(nRoot[k], into[^1])) into.Add(nRoot[k]);
            into.Reverse(mark, into.Count - mark);
        }
        into.Add(goal);
        into.Add(t);
        DropStraight(into);
        return true;
    }

    bool Search(int startPiece, Vector2 s)
    {
        if (++stamp == int.MaxValue) { Array.Clear(rootStamp); stamp = 1; }
        nodeCount = 0;
        goalNode = -1;
        heap.Clear();
        // the start sees the whole of every side of its piece
        for (int k = pieceStart[startPiece]; k < pieceStart[startPiece + 1]; k++)
        {
            int q = piecePortals[k];
            ref readonly var pq = ref portals[q];
            Push(s, -1, 0f, q, pq.lo, pq.hi, Beyond(q, startPiece), -1);
        }
        while (heap.TryPop(out int n, out _))
        {
            if (nPortal[n] < 0) { goalNode = n; return true; }
            if (nodeCount > MaxNodes) return false;
            Expand(n);
        }
        return false;
    }

    void Expand(int n)
    {
        int piece = nPiece[n], p = nPortal[n];
        ref readonly var pp = ref portals[p];
        Vector2 r = nRoot[n];
        float g = nG[n], lo = nLo[n], hi = nHi[n];
        bool atGoal = piece == goalPiece;
        int dir = piece == pp.above ? 1 : 0;

        if (MathF.Abs(pp.Side(r)) < Tol)
        {
            // The root lies on the portal's line: it came along a side of the piece before. It goes on to the nearer end
            // of the stretch (unless it stands within it), and from there sees all of this piece.
            float a = pp.Along(r);
            int id = nRootId[n];
            if (a < lo - Tol || a > hi + Tol)
            {
                bool low = MathF.Abs(a - lo) <= MathF.Abs(a - hi);
                var w = pp.At(low ? lo : hi);
                if (low ? lo > pp.lo + Tol || !pp.loCorner : hi < pp.hi - Tol || !pp.hiCorner) return; // nothing to turn round
                g += Vector2.Distance(r, w);
                id = RootId(p, low ? 0 : 1, dir);
                if (!BetterRoot(id, g)) return;
                r = w;
            }
            for (int k = pieceStart[piece]; k < pieceStart[piece + 1]; k++)
            {
                int q = piecePortals[k];
                if (q == p) continue;
                ref readonly var pq = ref portals[q];
                Push(r, id, g, q, pq.lo, pq.hi, Beyond(q, piece), n);
            }
            if (atGoal) PushGoal(r, id, g + Vector2.Distance(r, goal), n);
            return;
        }

        Vector2 u = lo == pp.lo ? pp.p0 : pp.At(lo), v = hi == pp.hi ? pp.p1 : pp.At(hi);
        Vector2 ur = u - r, vr = v - r;
        float sigma = Cross(ur, vr) > 0f ? 1f : -1f;
        bool uCorner = pp.loCorner && lo == pp.lo, vCorner = pp.hiCorner && hi == pp.hi;
        int rootId = nRootId[n];
        // turning round u or v is decided once, when first needed: 0 not yet, 1 yes, -1 no (reached more cheaply before)
        int uOk = 0, vOk = 0;
        float gu = 0f, gv = 0f;

        for (int k = pieceStart[piece], end = pieceStart[piece + 1]; k < end; k++)
        {
            int q = piecePortals[k];
            if (q == p) continue;
            ref readonly var pq = ref portals[q];
            int beyond = pq.below == piece ? pq.above : pq.below;
            if (deadEnd[beyond] && beyond != goalPiece) continue;
            Vector2 q0 = pq.p0 - r, q1 = pq.p1 - r;
            // which part of q the root sees past u and v: sides of the lines r-u and r-v along q, both linear in t
            float a0 = sigma * Cross(ur, q0), a1 = sigma * Cross(ur, q1);
            float b0 = sigma * Cross(q0, vr), b1 = sigma * Cross(q1, vr);
            float span = pq.hi - pq.lo;
            // seen: a >= 0 and b >= 0
            NonNegative(a0, a1, out float sa, out float ea);
            NonNegative(b0, b1, out float sb, out float eb);
            float ts = MathF.Max(sa, sb), te = MathF.Min(ea, eb);
            if ((te - ts) * span > Tol) Push(r, rootId, g, q, pq.lo + ts * span, pq.lo + te * span, beyond, n);
            // past u (a < 0), seen from u when u is a corner
            if (uCorner && uOk >= 0 && Negative(a0, a1, out float su, out float eu) && (eu - su) * span > Tol)
            {
                if (uOk == 0) { gu = g + ur.Length(); uOk = BetterRoot(RootId(p, 0, dir), gu) ? 1 : -1; }
                if (uOk > 0) Push(u, RootId(p, 0, dir), gu, q, pq.lo + su * span, pq.lo + eu * span, beyond, n);
            }
            if (vCorner && vOk >= 0 && Negative(b0, b1, out float sv, out float ev) && (ev - sv) * span > Tol)
            {
                if (vOk == 0) { gv = g + vr.Length(); vOk = BetterRoot(RootId(p, 1, dir), gv) ? 1 : -1; }
                if (vOk > 0) Push(v, RootId(p, 1, dir), gv, q, pq.lo + sv * span, pq.lo + ev * span, beyond, n);
            }
        }

        if (atGoal)
        {
            var tr = goal - r;
            float ag = sigma * Cross(ur, tr), bg = sigma * Cross(tr, vr);
            if (ag >= 0f && bg >= 0f) PushGoal(r, rootId, g + tr.Length(), n);
            else if (ag < 0f && uCorner && uOk >= 0)
            {
                if (uOk == 0) { gu = g + ur.Length(); uOk = BetterRoot(RootId(p, 0, dir), gu) ? 1 : -1; }
                if (uOk > 0) PushGoal(u, RootId(p, 0, dir), gu + Vector2.Distance(u, goal), n);
            }
            else if (bg < 0f && vCorner && vOk >= 0)
            {
                if (vOk == 0) { gv = g + vr.Length(); vOk = BetterRoot(RootId(p, 1, dir), gv) ? 1 : -1; }
                if (vOk > 0) PushGoal(v, RootId(p, 1, dir), gv + Vector2.Distance(v, goal), n);
            }
        }
    }

    int Beyond(int q, int piece) => portals[q].below == piece ? portals[q].above : portals[q].below;

    static int RootId(int portal, int end, int dir) => (portal * 2 + end) * 2 + dir;

    /// <summary>Is <paramref name="g"/> the cheapest cost yet of turning round corner <paramref name="id"/>? (Then it is kept.)</summary>
    bool BetterRoot(int id, float g)
    {
        if (rootStamp[id] == stamp && rootBest[id] <= g + Tol) return false;
        rootStamp[id] = stamp;
        rootBest[id] = g;
        return true;
    }

    /// <summary>Where f(t) = f0 + (f1 - f0) t is at least 0 for t in [0, 1]: from <paramref name="s"/> to <paramref name="e"/> (empty when e &lt; s).</summary>
    static void NonNegative(float f0, float f1, out float s, out float e)
    {
        if (f0 >= 0f && f1 >= 0f) { s = 0f; e = 1f; }
        else if (f0 < 0f && f1 < 0f) { s = 1f; e = 0f; }
        else
        {
            float t = f0 / (f0 - f1);
            if (f0 >= 0f) { s = 0f; e = t; } else { s = t; e = 1f; }
        }
    }

    /// <summary>Where f(t) is below 0 for t in [0, 1].</summary>
    static bool Negative(float f0, float f1, out float s, out float e)
    {
        if (f0 >= 0f && f1 >= 0f) { s = e = 0f; return false; }
        if (f0 < 0f && f1 < 0f) { s = 0f; e = 1f; return true; }
        float t = f0 / (f0 - f1);
        if (f0 < 0f) { s = 0f; e = t; } else { s = t; e = 1f; }
        return true;
    }

    void Push(Vector2 root, int rootId, float g, int portal, float lo, float hi, int piece, int parent)
    {
        // a stretch that ends within a hair of the portal's end ends there (ways on the cell grid often graze corners)
        ref readonly var pq = ref portals[portal];
        if (lo < pq.lo + Snap) lo = pq.lo;
        if (hi > pq.hi - Snap) hi = pq.hi;
        int n = NewNode();
        nRoot[n] = root; nRootId[n] = rootId; nG[n] = g; nPortal[n] = portal; nLo[n] = lo; nHi[n] = hi; nPiece[n] = piece; nParent[n] = parent;
        heap.Push(n, g + Estimate(root, in pq, lo, hi));
    }

    void PushGoal(Vector2 root, int rootId, float g, int parent)
    {
        int n = NewNode();
        nRoot[n] = root; nRootId[n] = rootId; nG[n] = g; nPortal[n] = -1; nPiece[n] = goalPiece; nParent[n] = parent;
        heap.Push(n, g);
    }

    int NewNode()
    {
        if (nodeCount == nRoot.Length)
        {
            int size = nodeCount * 2;
            Array.Resize(ref nRoot, size); Array.Resize(ref nRootId, size); Array.Resize(ref nPortal, size);
            Array.Resize(ref nPiece, size); Array.Resize(ref nParent, size); Array.Resize(ref nG, size);
            Array.Resize(ref nLo, size); Array.Resize(ref nHi, size);
        }
        return nodeCount++;
    }

    /// <summary>The shortest way from <paramref name="r"/> to the goal through the stretch lo..hi of a portal (the goal
    /// mirrored over the portal's line when it lies on the root's side).</summary>
    float Estimate(Vector2 r, in NavPortal p, float lo, float hi)
    {
        float rs = p.Side(r);
        var t = goal;
        float ts = p.Side(t);
        if (rs * ts > 0f) { t = p.Mirror(t); ts = -ts; }
        float k;
        if (MathF.Abs(rs - ts) < Tol) k = p.Along(r); // the root on the line (and the goal too)
        else
        {
            float u = rs / (rs - ts);
            k = p.Along(r) + (p.Along(t) - p.Along(r)) * u;
        }
        var at = p.At(Math.Clamp(k, lo, hi));
        return Vector2.Distance(r, at) + Vector2.Distance(at, t);
    }

    /// <summary>Drops corners where the way doesn't turn.</summary>
    static void DropStraight(List<Vector2> pts)
    {
        int w = 1;
        for (int i = 1; i < pts.Count; i++)
        {
            var p = pts[i];
            if (Same(p, pts[w - 1])) continue;
            if (w >= 2)
            {
                Vector2 a = pts[w - 2], b = pts[w - 1];
                var ab = b - a; var bp = p - b;
                if (MathF.Abs(ab.X * bp.Y - ab.Y * bp.X) <= 1e-6f * ab.Length() * bp.Length() && Vector2.Dot(ab, bp) > 0f)
                {
                    pts[w - 1] = p; // b lies on the way from a to p
                    continue;
                }
            }
            pts[w++] = p;
        }
        if (pts.Count > 1 && w == 1) w = 2; // start and end at the same place: keep both
        pts.RemoveRange(w, pts.Count - w);
    }

    /// <summary>Positive when <paramref name="b"/> lies anticlockwise of <paramref name="a"/> seen from above
    /// (facing +z, -x is on the left).</summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}

/// <summary>A binary min-heap of (id, key), reused from query to query.</summary>
internal sealed class NavHeap
{
    int[] ids = new int[256];
    float[] keys = new float[256];
    int count;

    public void Clear() => count = 0;

    public void Push(int id, float key)
    {
        if (count == ids.Length)
        {
            Array.Resize(ref ids, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            ids[i] = ids[up]; keys[i] = keys[up];
            i = up;
        }
        ids[i] = id; keys[i] = key;
    }

    public bool TryPop(out int id, out float key)
    {
        if (count == 0) { id = -1; key = 0f; return false; }
        id = ids[0]; key = keys[0];
        int lastId = ids[--count];
        float lastKey = keys[count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && keys[c + 1] < keys[c]) c++;
            if (keys[c] >= lastKey) break;
            ids[i] = ids[c]; keys[i] = keys[c];
            i = c;
        }
        ids[i] = lastId; keys[i] = lastKey;
        return true;
    }
}
