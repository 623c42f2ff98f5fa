/*
 * Offers vector helpers that return zero for lengths too small to divide by.
 */
using System;
using System.Numerics;

namespace SteelWarden.Platform.Core;

public static class VectorExt
{
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Normalized(this Vector3 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector3.Zero;
    }
    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos gives NaN, hence the clamp.
        // (1,0,0) and (0,2,0) give 0 / 2, so 90 degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
