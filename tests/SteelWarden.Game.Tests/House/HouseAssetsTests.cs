/*
 * Checks the geometry and pictures that the house is built from, without starting a scene. Shape
 * builds small sample meshes by name for the winding and texture coordinate tests; the other tests
 * call the texture, noise and model builders directly. Together they hold the rules that drawing
 * and collision rely on: outward winding, coordinates in metres, repeatable tiling pictures, and
 * blocking boxes that turn with their model.
 */
namespace SteelWarden.Game.Tests.House;

/// <summary>The procedural meshes and pictures the house is made of.</summary>
public class HouseAssetsTests
{
    public static TheoryData<string> Shapes => new() { "box", "rounded box", "cylinder", "shell", "turned box" };

    static MeshBuilder Shape(string which)
    {
        var b = new MeshBuilder();
        switch (which)
        {
            case "box": b.BoxAt(Vector3.Zero, new Vector3(2f, 1f, 0.5f)); break;
            case "rounded box": b.RoundedBox(Vector3.Zero, new Vector3(1f, 0.4f, 0.6f), 0.1f, 2); break;
            case "cylinder": b.Cylinder(new Vector3(0, -0.5f, 0), 0.3f, 1f, 12, true, true, 0.2f); break;
            case "shell": b.Shell(new Vector3(0, -0.1f, 0), 0.3f, 0.2f, 0.15f, 12); break;
            // Takes "turned box", and also a misspelt name. Place comes before the box because it
            // sets the turn for what is added after it, so winding is tested on rotated corners
            // too.
            default: b.Place(Vector3.Zero, 90f); b.BoxAt(Vector3.Zero, new Vector3(2f, 1f, 0.5f)); break;
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_the_way_their_normals_point(string which)
    {
        // the renderer culls by winding: Cross(b - a, c - a) must agree with the vertex normals
        var m = Shape(which).ToMesh(which);
        // The loops below index normals by vertex number, so the two arrays must be equally long.
        Assert.Equal(m.vertices.Length, m.normals.Length);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A triangle without area has no direction to compare, so it is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            // The three corner normals are summed because on a rounded surface they differ from
            // each other and from the flat face.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"triangle {t / 3} of the {which} winds inwards");
        }
        // closed convex shapes around the origin: every normal leads away from the middle
        if (which != "shell")
            for (int i = 0; i < m.vertices.Length; i++) Assert.True(Vector3.Dot(m.vertices[i], m.normals[i]) > 0f);
    }

    [Fact]
    public void Texture_coordinates_are_metres_of_the_shape_so_textures_tile_evenly()
    {
        var m = Shape("box").ToMesh("box");
        // the front face (normal +z) spans 2 m by 1 m
        var front = Enumerable.Range(0, m.vertices.Length).Where(i => m.normals[i] == Vector3.UnitZ).Select(i => m.uv[i]).ToList();
        // Only the span counts, not where the coordinates start: a 2 m wide face must cover 2
        // units, to four decimals.
        Assert.Equal(2f, front.Max(u => u.X) - front.Min(u => u.X), 4);
        Assert.Equal(1f, front.Max(u => u.Y) - front.Min(u => u.Y), 4);
    }

    [Fact]
    public void Pictures_are_the_same_every_time_and_tile_at_their_edges()
    {
        var a = TextureFactory.WoodPlanks(5, Palette.OakLight, Palette.OakDark, 8, 64);
        var b = TextureFactory.WoodPlanks(5, Palette.OakLight, Palette.OakDark, 8, 64);
        Assert.Equal(a.pixels, b.pixels);
        // A different seed, 6 instead of 5, must change the picture; otherwise the equality above
        // would also hold for a factory that ignores its seed.
        Assert.NotEqual(a.pixels, TextureFactory.WoodPlanks(6, Palette.OakLight, Palette.OakDark, 8, 64).pixels);
        // the noise lattice wraps, so the first and the one-past-last column are one and the same
        for (float v = 0f; v < 1f; v += 0.137f)
        {
            // Compared exactly, without a tolerance: 0 and 1 must fall on the same lattice point
            // in either direction, or a seam would show between tiles.
            Assert.Equal(Noise.Fbm(0f, v, 3, 5, 4, 9), Noise.Fbm(1f, v, 3, 5, 4, 9));
            Assert.Equal(Noise.Fbm(v, 0f, 3, 5, 4, 9), Noise.Fbm(v, 1f, 3, 5, 4, 9));
        }
    }

    [Fact]
    public void A_model_turned_a_quarter_keeps_its_blocking_box_around_its_turned_shape()
    {
        var mb = new ModelBuilder();
        mb.Place(new Vector3(5f, 0f, 3f), 90f);
        // Before the turn the box spans x -1 to 1 and z -0.4 to 0. The quarter turn lays local -z
        // along -x, so around (5, 0, 3) it spans x 4.6 to 5 and z 2 to 4.
        mb[HouseMaterials.Shared.Oak].BoxOn(new Vector3(0, 0, -0.2f), new Vector3(2f, 1f, 0.4f));
        mb.ColliderOn(new Vector3(0, 0, -0.2f), new Vector3(2f, 1f, 0.4f));
        var box = Assert.Single(mb.Colliders);
        var mesh = mb.PartOf(HouseMaterials.Shared.Oak).ToMesh("turned");
        var (min, max) = mesh.LocalBounds();
        // The mesh and the collider take separate paths through the builder, so they are compared
        // with each other as well as with the worked corner below.
        Assert.Equal(min, box.min, new ApproxVector());
        Assert.Equal(max, box.max, new ApproxVector());
        // its back (local -z) now lies towards -x
        Assert.Equal(new Vector3(4.6f, 0f, 2f), box.min, new ApproxVector());
    }

    sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal may differ slightly in their digits, so they must share one
        /// hash code; a constant ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
