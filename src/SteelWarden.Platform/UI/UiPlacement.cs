using System.Numerics;

namespace SteelWarden.Platform.UI;

/// <summary>Where an element ends up: its rectangle in its parent's frame, and the map from that frame into canvas space
/// (canvas point = offset + scale * frame point).</summary>
internal readonly struct UiPlacement
{
    public readonly Vector2 min, size, pivotPoint, offset, scale;
    public UiPlacement(Vector2 min, Vector2 size, Vector2 pivotPoint, Vector2 offset, Vector2 scale)
    { this.min = min; this.size = size; this.pivotPoint = pivotPoint; this.offset = offset; this.scale = scale; }

    public Rect CanvasRect()
    {
        Vector2 a = offset + scale * min, b = offset + scale * (min + size);
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>The map that this element's children use: the element's frame, scaled about its pivot.</summary>
    public void ChildMap(Vector2 localScale, out Vector2 childOffset, out Vector2 childScale)
    {
        childOffset = offset + scale * pivotPoint * (Vector2.One - localScale);
        childScale = scale * localScale;
    }
}
