namespace SteelWarden.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination (or at the walkable point nearest to it).</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the walk mesh.</summary>
    PathInvalid = 2,
}
