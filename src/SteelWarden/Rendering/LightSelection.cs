using System.Numerics;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Picks the lights the shader gets this frame: those that can reach the view, the most important first,
/// then the nearest to the camera; the rest are dropped. Also packs them the way the shader reads them.</summary>
public sealed class LightSelection
{
    /// <summary>Length of the shader's light arrays.</summary>
    public const int MaxShaderLights = 16;

    readonly Light[] chosen = new Light[MaxShaderLights];
    readonly float[] chosenDistance = new float[MaxShaderLights];
    public int count;

    // shader arrays: see the light uniforms in Shaders.Lit
    public readonly float[] position = new float[MaxShaderLights * 4];
    public readonly float[] direction = new float[MaxShaderLights * 4];
    public readonly float[] color = new float[MaxShaderLights * 4];
    public readonly float[] inner = new float[MaxShaderLights];

    public Light this[int i] => chosen[i];

    /// <summary>Share of the spot cone's half-angle that is fully lit; the rest fades out to the cone's edge.</summary>
    public const float SpotInnerShare = 0.7f;

    public void Select(List<Light> lights, Vector3 cameraPos, in Frustum frustum, bool cullByFrustum, int max)
    {
        max = Math.Clamp(max, 0, MaxShaderLights);
        count = 0;
        if (max == 0) return;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || !(l.intensity > 0f)) continue;
            if (l.color.r <= 0f && l.color.g <= 0f && l.color.b <= 0f) continue;
            float dist = 0f;
            if (l.type != LightType.Directional)
            {
                if (!(l.range > 0f)) continue;
                var p = l.transform.position;
                if (cullByFrustum && !frustum.Sphere(p, l.range)) continue;
                dist = Vector3.Distance(p, cameraPos);
            }
            Insert(l, dist, max);
        }
        Pack();
    }

    /// <summary>Keeps the list ordered: higher importance first, then nearer; a full list drops its last.</summary>
    void Insert(Light l, float dist, int max)
    {
        int at = count;
        while (at > 0 && Before(l, dist, chosen[at - 1], chosenDistance[at - 1])) at--;
        if (at >= max) return;
        int last = Math.Min(count, max - 1);
        for (int j = last; j > at; j--) { chosen[j] = chosen[j - 1]; chosenDistance[j] = chosenDistance[j - 1]; }
        chosen[at] = l; chosenDistance[at] = dist;
        if (count < max) count++;
    }

    static bool Before(Light a, float da, Light b, float db)
        => a.importance != b.importance ? a.importance > b.importance : da < db;

    /// <summary>Which of the chosen lights can reach the box <paramref name="min"/>..<paramref name="max"/>: every directional
    /// light, and the others whose range reaches into it. Gives how many indices it wrote.</summary>
    public int Gather(Vector3 min, Vector3 max, Span<int> into)
    {
        int n = 0;
        for (int i = 0; i < count && n < into.Length; i++)
        {
            int k = i * 4;
            if (position[k + 3] > 1.5f) { into[n++] = i; continue; }
            var p = new Vector3(position[k], position[k + 1], position[k + 2]);
            float r = color[k + 3];
            if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) <= r * r) into[n++] = i;
        }
        return n;
    }

    void Pack()
    {
        for (int i = 0; i < count; i++)
        {
            var l = chosen[i];
            var t = l.transform;
            var p = t.position;
            var f = t.forward;
            if (f.LengthSquared() > 0f) f = Vector3.Normalize(f);
            float kind = l.type switch { LightType.Point => 0f, LightType.Spot => 1f, _ => 2f };
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            int k = i * 4;
            position[k] = p.X; position[k + 1] = p.Y; position[k + 2] = p.Z; position[k + 3] = kind;
            direction[k] = f.X; direction[k + 1] = f.Y; direction[k + 2] = f.Z; direction[k + 3] = MathF.Cos(half);
            color[k] = l.color.r * l.intensity; color[k + 1] = l.color.g * l.intensity; color[k + 2] = l.color.b * l.intensity;
            color[k + 3] = Math.Max(l.range, 1e-3f);
            inner[i] = MathF.Cos(half * SpotInnerShare);
        }
    }
}
