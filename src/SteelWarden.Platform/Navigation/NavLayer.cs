using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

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
/// mesh of convex pieces). Temporary obstacles are laid by cutting the pieces they touch again round the cells they block,
/// for as long as they lie. The buffers live here and are reused; they grow during the first queries only.</summary>
internal sealed class NavLayer
{
    public readonly float radius;
    /// <summary>Connected region of each cell (four neighbours, which with no cutting of corners connect exactly what eight
    /// do), -1 where the agent doesn't fit.</summary>
    public readonly int[] labels;

    const float Grow = 1e-3f;  // metres the floor is grown by
    const float Tol = 1e-5f;
    const float Snap = 1e-4f;
    const int MaxNodes = 1 << 16;

    // The pieces live on a grid at half the cell size: element (i, j) with i, j even is the (grown) centre of cell
    // (i/2, j/2); with i odd it lies between the centres of columns (i-1)/2 and (i+1)/2, and the same for j. An element is
    // floor when all the cells it touches are walkable. Each piece is a box of elements.
    readonly int width, fw, fd;
    readonly float ox, oz, cs;
    readonly int[] fine;               // piece of each element, -1 where it is no floor
    readonly int basePieces, basePortals;
    int pieceCount, portalCount, adjIdsCount;
    Box[] box;
    Vector2[] pieceMin, pieceMax;
    NavPortal[] portals;
    // portals of each piece: adjIds[adjStart[p] .. adjStart[p] + adjCount[p])
    int[] adjStart, adjCount, adjIds;

    struct Box { public int i0, j0, i1, j1; }

    public int PieceCount => pieceCount;
    public int PortalCount => portalCount;

    NavLayer(NavGrid grid, float radius, int[] labels)
    {
        this.radius = radius;
        this.labels = labels;
        width = grid.width;
        fw = 2 * grid.width - 1;
        fd = 2 * grid.depth - 1;
        ox = grid.origin.X; oz = grid.origin.Y; cs = grid.cellSize;
        fine = new int[fw * fd];
        box = new Box[64]; pieceMin = new Vector2[64]; pieceMax = new Vector2[64];
        portals = new NavPortal[64];
        adjStart = new int[64]; adjCount = new int[64]; adjIds = new int[128];
        for (int j = 0; j < fd; j++)
            for (int i = 0; i < fw; i++)
            {
                int x0 = i >> 1, x1 = (i + 1) >> 1, z0 = j >> 1, z1 = (j + 1) >> 1;
                bool floor = labels[z0 * width + x0] >= 0 && labels[z0 * width + x1] >= 0 && labels[z1 * width + x0] >= 0 && labels[z1 * width + x1] >= 0;
                fine[j * fw + i] = floor ? Unassigned : -1;
            }
        Cut(fine, 0, 0, fw - 1, fd - 1);
        for (int p = 0; p < pieceCount; p++) Sides(p, fine, joinsBase: false);
        basePieces = pieceCount;
        basePortals = portalCount;
        Adjacency(0, pieceCount, 0);
        rootBest = new float[portals.Length * 4];
        rootStamp = new int[portals.Length * 4];
    }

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
        return new NavLayer(grid, radius, labels);
    }

    // ------------------------------------------------------------------ cutting into pieces

    const int Unassigned = -2;

    float Lo(int k, float o) => (k & 1) == 0 ? o + ((k >> 1) + 0.5f) * cs - Grow : o + ((k >> 1) + 0.5f) * cs + Grow;
    float Hi(int k, float o) => Lo(k + 1, o);

    /// <summary>Cuts the floor elements of the box (those marked <see cref="Unassigned"/> in <paramref name="map"/>) into
    /// pieces: from the first element not yet covered, as far along x as the elements are free, then as far along z as whole
    /// rows of that run are and no wider (a wider row starts a piece of its own, so that a narrow piece doesn't run on along
    /// the side of a wide one).</summary>
    void Cut(int[] map, int bi0, int bj0, int bi1, int bj1)
    {
        for (int j = bj0; j <= bj1; j++)
            for (int i = bi0; i <= bi1; i++)
            {
                if (map[j * fw + i] != Unassigned) continue;
                int i1 = i;
                while (i1 < bi1 && map[j * fw + i1 + 1] == Unassigned) i1++;
                int j1 = j;
                while (j1 < bj1 && RowJoins(j1 + 1)) j1++;
                int id = NewPiece();
                box[id] = new Box { i0 = i, j0 = j, i1 = i1, j1 = j1 };
                pieceMin[id] = new Vector2(Lo(i, ox), Lo(j, oz));
                pieceMax[id] = new Vector2(Hi(i1, ox), Hi(j1, oz));
                for (int jj = j; jj <= j1; jj++)
                    for (int ii = i; ii <= i1; ii++) map[jj * fw + ii] = id;

                bool RowJoins(int row)
                {
                    for (int ii = i; ii <= i1; ii++)
                        if (map[row * fw + ii] != Unassigned) return false;
                    if (i > bi0 && map[row * fw + i - 1] == Unassigned) return false;
                    if (i1 < bi1 && map[row * fw + i1 + 1] == Unassigned) return false;
                    return true;
                }
            }
    }

    int NewPiece()
    {
        if (pieceCount == box.Length)
        {
            int size = pieceCount * 2;
            Array.Resize(ref box, size); Array.Resize(ref pieceMin, size); Array.Resize(ref pieceMax, size);
            Array.Resize(ref adjStart, size); Array.Resize(ref adjCount, size);
        }
        return pieceCount++;
    }

    /// <summary>The portals on the sides of piece <paramref name="p"/>, the elements round it found in
    /// <paramref name="around"/>. Each piece gives those of its upper and right sides; with <paramref name="joinsBase"/> also
    /// those of its lower and left sides that meet pieces of the bake (a piece cut again meets pieces that are not).</summary>
    void Sides(int p, int[] around, bool joinsBase)
    {
        var b = box[p];
        if (b.j1 + 1 < fd) Side(p, around, true, b.j1, b.i0, b.i1, up: true, onlyBase: false);
        if (b.i1 + 1 < fw) Side(p, around, false, b.i1, b.j0, b.j1, up: true, onlyBase: false);
        if (joinsBase && b.j0 > 0) Side(p, around, true, b.j0 - 1, b.i0, b.i1, up: false, onlyBase: true);
        if (joinsBase && b.i0 > 0) Side(p, around, false, b.i0 - 1, b.j0, b.j1, up: false, onlyBase: true);
    }

    /// <summary>Portals along the line between element rows (columns) <paramref name="line"/> and line + 1 over elements
    /// <paramref name="from"/> to <paramref name="to"/>, from piece <paramref name="p"/> to whatever lies across: above it
    /// when <paramref name="up"/>, else below it.</summary>
    void Side(int p, int[] around, bool alongX, int line, int from, int to, bool up, bool onlyBase)
    {
        int across = up ? line + 1 : line;
        int k = from;
        while (k <= to)
        {
            int other = Owner(around, alongX ? k : across, alongX ? across : k);
            int k0 = k;
            while (k + 1 <= to && Owner(around, alongX ? k + 1 : across, alongX ? across : k + 1) == other) k++;
            if (other >= 0 && (!onlyBase || other < basePieces))
            {
                // An end is a corner a way may turn round when just one of the two elements past it, on either side of the
                // line, is no floor. With both floor the portal meets others there; with neither the floor's edge runs
                // straight on through it.
                bool loCorner = alongX ? Floor(around, k0 - 1, line) != Floor(around, k0 - 1, line + 1) : Floor(around, line, k0 - 1) != Floor(around, line + 1, k0 - 1);
                bool hiCorner = alongX ? Floor(around, k + 1, line) != Floor(around, k + 1, line + 1) : Floor(around, line, k + 1) != Floor(around, line + 1, k + 1);
                var portal = new NavPortal
                {
                    alongX = alongX, c = Hi(line, alongX ? oz : ox),
                    lo = Lo(k0, alongX ? ox : oz), hi = Hi(k, alongX ? ox : oz),
                    loCorner = loCorner, hiCorner = hiCorner, below = up ? p : other, above = up ? other : p,
                };
                portal.p0 = portal.At(portal.lo);
                portal.p1 = portal.At(portal.hi);
                if (portalCount == portals.Length) Array.Resize(ref portals, portalCount * 2);
                portals[portalCount++] = portal;
            }
            k++;
        }
    }

    /// <summary>The piece element (i, j) belongs to (less than 0: no floor), with the pieces cut again where temporary
    /// obstacles lie.</summary>
    int Owner(int[] around, int i, int j)
    {
        if ((uint)i >= (uint)fw || (uint)j >= (uint)fd) return -1;
        int e = j * fw + i, p = fine[e];
        return p >= 0 && ReferenceEquals(around, patch) && recut[p] == recutStamp ? patch![e] : p;
    }

    bool Floor(int[] around, int i, int j) => Owner(around, i, j) >= 0;

    /// <summary>Lists the portals of pieces <paramref name="p0"/> to <paramref name="p1"/> - 1 among portals from
    /// <paramref name="q0"/> on, at the end of <see cref="adjIds"/>.</summary>
    void Adjacency(int p0, int p1, int q0)
    {
        for (int p = p0; p < p1; p++) adjCount[p] = 0;
        for (int q = q0; q < portalCount; q++)
        {
            if (portals[q].below >= p0 && portals[q].below < p1) adjCount[portals[q].below]++;
            if (portals[q].above >= p0 && portals[q].above < p1) adjCount[portals[q].above]++;
        }
        int at = adjIdsCount;
        for (int p = p0; p < p1; p++) { adjStart[p] = at; at += adjCount[p]; adjCount[p] = 0; }
        if (at > adjIds.Length) Array.Resize(ref adjIds, Math.Max(at, adjIds.Length * 2));
        for (int q = q0; q < portalCount; q++)
        {
            int a = portals[q].below, b = portals[q].above;
            if (a >= p0 && a < p1) adjIds[adjStart[a] + adjCount[a]++] = q;
            if (b >= p0 && b < p1) adjIds[adjStart[b] + adjCount[b]++] = q;
        }
        adjIdsCount = at;
    }

    /// <summary>The piece holding the centre of walkable cell <paramref name="cell"/>.</summary>
    int PieceOf(int cell)
    {
        int x = cell % width, z = cell / width;
        return Owner(patch ?? fine, 2 * x, 2 * z);
    }

    // ------------------------------------------------------------------ temporary obstacles

    int[]? patch;          // element to piece, within the pieces cut again
    int[] recut = Array.Empty<int>();
    int recutStamp;
    readonly List<int> recutPieces = new(), touched = new();
    int[] touchStamp = Array.Empty<int>();

    /// <summary>Cuts again the pieces holding floor that touches a cell in <paramref name="cells"/> (marked in
    /// <paramref name="blocked"/>), round those cells, until <see cref="Unlay"/>.</summary>
    internal void Lay(byte[] blocked, List<int> cells)
    {
        Unlay();
        patch ??= new int[fw * fd];
        if (recut.Length < basePieces) { recut = new int[basePieces]; touchStamp = new int[basePieces]; }
        if (++recutStamp == int.MaxValue) { Array.Clear(recut); Array.Clear(touchStamp); recutStamp = 1; }
        recutPieces.Clear();
        touched.Clear();
        for (int c = 0; c < cells.Count; c++)
        {
            int x = cells[c] % width, z = cells[c] / width;
            for (int j = Math.Max(0, 2 * z - 1); j <= Math.Min(fd - 1, 2 * z + 1); j++)
                for (int i = Math.Max(0, 2 * x - 1); i <= Math.Min(fw - 1, 2 * x + 1); i++)
                {
                    int p = fine[j * fw + i];
                    if (p < 0 || recut[p] == recutStamp) continue;
                    recut[p] = recutStamp;
                    recutPieces.Add(p);
                }
        }
        if (recutPieces.Count == 0) return;
        laid = true;

        // the elements of those pieces that touch no blocked cell, cut again
        for (int k = 0; k < recutPieces.Count; k++)
        {
            var b = box[recutPieces[k]];
            for (int j = b.j0; j <= b.j1; j++)
                for (int i = b.i0; i <= b.i1; i++)
                {
                    int x0 = i >> 1, x1 = (i + 1) >> 1, z0 = j >> 1, z1 = (j + 1) >> 1;
                    bool hit = blocked[z0 * width + x0] != 0 || blocked[z0 * width + x1] != 0 || blocked[z1 * width + x0] != 0 || blocked[z1 * width + x1] != 0;
                    patch[j * fw + i] = hit ? -1 : Unassigned;
                }
        }
        int firstNew = pieceCount;
        for (int k = 0; k < recutPieces.Count; k++)
        {
            var b = box[recutPieces[k]];
            Cut(patch, b.i0, b.j0, b.i1, b.j1);
        }
        for (int p = firstNew; p < pieceCount; p++) Sides(p, patch, joinsBase: true);

        // the pieces of the bake that meet them list their portals afresh: those that still lead somewhere, and the new
        for (int k = 0; k < recutPieces.Count; k++)
        {
            int p = recutPieces[k];
            for (int a = adjStart[p], end = a + adjCount[p]; a < end; a++)
            {
                int q = adjIds[a], other = portals[q].below == p ? portals[q].above : portals[q].below;
                if (recut[other] != recutStamp) Touch(other);
            }
            adjCount[p] = 0;
        }
        for (int q = basePortals; q < portalCount; q++)
        {
            if (portals[q].below < basePieces) Touch(portals[q].below);
            if (portals[q].above < basePieces) Touch(portals[q].above);
        }
        Adjacency(firstNew, pieceCount, basePortals);
        for (int k = 0; k < touched.Count; k++)
        {
            int p = touched[k], from = adjStart[p], count = adjCount[p];
            adjStart[p] = adjIdsCount;
            int n = 0;
            for (int a = from; a < from + count; a++)
            {
                int q = adjIds[a];
                if (q >= basePortals) continue;
                int other = portals[q].below == p ? portals[q].above : portals[q].below;
                if (recut[other] != recutStamp) Append(q, ref n);
            }
            for (int q = basePortals; q < portalCount; q++)
                if (portals[q].below == p || portals[q].above == p) Append(q, ref n);
            adjCount[p] = n;
        }
        // where a blocked element lies just past the end of a portal of the bake, an obstacle begins there now
        for (int k = 0; k < touched.Count; k++)
        {
            int p = touched[k];
            for (int a = adjStart[p], end = a + adjCount[p]; a < end; a++)
            {
                int q = adjIds[a];
                if (q >= basePortals) continue;
                ref var pq = ref portals[q];
                bool loCorner = EndIsCorner(in pq, low: true), hiCorner = EndIsCorner(in pq, low: false);
                if (loCorner == pq.loCorner && hiCorner == pq.hiCorner) continue;
                restore.Add((q, pq.loCorner, pq.hiCorner));
                pq.loCorner = loCorner;
                pq.hiCorner = hiCorner;
            }
        }
        if (portals.Length * 4 > rootBest.Length) { rootBest = new float[portals.Length * 4]; rootStamp = new int[portals.Length * 4]; stamp = 0; }

        void Append(int q, ref int n)
        {
            if (adjIdsCount == adjIds.Length) Array.Resize(ref adjIds, adjIds.Length * 2);
            adjIds[adjIdsCount++] = q;
            n++;
        }
    }

    readonly List<(int portal, bool lo, bool hi)> restore = new();

    /// <summary>Is the end of a portal a corner, with the pieces cut again?</summary>
    bool EndIsCorner(in NavPortal q, bool low)
    {
        // the element rows (columns) on either side of the portal's line, and the element just past its end
        int line = Line(q.c, q.alongX ? oz : ox);
        int past = low ? Element(q.lo, q.alongX ? ox : oz) - 1 : Element(q.hi, q.alongX ? ox : oz);
        return q.alongX ? Floor(patch!, past, line) != Floor(patch!, past, line + 1) : Floor(patch!, line, past) != Floor(patch!, line + 1, past);
    }

    /// <summary>The element k that begins at <paramref name="v"/> (Lo(k) = v).</summary>
    int Element(float v, float o)
    {
        // Lo(k) is a centre less the growth (k even) or a centre plus it (k odd)
        float u = (v - o) / cs - 0.5f;
        int centre = (int)MathF.Round(u);
        return v < o + (centre + 0.5f) * cs ? 2 * centre : 2 * centre + 1;
    }

    /// <summary>The element row (column) k whose upper end Hi(k) is <paramref name="v"/>.</summary>
    int Line(float v, float o) => Element(v, o) - 1;

    void Touch(int p)
    {
        if (touchStamp[p] == recutStamp) return;
        touchStamp[p] = recutStamp;
        touched.Add(p);
    }

    bool laid;

    /// <summary>Puts the pieces of the bake back.</summary>
    internal void Unlay()
    {
        if (!laid) return;
        laid = false;
        // the pieces cut again, and their neighbours, list the portals of the bake again
        for (int k = 0; k < restore.Count; k++)
        {
            portals[restore[k].portal].loCorner = restore[k].lo;
            portals[restore[k].portal].hiCorner = restore[k].hi;
        }
        restore.Clear();
        pieceCount = basePieces;
        portalCount = basePortals;
        adjIdsCount = 0;
        Adjacency(0, basePieces, 0);
        recutStamp++;
    }

    // search nodes: a root (turning point) reached at cost g, and the stretch lo..hi of a portal seen from it, entering piece
    struct Node
    {
        public Vector2 root;
        public float g, lo, hi;
        public int rootId, portal, piece, parent;
    }
    Node[] nodes = new Node[256];
    int nodeCount;
    readonly NavHeap heap = new();
    // cheapest cost so far of each corner as a turning point: per portal end (lo, hi) and direction of travel
    float[] rootBest;
    int[] rootStamp;
    int stamp;
    int goalPiece, goalNode;
    Vector2 goal;

    /// <summary>The shortest way from <paramref name="s"/> (in cell <paramref name="startCell"/>) to <paramref name="t"/> (in
    /// cell <paramref name="goalCell"/>, of the same region): its start, corners and end into <paramref name="into"/>. False
    /// when there is none (temporary obstacles shut the way), or when the search <paramref name="gaveUp"/>.</summary>
    internal bool Route(int startCell, int goalCell, Vector2 s, Vector2 t, List<Vector2> into, out bool gaveUp)
    {
        gaveUp = false;
        into.Clear();
        into.Add(s);
        int startPiece = PieceOf(startCell);
        goalPiece = PieceOf(goalCell);
        // the ends may lie up to half a cell off the floor the pieces span (still in their cells): the way goes from and to
        // the nearest point of their piece
        // (and from just inside it: the start is the one turning point that may lie where pieces meet all round)
        var s1 = Vector2.Clamp(s, pieceMin[startPiece] + new Vector2(Grow * 0.5f), pieceMax[startPiece] - new Vector2(Grow * 0.5f));
        goal = Vector2.Clamp(t, pieceMin[goalPiece], pieceMax[goalPiece]);
        into.Add(s1);
        if (startPiece != goalPiece)
        {
            if (!Search(startPiece, s1)) { gaveUp = nodeCount > MaxNodes; return false; }
            int mark = into.Count;
            for (int k = goalNode; k >= 0; k = nodes[k].parent)
                if (!Same(nodes[k].root, into[^1])) into.Add(nodes[k].root);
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
        for (int k = adjStart[startPiece], end = k + adjCount[startPiece]; k < end; k++)
        {
            int q = adjIds[k];
            ref readonly var pq = ref portals[q];
            Push(s, -1, 0f, q, pq.lo, pq.hi, Beyond(q, startPiece), -1);
        }
        while (heap.TryPop(out int n, out _))
        {
            if (nodes[n].portal < 0) { goalNode = n; return true; }
            if (nodeCount > MaxNodes) return false;
            Expand(n);
        }
        return false;
    }

    void Expand(int n)
    {
        ref readonly var node = ref nodes[n];
        int piece = node.piece, p = node.portal;
        ref readonly var pp = ref portals[p];
        Vector2 r = node.root;
        float g = node.g, lo = node.lo, hi = node.hi;
        bool atGoal = piece == goalPiece;
        int dir = piece == pp.above ? 1 : 0;

        if (MathF.Abs(pp.Side(r)) < Tol)
        {
            // The root lies on the portal's line: it came along a side of the piece before. It goes on to the nearer end
            // of the stretch (unless it stands within it), and from there sees all of this piece.
            float a = pp.Along(r);
            int id = node.rootId;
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
            for (int k = adjStart[piece], end = k + adjCount[piece]; k < end; k++)
            {
                int q = adjIds[k];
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
        int rootId = node.rootId;
        // turning round u or v is decided once, when first needed: 0 not yet, 1 yes, -1 no (reached more cheaply before)
        int uOk = 0, vOk = 0;
        float gu = 0f, gv = 0f;

        for (int k = adjStart[piece], end = k + adjCount[piece]; k < end; k++)
        {
            int q = adjIds[k];
            if (q == p) continue;
            ref readonly var pq = ref portals[q];
            int beyond = pq.below == piece ? pq.above : pq.below;
            if (adjCount[beyond] == 1 && beyond != goalPiece) continue; // a dead end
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
        nodes[n] = new Node { root = root, rootId = rootId, g = g, portal = portal, lo = lo, hi = hi, piece = piece, parent = parent };
        heap.Push(n, g + Estimate(root, in pq, lo, hi));
    }

    void PushGoal(Vector2 root, int rootId, float g, int parent)
    {
        int n = NewNode();
        nodes[n] = new Node { root = root, rootId = rootId, g = g, portal = -1, piece = goalPiece, parent = parent };
        heap.Push(n, g);
    }

    int NewNode()
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodeCount * 2);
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
