using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class LightBakerTests
{
    readonly Engine engine = new();

    LightBaker Lamp(Vector3 at, float range = 4f, float intensity = 2f)
    {
        var go = new GameObject("lamp");
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point; l.range = range; l.intensity = intensity; l.isStatic = true;
        var b = new LightBaker();
        b.Add(l);
        return b;
    }

    [Theory]
    // straight below at half the range: the shader's falloff (1 - x^2)^2 = 0.5625, times the intensity
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 1.125f)]
    // the same point on a surface facing away from the lamp, and a point beyond its range
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 1f, 0f, 0f)]
    // at an angle: the falloff at the distance times the cosine
    [InlineData(2f, 0f, 0f, 0f, 1f, 0f, 0.3125f)]
    public void The_baked_light_is_the_shaders_diffuse_term(float x, float y, float z, float nx, float ny, float nz, float expected)
    {
        var baker = Lamp(new Vector3(0, 2, 0));
        var p = new Vector3(x, y, z);
        var light = baker.At(p, new Vector3(nx, ny, nz));
        if (expected > 0f && x != 0f)
        {
            // worked out by hand from the formula rather than written down
            float d = Vector3.Distance(p, new Vector3(0, 2, 0)), w = 1f - (d / 4f) * (d / 4f);
            expected = 2f * w * w * (2f / d);
        }
        Assert.Equal(expected, light.X, 3);
        Assert.Equal(light.X, light.Z, 5);
    }

    static Mesh Floor(float size) => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, size), new Vector3(size, 0, size), new Vector3(size, 0, 0) },
        normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>The light a merged face shows at the point with barycentric weights (wb, wc): its vertices' light
    /// spread over it, plus what its place in the light picture reads there, as the shader does.</summary>
    static Vector3 Shown(GeometryChunk c, LightAtlas atlas, int tri, float wb, float wc, out Vector3 at, out Vector3 normal)
    {
        var a = c.vertices[c.indices[tri * 3]]; var b = c.vertices[c.indices[tri * 3 + 1]]; var d = c.vertices[c.indices[tri * 3 + 2]];
        float wa = 1f - wb - wc;
        at = a.position * wa + b.position * wb + d.position * wc;
        normal = Vector3.Normalize(a.normal * wa + b.normal * wb + d.normal * wc);
        var uv = a.lightUv * wa + b.lightUv * wb + d.lightUv * wc;
        return a.light * wa + b.light * wb + d.light * wc + atlas.Sample(uv);
    }

    public static TheoryData<string, float, float, float> Lamps => new()
    {
        // a lamp low over the middle of a 6 m floor: a pool far smaller than the floor's two triangles
        { "pool in the middle", 3f, 0.6f, 3f },
        // near one corner: light on one triangle only, none at most corners
        { "pool by a corner", 0.7f, 0.5f, 5.2f },
        // a lamp beyond the floor's edge, reaching in
        { "from beside the floor", -1.2f, 0.8f, 3f },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void A_lamps_pool_on_a_big_face_shows_as_the_shader_would_light_it(string what, float x, float y, float z)
    {
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks) { baker = Lamp(new Vector3(x, y, z), range: 2.5f) };
        b.Append(Floor(6f), Matrix4x4.Identity, Vector2.Zero);
        b.Append(Floor(4f), Matrix4x4.CreateTranslation(30, 0, 0), Vector2.Zero); // far from the lamp: dark
        b.Finish();
        var c = Assert.Single(chunks);
        Assert.Equal(4, c.triangleCount); // nothing is cut: the light is in the picture
        var atlas = b.atlas!;
        float worst = 0f, brightest = 0f;
        for (int tri = 0; tri < 4; tri++)
            for (int i = 0; i <= 12; i++)
                for (int j = 0; i + j <= 12; j++)
                {
                    var shown = Shown(c, atlas, tri, i / 12f, j / 12f, out var at, out var n);
                    var want = b.baker.At(at, n);
                    worst = MathF.Max(worst, MathF.Abs(shown.X - want.X));
                    brightest = MathF.Max(brightest, want.X);
                }
        Assert.True(brightest > 0.3f, $"{what}: the lamp lights nothing");
        // within a few per cent of the brightest: the filtered picture, not the corners' light spread over the face
        Assert.True(worst < 0.04f * brightest, $"{what}: off by {worst} where the brightest is {brightest}");
    }

    /// <summary>The largest difference between the light shown and the shader's own light over every face of the
    /// chunk, and the brightest light the shader gives there.</summary>
    static (float worst, float brightest) Compare(GeometryChunk c, LightAtlas atlas, LightBaker baker)
    {
        float worst = 0f, brightest = 0f;
        for (int tri = 0; tri < c.triangleCount; tri++)
            for (int i = 0; i <= 8; i++)
                for (int j = 0; i + j <= 8; j++)
                {
                    var shown = Shown(c, atlas, tri, i / 8f, j / 8f, out var at, out var n);
                    var want = baker.At(at, n);
                    worst = MathF.Max(worst, MathF.Abs(shown.X - want.X));
                    brightest = MathF.Max(brightest, want.X);
                }
        return (worst, brightest);
    }

    [Fact]
    public void Small_faces_take_a_chart_only_close_to_a_lamp_and_share_their_corners_elsewhere()
    {
        // a 3 x 3 m floor of 0.2 m squares with a lamp low over one corner
        const int n = 15;
        var v = new List<Vector3>(); var t = new List<int>();
        for (int i = 0; i <= n; i++) for (int j = 0; j <= n; j++) v.Add(new Vector3(i * 0.2f, 0, j * 0.2f));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j;
                t.AddRange(new[] { a, a + 1, a + n + 2, a, a + n + 2, a + n + 1 });
            }
        var mesh = new Mesh { vertices = v.ToArray(), normals = v.Select(_ => Vector3.UnitY).ToArray(), triangles = t.ToArray() };
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks) { baker = Lamp(new Vector3(0.5f, 0.4f, 0.5f), range: 2.5f) };
        b.Append(mesh, Matrix4x4.Identity, Vector2.Zero);
        b.Finish();
        var c = Assert.Single(chunks);
        int faces = n * n * 2, charted = b.atlas!.chartCount;
        Assert.Equal(faces, c.triangleCount);
        Assert.InRange(charted, 1, faces / 2);
        // the faces without a chart share their corners: one vertex per corner
        Assert.True(c.vertices.Length < charted * 3 + v.Count, $"{c.vertices.Length} vertices for {charted} charts");
        var (worst, brightest) = Compare(c, b.atlas, b.baker);
        Assert.True(brightest > 0.5f);
        Assert.True(worst < 2f * GeometryBuilder.BakeTolerance, $"off by {worst} where the brightest is {brightest}");
        foreach (var x in c.vertices)
            if (x.light != Vector3.Zero) Assert.Equal(Vector3.Zero, b.atlas.Sample(x.lightUv)); // the black corner
    }
}
