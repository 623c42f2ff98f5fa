/*
 * Offers stateless float helpers for clamping, interpolation and angle wrapping, with Repeat as
 * the base of DeltaAngle and Clamp as the base of Clamp01 and Repeat. Code inside the
 * SteelWarden.Platform.Core namespace binds to this class ahead of SteelWarden.Platform.Mathf.
 */
using System;
using System.Runtime.CompilerServices;

namespace SteelWarden.Platform.Core;

/// <summary>Float helpers in degrees, as the scripts use them.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.17549435E-38f;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Sin(float r) => MathF.Sin(r);
    public static float Cos(float r) => MathF.Cos(r);
    public static float Abs(float v) => MathF.Abs(v);
    public static float Sqrt(float v) => MathF.Sqrt(v);
    /// <summary>
    /// A NaN in a makes the comparison false and returns b, unlike MathF.Min, which passes NaN on.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    /// <summary>
    /// t is clamped, so Lerp(10, 20, 1.5f) gives 20 and never extrapolates.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary>Smallest signed difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // Exactly opposite angles give 180, not -180, because only larger values are shifted.
        return d > 180f ? d - 360f : d;
    }
    /// <summary>
    /// The outer Clamp catches rounding that would land just outside 0..length.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
}
