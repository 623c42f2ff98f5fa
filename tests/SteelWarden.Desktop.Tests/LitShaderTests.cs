using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class LitShaderTests
{
    readonly Engine engine = new();

    const LitFeatures PerPixel = LitFeatures.PerPixelLights, Layers = LitFeatures.Layers, LightMap = LitFeatures.LightMap;

    [Theory]
    // lights per pixel, texture array, light picture, unlit -> the build
    [InlineData(false, true, true, false, Layers | LightMap)]        // a room of the house, lit by its fixed lamps
    [InlineData(false, true, false, false, Layers | LightMap)]       // a room whose faces all carry their light per vertex
    [InlineData(true, true, true, false, PerPixel | Layers | LightMap)] // the same room with a lamp that changed
    [InlineData(true, true, true, true, Layers | LightMap)]          // unlit in the array: no lights worked out
    [InlineData(false, false, true, false, LightMap)]                // a merged draw of a plain colour
    [InlineData(true, false, true, false, PerPixel | LightMap)]      // the same with a lamp that changed
    [InlineData(true, false, false, false, PerPixel)]                // a shiny floor or a door, lit per pixel
    [InlineData(false, false, false, false, LightMap)]               // nothing but ambient light reaches it
    [InlineData(true, false, false, true, LightMap)]                 // a glowing window: lights reach it, it reads none
    public void Each_draw_gets_the_build_that_reads_what_it_has(bool lights, bool layered, bool lightMap, bool unlit,
        LitFeatures expected)
    {
        var f = Shaders.LitFeaturesFor(lights, layered, lightMap, unlit);
        Assert.Equal(expected, f);
        Assert.InRange((int)f, 0, Shaders.LitBuilds - 1);
        // what a house draws before any lamp changed is built on the first frame
        if (!(lights && (layered || lightMap)) || unlit) Assert.Contains(f, Shaders.WarmBuilds);
    }

    Light Add(LightType type, Vector3 at, Vector3 euler, float range = 5f, float spotAngle = 50f)
    {
        var go = new GameObject(type.ToString());
        go.transform.position = at;
        go.transform.rotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        var l = go.AddComponent<Light>();
        l.type = type; l.range = range; l.intensity = 1.5f; l.spotAngle = spotAngle; l.isStatic = true;
        l.color = new Color(1f, 0.8f, 0.5f);
        return l;
    }

    /// <summary>The diffuse light of packed slot <paramref name="k"/> at <paramref name="p"/> facing <paramref name="n"/>,
    /// worked out as the lighting shader's loop does.</summary>
    static Vector3 ShaderDiffuse(float[] pos, float[] dir, float[] color, float[] inner, int k, Vector3 p, Vector3 n)
    {
        int o = k * 4;
        var d = new Vector3(pos[o], pos[o + 1], pos[o + 2]) - p * pos[o + 3];
        float dd = MathF.Max(Vector3.Dot(d, d), 1e-8f);
        var l = d / MathF.Sqrt(dd);
        float w = Math.Clamp(1f - dd * color[o + 3], 0f, 1f);
        float t = Math.Clamp(Vector3.Dot(-l, new Vector3(dir[o], dir[o + 1], dir[o + 2])) * dir[o + 3] + inner[k], 0f, 1f);
        float att = w * w * t * t * (3f - 2f * t);
        return new Vector3(color[o], color[o + 1], color[o + 2]) * (att * MathF.Max(Vector3.Dot(n, l), 0f));
    }

    [Theory]
    [InlineData(LightType.Point)]
    [InlineData(LightType.Spot)]
    [InlineData(LightType.Directional)]
    public void A_light_packed_for_the_shader_lights_as_the_baker_does(LightType type)
    {
        // over a floor, shining down at a slant: points in and out of range, inside the cone, at its edge and outside
        var light = Add(type, new Vector3(0, 2, 0), new Vector3(70, 20, 0), range: 4f);
        var selection = new LightSelection();
        var none = Frustum.FromViewProjection(Matrix4x4.Identity);
        selection.Select(engine.Get<RenderWorld>().lights, Vector3.Zero, none, false, 4);
        Assert.Equal(1, selection.count);
        var baker = new LightBaker();
        baker.Add(light);
        float[] pos = new float[8], dir = new float[8], color = new float[8], inner = new float[2];
        SceneRenderer.PackLight(selection, 0, 1, pos, dir, color, inner); // into the second slot: the slots are kept apart
        int lit = 0;
        for (int x = -5; x <= 5; x++)
            for (int z = -5; z <= 5; z++)
                foreach (var n in new[] { Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 0)), -Vector3.UnitY })
                {
                    var p = new Vector3(x * 0.6f, 0f, z * 0.6f);
                    var want = baker.At(p, n);
                    var got = ShaderDiffuse(pos, dir, color, inner, 1, p, n);
                    Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{type} at {p} facing {n}: {got}, the baker {want}");
                    if (want.X > 0.05f) lit++;
                }
        Assert.InRange(lit, 10, 300); // some of it is lit, not all
    }
}
