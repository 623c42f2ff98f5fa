using System.Numerics;

namespace SteelWarden.Platform.Navigation;

/// <summary>What a piece of geometry covers seen from above within a height band: a convex polygon (from one point to
/// <see cref="NavGeometry.MaxFootprint"/> corners, anticlockwise) grown by a radius (balls and capsules).</summary>
internal struct Footprint
{
    public int start, count;
    public float radius;
    public Vector2 min, max;
}
