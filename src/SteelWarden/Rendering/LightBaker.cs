using System.Numerics;
using System.Runtime.CompilerServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The diffuse light of the fixed lamps at a point of the static house, worked out once when the house is
/// merged and kept in its vertices, so that those lamps cost nothing per pixel. It is the lighting shader's own
/// diffuse term (same falloff, same cone), so a baked lamp lights a wall as it did per pixel. The bake runs while the
/// house loads, once: its loops are compiled fully optimised from the start (the JIT's first, quick code for them is
/// several times slower, and they would finish before it is replaced).</summary>
public sealed class LightBaker
{
    struct Packed
    {
        public Vector3 position, direction, color;
        public float range, cosOuter, cosInner;
        public LightType type;
    }

    readonly List<Packed> lights = new();

    public int count => lights.Count;

    public void Clear() => lights.Clear();

    public void Add(Light l)
    {
        var t = l.transform;
        var f = t.forward;
        float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        lights.Add(new Packed
        {
            position = t.position,
            direction = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.UnitZ,
            color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity,
            range = Math.Max(l.range, 1e-3f),
            cosOuter = MathF.Cos(half),
            cosInner = MathF.Cos(half * LightSelection.SpotInnerShare),
            type = l.type,
        });
    }

    /// <summary>A baker of only the lamps that reach the box (the same light inside it, worked out sooner).</summary>
    public LightBaker Within(Vector3 min, Vector3 max)
    {
        var b = new LightBaker();
        foreach (var l in lights)
            if (l.type == LightType.Directional || Vector3.DistanceSquared(Vector3.Clamp(l.position, min, max), l.position) <= l.range * l.range)
                b.lights.Add(l);
        return b;
    }

    /// <summary>Whether any baked lamp reaches the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Reaches(Vector3 min, Vector3 max)
    {
        foreach (var l in lights)
        {
            if (l.type == LightType.Directional) return true;
            if (Vector3.DistanceSquared(Vector3.Clamp(l.position, min, max), l.position) <= l.range * l.range) return true;
        }
        return false;
    }

    /// <summary>Where lamp <paramref name="l"/>'s light comes from at <paramref name="p"/> (<paramref name="dir"/>, towards
    /// the lamp) and how much of it is left there (<paramref name="att"/>); false when <paramref name="p"/> is out of
    /// its range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Reaches(in Packed l, Vector3 p, out Vector3 dir, out float att)
    {
        att = 1f;
        if (l.type == LightType.Directional)
        {
            dir = -l.direction;
            return true;
        }
        var d = l.position - p;
        float dist = d.Length();
        if (dist >= l.range)
        {
            dir = default;
            return false;
        }
        dir = d / MathF.Max(dist, 1e-4f);
        float x = dist / l.range;
        float w = Math.Clamp(1f - x * x, 0f, 1f);
        att = w * w;
        if (l.type == LightType.Spot) att *= SmoothStep(l.cosOuter, l.cosInner, Vector3.Dot(-dir, l.direction));
        return true;
    }

    /// <summary>The baked lamps' light falling on a surface at <paramref name="p"/> facing <paramref name="n"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 At(Vector3 p, Vector3 n)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!Reaches(l, p, out var dir, out float att)) continue;
            float ndl = Vector3.Dot(n, dir);
            if (ndl <= 0f || att <= 0f) continue;
            sum += l.color * (att * ndl);
        }
        return sum;
    }

    static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
