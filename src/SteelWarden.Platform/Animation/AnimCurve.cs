using System;
using System.Numerics;

namespace SteelWarden.Platform.Animation;

public readonly record struct Keyframe(float time, Vector4 value);

/// <summary>Keys one property of one object: the animator's own (path "") or a named descendant ("Hinge" or "Body/Arm").</summary>
public sealed class AnimCurve
{
    public string path = "";
    public AnimProperty property;
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimCurve() { }
    public AnimCurve(string path, AnimProperty property, params Keyframe[] keys) { this.path = path; this.property = property; this.keys = keys; }

    /// <summary>Linear interpolation between the keys; held at the ends.</summary>
    public Vector4 Sample(float t)
    {
        var k = keys;
        if (k.Length == 0) return Vector4.Zero;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            return Vector4.Lerp(k[i - 1].value, k[i].value, f);
        }
        return k[^1].value;
    }
}
