/*
 * Checks which lights are chosen for a view, in what order, and how they are laid out in flat
 * arrays for the shader. Add puts lights into the engine's render world, and Pick runs a selection
 * over that world's list and returns the chosen names in order. The test framework makes a new
 * instance for each test, so each starts with a fresh engine and no lights from another.
 */
using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class LightSelectionTests
{
    readonly Engine engine = new();
    /// <summary>
    /// The camera stands at the origin looking along +z, so lights with a negative z are behind it.
    /// </summary>
    readonly Frustum view = Frustum.FromViewProjection(
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.05f, 80f));

    Light Add(string name, LightType type, Vector3 pos, int importance = 0, float range = 5f, float intensity = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var l = go.AddComponent<Light>();
        l.type = type; l.importance = importance; l.range = range; l.intensity = intensity;
        return l;
    }

    string[] Pick(int max)
    {
        var s = new LightSelection();
        s.Select(engine.Get<RenderWorld>().lights, Vector3.Zero, view, true, max);
        var names = new string[s.count];
        for (int i = 0; i < s.count; i++) names[i] = s[i].name;
        return names;
    }

    [Fact]
    public void Keeps_the_most_important_then_the_nearest()
    {
        Add("far", LightType.Point, new Vector3(0, 0, 30));
        Add("near", LightType.Point, new Vector3(0, 0, 3));
        Add("mid", LightType.Point, new Vector3(0, 0, 10));
        Add("lamp", LightType.Point, new Vector3(0, 0, 40), importance: 2);
        Add("moon", LightType.Directional, new Vector3(0, 50, 0));
        // Importance outranks everything: the lamp comes first from 40 m away. Among equals the
        // directional light precedes the point lights although it sits 50 m up, and those follow
        // by distance: 3, 10, 30.
        Assert.Equal(new[] { "lamp", "moon", "near", "mid", "far" }, Pick(16));
        Assert.Equal(new[] { "lamp", "moon", "near" }, Pick(3));
    }

    [Fact]
    public void Drops_lights_that_cannot_reach_the_view_or_give_no_light()
    {
        Add("behind", LightType.Point, new Vector3(0, 0, -20), range: 5f);
        // From z = -3 a range of 5 reaches z = 2, inside the view; the light above stops at -20 +
        // 5 = -15.
        Add("behind but reaching", LightType.Spot, new Vector3(0, 0, -3), range: 5f);
        Add("dark", LightType.Point, new Vector3(0, 0, 5), intensity: 0f);
        Add("no range", LightType.Point, new Vector3(0, 0, 5), range: 0f);
        var off = Add("switched off", LightType.Point, new Vector3(0, 0, 5));
        off.gameObject.SetActive(false);
        Assert.Equal(new[] { "behind but reaching" }, Pick(16));
    }

    [Fact]
    public void Never_more_than_the_shader_holds()
    {
        for (int i = 0; i < 40; i++) Add($"l{i}", LightType.Point, new Vector3(0, 0, 2 + i));
        var picked = Pick(100);
        Assert.Equal(LightSelection.MaxShaderLights, picked.Length);
        Assert.Equal("l0", picked[0]);
        // Distance grows with the number, so the sixteen nearest are l0 to l15, even though 100
        // were asked for.
        Assert.Equal("l15", picked[^1]);
    }

    [Fact]
    public void Packs_spot_cones_and_colour_for_the_shader()
    {
        var l = Add("spot", LightType.Spot, new Vector3(1, 2, 3), range: 6f, intensity: 2f);
        l.transform.rotation = Rotation.Euler(90, 0, 0); // straight down
        l.color = new Color(1f, 0.5f, 0.25f);
        l.spotAngle = 60f;
        var s = new LightSelection();
        s.Select(engine.Get<RenderWorld>().lights, Vector3.Zero, view, false, 4);
        // Each light takes four floats here; the fourth is 1 for a light that has a position.
        Assert.Equal(new[] { 1f, 2f, 3f, 1f }, s.position[..4]);
        Assert.Equal(-1f, s.direction[1], 4);
        // The cone is stored as the cosine of half its angle: 60 / 2 = 30 degrees, about 0.866.
        Assert.Equal(MathF.Cos(30f * Mathf.Deg2Rad), s.direction[3], 4);
        // Colour is multiplied by the intensity of 2, and the range fills the fourth place.
        Assert.Equal(new[] { 2f, 1f, 0.5f, 6f }, s.color[..4]);
        // A larger cosine means a smaller angle.
        Assert.True(s.inner[0] > s.direction[3]); // the fully lit core is narrower than the cone
    }
}
