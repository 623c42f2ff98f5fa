using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Navigation;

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
