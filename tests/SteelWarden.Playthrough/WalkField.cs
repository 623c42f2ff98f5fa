using System.Numerics;
using Object = SteelWarden.Platform.Core.Object;

namespace SteelWarden.Game.Playthrough;

/// <summary>Walking distances over the floor plan's cells from one point, as the robot or the player would walk them:
/// walls, furniture, wardrobes and standing barricades stop the walk; a doorway is passed when its door lets that
/// walker through.</summary>
public sealed class WalkField
{
    public const float Far = 1e6f;
    readonly float[,] dist;
    readonly int cols, rows;

    /// <param name="passDoor">whether this walker goes through the given doorway as it stands now</param>
    /// <param name="doorCost">metres added for going through a doorway whose door is shut</param>
    public WalkField(Vector3 from, Func<Doorway, bool> passDoor, Func<Doorway, float> doorCost)
    {
        cols = HousePlan.Columns;
        rows = HousePlan.Rows;
        dist = new float[cols, rows];
        var cost = new float[cols, rows];
        var layout = HousePlan.Layout;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                dist[c, r] = Far;
                char ch = HousePlan.CharAt(c, r);
                cost[c, r] = layout.IsOpenFloorCell(c, r) || ch == 'B' ? 0f : -1f;
            }
        foreach (var d in HousePlan.Doorways)
        {
            float extra = passDoor(d) ? doorCost(d) : -1f;
            cost[d.first.col, d.first.row] = extra;
            cost[d.second.col, d.second.row] = extra;
        }
        foreach (var b in Object.FindObjectsOfType<WoodPlanks>())
        {
            if (b.tag != "Lock") continue;
            foreach (var s in HousePlan.Barricades)
                if (s.number == b.WoodPNumber)
                    for (int c = s.cells.col; c < s.cells.col + s.cells.cols; c++)
                        for (int r = s.cells.row; r < s.cells.row + s.cells.rows; r++) cost[c, r] = -1f;
        }
        var start = Nearest(HousePlan.CellOf(from), cost);
        if (start is not Cell s0) return;
        var queue = new PriorityQueue<Cell, float>();
        dist[s0.col, s0.row] = 0f;
        queue.Enqueue(s0, 0f);
        while (queue.TryDequeue(out var cell, out float d0))
        {
            if (d0 > dist[cell.col, cell.row]) continue;
            for (int dc = -1; dc <= 1; dc++)
                for (int dr = -1; dr <= 1; dr++)
                {
                    if (dc == 0 && dr == 0) continue;
                    int c = cell.col + dc, r = cell.row + dr;
                    if (!In(c, r) || cost[c, r] < 0f) continue;
                    if (dc != 0 && dr != 0 && (cost[cell.col + dc, cell.row] < 0f || cost[cell.col, cell.row + dr] < 0f)) continue;
                    float nd = d0 + (dc != 0 && dr != 0 ? 0.707f : 0.5f) + cost[c, r];
                    if (nd < dist[c, r]) { dist[c, r] = nd; queue.Enqueue(new Cell(c, r), nd); }
                }
        }
    }

    bool In(int c, int r) => c >= 0 && r >= 0 && c < cols && r < rows;

    Cell? Nearest(Cell at, float[,] cost)
    {
        for (int ring = 0; ring < 4; ring++)
            for (int dc = -ring; dc <= ring; dc++)
                for (int dr = -ring; dr <= ring; dr++)
                {
                    int c = at.col + dc, r = at.row + dr;
                    if (In(c, r) && cost[c, r] >= 0f) return new Cell(c, r);
                }
        return null;
    }

    /// <summary>Metres to walk to the point (<see cref="Far"/> when it can't be reached).</summary>
    public float To(Vector3 p)
    {
        var c = HousePlan.CellOf(p);
        if (!In(c.col, c.row)) return Far;
        float best = dist[c.col, c.row];
        if (best < Far) return best;
        // a point beside the free cells (a doorway's edge, a step off the plan's grid): its nearest reached neighbour
        for (int dc = -1; dc <= 1; dc++)
            for (int dr = -1; dr <= 1; dr++)
                if (In(c.col + dc, c.row + dr)) best = MathF.Min(best, dist[c.col + dc, c.row + dr] + 0.5f);
        return best;
    }
}
