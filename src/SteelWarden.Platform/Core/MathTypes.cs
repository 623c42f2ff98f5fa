/*
 * Supplies the stateless value maths of the platform: colours, float helpers, quaternion rotations
 * and vector helpers. Rotation takes and returns angles in degrees and converts them with the
 * Mathf constants where System.Numerics or MathF needs radians. Its thresholds and clamps keep
 * rounding errors and degenerate directions from turning into NaN. The global usings apply to the
 * whole project, so files can use Vector3 or IEnumerator without importing them.
 */
global using System.Numerics;
global using System.Collections;
using System.Runtime.CompilerServices;

namespace SteelWarden.Platform;

/// <summary>An RGBA colour with float channels 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Channels aren't clamped, so sums and products can leave 0..1. A default Color has all
    /// channels zero and equals clear, not black.
    /// </summary>
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    /// <summary>
    /// Scales alpha as well: white * 0.5f is half transparent.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
    /// <summary>Colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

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
    /// <summary>
    /// Takes radians, as Cos does: pass 90f * Deg2Rad for a right angle.
    /// </summary>
    public static float Sin(float r) => MathF.Sin(r);
    public static float Cos(float r) => MathF.Cos(r);
    public static float Abs(float v) => MathF.Abs(v);
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Lands exactly on the target once it is within maxDelta: from 0 towards 10 by 3 gives 3, from
    /// 9 gives 10.
    /// </summary>
    public static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude: 1000 and 1000.0005 match (limit
    /// 0.001), while 0 and 1E-07 don't.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    /// <summary>Smallest signed difference between two angles in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // Repeat brings the difference into 0..360 first: from 350 to 10 it is -340, which becomes
        // 20; from 10 to 350 it is 340, returned as -20.
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
    /// <summary>
    /// Floor makes negative input wrap upwards, so Repeat(-30, 360) is 330. A zero length gives
    /// NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
}

/// <summary>Rotation helpers for the engine's axis conventions (+y up, +z forward, degrees).</summary>
public static class Rotation
{
    /// <summary>Tilt x, heading y, roll z in degrees; applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>The Euler angles (each in 0..360) of a rotation built by <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        // Forward's Y is minus the sine of the tilt, whatever the heading and roll. Rounding can
        // push it just past 1, where Asin would return NaN.
        float sx = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) > 0.99999f)
        {
            // Looking straight up or down: the heading and the roll share one axis; put it all in the heading.
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        // Asin limits the tilt to -90..90 before wrapping, so the angles can differ from those
        // given to Euler: (120, 0, 0) comes back as (60, 180, 180), the same rotation.
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    static float Wrap(float deg)
    {
        // The remainder keeps the sign, so -30 stays -30 here and becomes 330 below.
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // Snap values that are 360 by rounding to 0 so "not exactly 0" tests behave.
        return deg >= 359.9999f ? 0f : deg;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // Up parallel to forward leaves no right axis. For a forward of (0, 1, 0), the nudge along
        // z makes the cross product (0.001, 0, 0), which normalizes to +x.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitY, f + new Vector3(0, 0, 1e-3f)) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        // Recomputed from the other two axes, so the basis is orthogonal even if the given up
        // wasn't perpendicular to forward.
        Vector3 u = Vector3.Cross(f, r);
        // The axes go in as rows because System.Numerics transforms row vectors; as columns they
        // would give the inverse rotation.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The axis may have any length except zero, which normalizes to NaN.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>Rotates from <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        // With 90 degrees between them and a limit of 30, this goes a third of the way.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Expects unit quaternions. Abs is needed because q and -q are the same rotation, and Min
        // keeps rounding from making Acos return NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        // The dot product is the cosine of half the angle, hence the doubling. Angles below about
        // 0.16 degrees count as 0, so RotateTowards then jumps to its target.
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }
}

public static class VectorExt
{
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Normalized(this Vector3 v)
    {
        float l = v.Length();
        // A vector of almost no length gives zero instead of the NaN that a division by zero
        // would.
        return l > 1e-9f ? v / l : Vector3.Zero;
    }
    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can take the cosine of parallel vectors slightly past 1, so it is clamped
        // before Acos.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
