using System.Numerics;

namespace SteelWarden.Platform.Navigation;

/// <summary>Where a walk-mesh query landed.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}
