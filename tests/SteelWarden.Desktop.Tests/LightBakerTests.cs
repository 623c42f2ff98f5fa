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

    [Fact]
    public void A_floor_is_cut_finer_only_where_a_lamp_shapes_its_light()
    {
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks) { baker = Lamp(new Vector3(2, 1.5f, 2), range: 3f) };
        b.Append(Floor(4f), Matrix4x4.Identity, Vector2.Zero);
        b.Append(Floor(4f), Matrix4x4.CreateTranslation(20, 0, 0), Vector2.Zero); // far from the lamp: dark, left whole
        b.Flush();
        var c = Assert.Single(chunks);
        int lit = 0, dark = 0;
        foreach (var v in c.vertices) if (v.position.X < 10f) lit++; else dark++;
        Assert.Equal(6, dark);
        Assert.True(lit > 60, $"only {lit} vertices under the lamp");
        // every vertex carries the lamp's light at its own place
        foreach (var v in c.vertices) Assert.Equal(b.baker.At(v.position, v.normal).X, v.light.X, 4);
    }

    [Fact]
    public void Two_faces_sharing_an_edge_are_cut_at_the_same_points_there()
    {
        // a floor and a wall meeting along x at z = 0, lit by a lamp below the floor's level: the wall sees the lamp, the
        // floor does not, yet they must be cut alike along the seam or a crack opens there
        var floor = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(4, 0, 0) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            triangles = new[] { 0, 1, 2 },
        };
        var wall = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 2.5f, 0) },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            triangles = new[] { 0, 1, 2 },
        };
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks) { baker = Lamp(new Vector3(2f, -0.3f, 1f), range: 3f) };
        b.Append(floor, Matrix4x4.Identity, Vector2.Zero);
        b.Flush();
        int floorVertices = chunks[0].vertices.Length;
        b.Append(wall, Matrix4x4.Identity, Vector2.Zero);
        b.Flush();
        static SortedSet<float> Seam(IEnumerable<GpuVertex> vs)
        {
            var xs = new SortedSet<float>();
            foreach (var v in vs) if (MathF.Abs(v.position.Y) < 1e-6f && MathF.Abs(v.position.Z) < 1e-6f) xs.Add(v.position.X);
            return xs;
        }
        var onFloor = Seam(chunks[0].vertices);
        var onWall = Seam(chunks[1].vertices);
        Assert.True(onFloor.Count > 2, "the seam under the lamp was not cut at all");
        Assert.Equal(onFloor, onWall);
        Assert.Equal(floorVertices, chunks[0].vertices.Length);
    }
}
