using System;
using System.Collections.Generic;
using System.Numerics;

namespace SteelWarden.Platform.Navigation;

// Path search over the walk mesh: the walkable cells nearest to the ends, then the shortest way over the search pieces of
// the agent's radius (NavLayer, with the temporary obstacles laid), and corners dropped where the exact line of sight
// allows. Should the search over the pieces give up, the cells themselves are searched: A* over them (eight neighbours, no
// cutting of corners) and string pulling by line of sight. The buffers live with the grid and are reused by every query.
public sealed partial class NavGrid
{
    const float Sqrt2 = 1.41421356f;

    // per agent radius: regions, rectangles and links (see NavLayer), built on first use
    readonly List<NavLayer> layers = new();

    float[]? g;
    int[]? parent, openStamp, closedStamp;
    int searchStamp;
    readonly NavHeap open = new();
    readonly List<int> cellPath = new();
    readonly List<Vector2> pullPoints = new();

    /// <summary>The walk mesh for an agent of <paramref name="radius"/>, built on first use per radius.</summary>
    internal NavLayer Layer(float radius)
    {
        for (int i = 0; i < layers.Count; i++) if (MathF.Abs(layers[i].radius - radius) < 1e-5f) return layers[i];
        var layer = NavLayer.Build(this, radius);
        layers.Add(layer);
        return layer;
    }

    /// <summary>Walkable regions for an agent of <paramref name="radius"/>: the label of the connected region of each cell,
    /// -1 where the agent doesn't fit.</summary>
    internal int[] Regions(float radius) => Layer(radius).labels;

    /// <summary>The walkable cell whose centre is nearest to (px, pz), optionally only within region
    /// <paramref name="wantRegion"/>, no farther than <paramref name="maxDistance"/>; -1 if there is none.
    /// <paramref name="exact"/> tells whether the point lies in that very cell.</summary>
    internal int NearestCell(float px, float pz, int[] labels, int wantRegion, float maxDistance, out bool exact)
    {
        exact = false;
        int c = ClampedCell(px, pz), cx = c % width, cz = c / width;
        if (CellAt(new Vector3(px, 0f, pz), out int ox, out int oz) && ox == cx && oz == cz)
        {
            int l = labels[c];
            if (l >= 0 && (wantRegion < 0 || l == wantRegion) && TempFree(c)) { exact = true; return c; }
        }
        int best = -1;
        float bestD2 = maxDistance >= float.MaxValue ? float.MaxValue : maxDistance * maxDistance;
        int kMax = Math.Max(Math.Max(cx, width - 1 - cx), Math.Max(cz, depth - 1 - cz));
        var p = new Vector2(px, pz);
        for (int k = 0; k <= kMax; k++)
        {
            float ringMin = MathF.Max(0f, (k - 0.5f) * cellSize);
            if (ringMin * ringMin > bestD2) break;
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                if (z0 >= 0) Try(z0 * width + x);
                if (k > 0 && z1 < depth) Try(z1 * width + x);
            }
            for (int z = Math.Max(0, z0 + 1); z <= Math.Min(depth - 1, z1 - 1); z++)
            {
                if (x0 >= 0) Try(z * width + x0);
                if (k > 0 && x1 < width) Try(z * width + x1);
            }
        }
        return best;

        void Try(int i)
        {
            int l = labels[i];
            if (l < 0 || (wantRegion >= 0 && l != wantRegion) || !TempFree(i)) return;
            float d2 = Vector2.DistanceSquared(p, CellCentre2(i));
            if (d2 < bestD2) { bestD2 = d2; best = i; }
        }
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> for an agent of <paramref name="radius"/>: the point itself
    /// when it lies on the walk mesh, else the centre of the nearest walkable cell; on the floor.</summary>
    public bool SamplePosition(Vector3 p, float radius, float maxDistance, out Vector3 hit)
    {
        hit = p;
        var labels = Regions(radius);
        int c = NearestCell(p.X, p.Z, labels, -1, float.MaxValue, out bool exact);
        if (c < 0) return false;
        var at = exact ? new Vector2(p.X, p.Z) : CellCentre2(c);
        hit = new Vector3(at.X, floor[c], at.Y);
        return Vector3.Distance(hit, p) <= maxDistance;
    }

    /// <summary>Finds a path for an agent of <paramref name="radius"/> from <paramref name="from"/> (which must lie within
    /// <paramref name="maxSnap"/> of the walk mesh) to the walkable point nearest to <paramref name="to"/>, or, when that
    /// cannot be reached, to the reachable point nearest to it. <paramref name="corners"/> gets the start, the corners and
    /// the end, on the floor. <paramref name="overCells"/> searches the cells themselves, as temporary obstacles need.</summary>
    internal NavMeshPathStatus FindPath(Vector3 from, Vector3 to, float radius, float maxSnap, List<Vector3> corners, bool overCells = false)
    {
        corners.Clear();
        var layer = LaidLayer(radius);
        var labels = layer.labels;
        int start = NearestCell(from.X, from.Z, labels, -1, maxSnap, out bool startExact);
        if (start < 0) return NavMeshPathStatus.PathInvalid;
        int region = labels[start];
        var status = NavMeshPathStatus.PathComplete;
        int goal = NearestCell(to.X, to.Z, labels, -1, float.MaxValue, out bool goalExact);
        if (goal < 0 || labels[goal] != region)
        {
            goal = NearestCell(to.X, to.Z, labels, region, float.MaxValue, out goalExact);
            status = NavMeshPathStatus.PathPartial;
        }

        var startPoint = startExact ? new Vector2(from.X, from.Z) : CellCentre2(start);
        var goalPoint = goalExact ? new Vector2(to.X, to.Z) : CellCentre2(goal);
        if (!startExact) corners.Add(new Vector3(from.X, FloorAt(from, floor[start]), from.Z));

        bool gaveUp = true;
        if (!overCells && layer.Route(start, goal, startPoint, goalPoint, pulled, out gaveUp)) Straighten(radius);
        else if ((!gaveUp && HasTemporary) || !PathOverCells(start, goal, startPoint, goalPoint, labels, radius))
        {
            // shut off by temporary obstacles
            corners.Clear();
            return NavMeshPathStatus.PathInvalid;
        }
        for (int i = 0; i < pulled.Count; i++) AddCorner(corners, pulled[i]);
        return status;
    }

    /// <summary>A* over the cells and a string pulled through their centres by line of sight, into <see cref="pulled"/>;
    /// false when temporary obstacles shut the way.</summary>
    bool PathOverCells(int start, int goal, Vector2 startPoint, Vector2 goalPoint, int[] labels, float radius)
    {
        pulled.Clear();
        BlockCells();
        if (!Search(start, goal, labels)) return false;

        // points to pull the string through: the start, the centres of the cells between, the end
        pullPoints.Clear();
        pullPoints.Add(startPoint);
        for (int i = cellPath.Count - 2; i >= 1; i--) pullPoints.Add(CellCentre2(cellPath[i]));
        pullPoints.Add(goalPoint);

        // from each corner, the farthest point along the cells that it sees (found by doubling the look-ahead, then halving)
        // becomes the next corner
        pulled.Add(startPoint);
        int anchor = 0, last = pullPoints.Count - 1;
        while (true)
        {
            int ok = anchor + 1, bad = -1, step = 1; // the next cell always counts as seen
            if (ok >= last) break;
            while (true)
            {
                int probe = Math.Min(ok + step, last);
                if (!LineClear(pullPoints[anchor], pullPoints[probe], radius)) { bad = probe; break; }
                ok = probe;
                if (ok == last) break;
                step *= 2;
            }
            if (ok == last) break;
            while (bad - ok > 1)
            {
                int mid = (ok + bad) >> 1;
                if (LineClear(pullPoints[anchor], pullPoints[mid], radius)) ok = mid; else bad = mid;
            }
            pulled.Add(pullPoints[ok]);
            anchor = ok;
        }
        pulled.Add(goalPoint);
        Tighten(radius);
        return true;
    }

    readonly List<Vector2> pulled = new();

    /// <summary>The funnel follows the rounded edge round an obstacle's corner from cell centre to cell centre; drops the
    /// corners whose neighbours see each other over cells the agent fits in.</summary>
    void Straighten(float radius)
    {
        int i = 1;
        while (i < pulled.Count - 1)
        {
            if (LineClear(pulled[i - 1], pulled[i + 1], radius, walkableCells: true))
            {
                pulled.RemoveAt(i);
                if (i > 1) i--;
            }
            else i++;
        }
    }

    /// <summary>Corners of a string pulled through cell centres sit a little off the shortest way. Slide each one along its
    /// next leg as far as it still sees the corner before, and back along its previous leg as far as it still sees the
    /// corner after; drop corners whose neighbours see each other.</summary>
    void Tighten(float radius)
    {
        // a corner is looked at again only when it or a neighbour moved in the pass before
        dirty.Clear();
        for (int i = 0; i < pulled.Count; i++) dirty.Add(true);
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            for (int i = 1; i < pulled.Count - 1; i++)
            {
                if (!dirty[i]) continue;
                dirty[i] = false;
                Vector2 a = pulled[i - 1], c = pulled[i], b = pulled[i + 1];
                if (LineClear(a, b, radius))
                {
                    pulled.RemoveAt(i); dirty.RemoveAt(i);
                    dirty[i - 1] = true;
                    if (i < dirty.Count) dirty[i] = true;
                    i--;
                    changed = true;
                    continue;
                }
                var moved = Slide(c, b, a, radius);
                moved = Slide(moved, a, b, radius);
                if (Vector2.DistanceSquared(moved, c) > 1e-4f)
                {
                    dirty[i - 1] = dirty[i] = dirty[i + 1] = true;
                    changed = true;
                }
                pulled[i] = moved;
            }
            if (!changed) break;
        }
    }

    readonly List<bool> dirty = new();

    /// <summary>The point farthest from <paramref name="c"/> towards <paramref name="to"/> where the agent fits and still sees <paramref name="keep"/>.</summary>
    Vector2 Slide(Vector2 c, Vector2 to, Vector2 keep, float radius)
    {
        float lo = 0f, hi = 1f;
        for (int k = 0; k < 5; k++)
        {
            float t = (lo + hi) * 0.5f;
            var q = c + (to - c) * t;
            if (PointClear(q, radius) && LineClear(keep, q, radius)) lo = t; else hi = t;
        }
        return lo > 0f ? c + (to - c) * lo : c;
    }

    /// <summary>Moves the end of a path to the walkable point nearest to <paramref name="target"/> (the end a new search would
    /// take: the target itself on the walk mesh, else the centre of the nearest walkable cell within a metre) when that lies
    /// in the same region as the old end and the last leg (from the last corner, or from the agent when it walks its last
    /// leg) sees it.</summary>
    internal bool TryMoveEnd(List<Vector3> corners, int next, Vector2 agent, Vector3 target, float radius)
    {
        if (corners.Count < 2 || !CellAt(corners[^1], out int ex, out int ez)) return false;
        var labels = Regions(radius);
        int c = NearestCell(target.X, target.Z, labels, -1, 1f, out bool exact);
        if (c < 0 || labels[c] != labels[ez * width + ex]) return false;
        var from = next < corners.Count - 1 ? new Vector2(corners[^2].X, corners[^2].Z) : agent;
        var to = exact ? new Vector2(target.X, target.Z) : CellCentre2(c);
        if (!LineClear(from, to, radius)) return false;
        corners[^1] = new Vector3(to.X, floor[c], to.Y);
        return true;
    }

    void AddCorner(List<Vector3> corners, Vector2 p)
    {
        var v = new Vector3(p.X, 0f, p.Y);
        v.Y = FloorAt(v, settings.floorLevel);
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], v) < 1e-8f) return;
        corners.Add(v);
    }

    /// <summary>A* from <paramref name="start"/> to <paramref name="goal"/> (same region); leaves the cells, goal first, in
    /// <see cref="cellPath"/>. False only when temporary obstacles shut the way.</summary>
    bool Search(int start, int goal, int[] labels)
    {
        int n = width * depth;
        if (g is null)
        {
            g = new float[n]; parent = new int[n]; openStamp = new int[n]; closedStamp = new int[n];
        }
        if (++searchStamp == int.MaxValue) { Array.Clear(openStamp!); Array.Clear(closedStamp!); searchStamp = 1; }
        int stamp = searchStamp;
        var par = parent!; var os = openStamp!; var cl = closedStamp!; var gs = g;
        int gx = goal % width, gz = goal / width;

        open.Clear();
        gs[start] = 0f; par[start] = -1; os[start] = stamp;
        open.Push(start, Heuristic(start % width, start / width, gx, gz));
        while (open.TryPop(out int cur, out _))
        {
            if (cl[cur] == stamp) continue;
            cl[cur] = stamp;
            if (cur == goal) break;
            int cx = cur % width, cz = cur / width;
            float gc = gs[cur];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                    int ni = nz * width + nx;
                    if (labels[ni] < 0 || cl[ni] == stamp || !TempFree(ni)) continue;
                    float step = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        // no cutting of corners: both side cells must be walkable too
                        int sa = cz * width + nx, sb = nz * width + cx;
                        if (labels[sa] < 0 || labels[sb] < 0 || !TempFree(sa) || !TempFree(sb)) continue;
                        step = Sqrt2;
                    }
                    float ng = gc + step;
                    if (os[ni] == stamp && ng >= gs[ni]) continue;
                    gs[ni] = ng; par[ni] = cur; os[ni] = stamp;
                    open.Push(ni, ng + Heuristic(nx, nz, gx, gz));
                }
        }

        cellPath.Clear();
        if (cl[goal] != stamp) return false;
        for (int c = goal; c >= 0; c = c == start ? -1 : par[c]) cellPath.Add(c);
        return true;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        // octile distance, nudged so that ties go to the cell nearer the goal
        return ((dx + dz) + (Sqrt2 - 2f) * Math.Min(dx, dz)) * 1.001f;
    }
}
