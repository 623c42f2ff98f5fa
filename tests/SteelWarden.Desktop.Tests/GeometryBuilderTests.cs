/*
 * Checks how meshes are merged into chunks of world-space vertices with 16-bit indices. Each test
 * hands a builder its own list, appends one or more meshes with a transform and a texture repeat,
 * and calls Flush before it reads the chunks from that list. Expected values come from one small
 * triangle whose winding and stored normals agree, so a wrong transform, a lost flip or a shifted
 * index shows in a few numbers. The last test uses a mesh too big for one chunk instead.
 */
using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class GeometryBuilderTests
{
    /// <summary>One triangle in the xy plane facing -z (towards a camera looking +z).</summary>
    static Mesh Triangle(Color[]? colors = null) => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
        normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0) },
        colors = colors,
        triangles = new[] { 0, 1, 2 },
    };

    /// <summary>
    /// Takes the normal from the index order alone, not from the stored normals, so comparing the
    /// two reveals a face wound the wrong way. For the plain triangle, (0,1,0) x (1,0,0) =
    /// (0,0,-1).
    /// </summary>
    static Vector3 FaceNormal(GeometryChunk c, int tri)
    {
        var v = c.vertices; var i = c.indices;
        var a = v[i[tri * 3]].position; var b = v[i[tri * 3 + 1]].position; var d = v[i[tri * 3 + 2]].position;
        return Vector3.Normalize(Vector3.Cross(b - a, d - a));
    }

    [Fact]
    public void Merges_meshes_into_world_space_with_their_normals()
    {
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks);
        b.Append(Triangle(), Matrix4x4.CreateTranslation(10, 0, 0), Vector2.Zero);
        b.Append(Triangle(), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 5), Vector2.Zero);
        b.Flush();
        var c = Assert.Single(chunks);
        Assert.Equal(6, c.vertices.Length);
        // The second mesh's indices 0, 1, 2 must be moved up by the three vertices already in the
        // chunk.
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, c.indices);
        Assert.Equal(new Vector3(11, 0, 0), c.vertices[2].position);
        // The first triangle reaches x = 10 + 1 = 11; the second, turned a quarter about y, lies
        // wholly at x = 0 and sets the minimum.
        Assert.Equal(11f, c.max.X, 4); // bounds of both
        Assert.Equal(0f, c.min.X, 4);
        for (int t = 0; t < 2; t++)
            Assert.True(Vector3.Dot(FaceNormal(c, t), c.vertices[t * 3].normal) > 0.99f);
        Assert.Equal(-1f, c.vertices[3].normal.X, 4); // turned with its mesh
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_facing_out()
    {
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks);
        b.Append(Triangle(), Matrix4x4.CreateScale(1, 1, -1), Vector2.Zero);
        b.Flush();
        var c = chunks[0];
        // The triangle lies at z = 0, so the mirror leaves its positions alone and only turns the
        // normal to +z. The builder has to reverse the winding as well, or the face normal would
        // still be -z and the dot product below -1.
        Assert.Equal(1f, c.vertices[0].normal.Z, 4);
        Assert.True(Vector3.Dot(FaceNormal(c, 0), c.vertices[0].normal) > 0.99f);
    }

    /// <summary>
    /// A non-zero repeat replaces the mesh's own coordinates: the second corner has (0, 1) in the
    /// mesh but comes out as (1, 3).
    /// </summary>
    [Fact]
    public void World_texture_coordinates_repeat_per_metre_on_the_face_plane()
    {
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks);
        // a 4 m wide wall facing -z, scaled from the unit triangle
        b.Append(Triangle(), Matrix4x4.CreateScale(4, 3, 1) * Matrix4x4.CreateTranslation(2, 0, 7), new Vector2(0.5f, 1f));
        b.Flush();
        var v = chunks[0].vertices;
        Assert.Equal(new Vector2(1f, 0f), v[0].uv);   // x 2 m at half a repeat per metre
        Assert.Equal(new Vector2(1f, 3f), v[1].uv);   // y 3 m
        Assert.Equal(new Vector2(3f, 0f), v[2].uv);   // x 6 m
        Assert.Equal(new Vector2(5f, 0f), GeometryBuilder.WorldUv(new Vector3(5, 9, 0), Vector3.UnitY, Vector2.One)); // floor: x and z
    }

    [Fact]
    public void Missing_colours_are_white_and_bad_triangles_are_skipped()
    {
        var m = Triangle(new[] { Color.red, Color.green, Color.blue });
        // Index 9 is past the three vertices, so the second triangle must be dropped without
        // losing the first.
        m.triangles = new[] { 0, 1, 2, 0, 1, 9 };
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks);
        b.Append(m, Matrix4x4.Identity, Vector2.Zero);
        var plain = Triangle();
        plain.normals = Array.Empty<Vector3>(); // normals worked out from the faces
        b.Append(plain, Matrix4x4.Identity, Vector2.Zero);
        b.Flush();
        var c = chunks[0];
        Assert.Equal(6, c.indices.Length);
        Assert.Equal(GpuVertex.Pack(Color.red), c.vertices[0].color);
        // Vertex 3 is the first of the plain mesh, which also shows that the dropped triangle left
        // no vertices behind.
        Assert.Equal(GpuVertex.Pack(Color.white), c.vertices[3].color);
        Assert.Equal(-1f, c.vertices[3].normal.Z, 4);
    }

    [Fact]
    public void Splits_where_16_bit_indices_run_out()
    {
        // a strip of 30000 separate triangles: 90000 vertices
        const int tris = 30000;
        var v = new Vector3[tris * 3];
        var t = new int[tris * 3];
        for (int i = 0; i < tris; i++)
        {
            v[i * 3] = new Vector3(i, 0, 0); v[i * 3 + 1] = new Vector3(i, 1, 0); v[i * 3 + 2] = new Vector3(i + 1, 0, 0);
            t[i * 3] = i * 3; t[i * 3 + 1] = i * 3 + 1; t[i * 3 + 2] = i * 3 + 2;
        }
        var mesh = new Mesh { vertices = v, triangles = t };
        var chunks = new List<GeometryChunk>();
        var b = new GeometryBuilder(chunks);
        b.Append(mesh, Matrix4x4.Identity, Vector2.Zero);
        b.Flush();
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.vertices.Length <= GeometryBuilder.MaxChunkVertices));
        Assert.Equal(tris, chunks.Sum(c => c.triangleCount));
        // The last corner of the last triangle is at x = 29999 + 1 = 30000. Reading it through the
        // second chunk's indices shows that they count from that chunk's own first vertex.
        var last = chunks[1];
        Assert.Equal(new Vector3(tris, 0, 0), last.vertices[last.indices[^1]].position);
    }
}
