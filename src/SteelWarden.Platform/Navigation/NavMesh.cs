namespace SteelWarden.Platform;

/// <summary>Where a walk-mesh query landed.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>A path found by <see cref="NavMesh.CalculatePath"/>: its corners from the start to the end, and whether it
/// reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> list = new();
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    /// <summary>A new array of the corners.</summary>
    public Vector3[] corners => list.ToArray();
    public int cornerCount => list.Count;
    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
    public void ClearCorners() { list.Clear(); status = NavMeshPathStatus.PathInvalid; }
}

/// <summary>Queries of the walk mesh of the engine on this thread, for an agent of <see cref="NavMeshSystem.agentRadius"/>.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavMeshSystem S => Engine.Current.Get<NavMeshSystem>();

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/>, if it lies within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        var s = S;
        bool ok = s.grid.SamplePosition(sourcePosition, s.agentRadius, maxDistance, out var p);
        hit = ok ? new NavMeshHit { position = p, distance = Vector3.Distance(p, sourcePosition), hit = true }
                 : new NavMeshHit { position = sourcePosition, distance = float.PositiveInfinity };
        return ok;
    }

    /// <summary>Finds a path between two points; false (and an invalid path) when the source is not on the walk mesh.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var s = S;
        path.status = s.grid.FindPath(sourcePosition, targetPosition, s.agentRadius, s.snapDistance, path.list);
        return path.status != NavMeshPathStatus.PathInvalid;
    }
}
