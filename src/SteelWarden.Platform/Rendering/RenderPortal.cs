using System.Numerics;

namespace SteelWarden.Platform.Rendering;

/// <summary>An opening between two zones of <see cref="RenderZones"/> (-1 for outside): the box of the opening.</summary>
public readonly record struct RenderPortal(int zoneA, int zoneB, Vector3 min, Vector3 max)
{
    /// <summary>The zone on the other side from <paramref name="zone"/>.</summary>
    public int Other(int zone) => zone == zoneA ? zoneB : zoneA;
}
