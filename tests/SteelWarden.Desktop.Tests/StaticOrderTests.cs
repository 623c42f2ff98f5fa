using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

/// <summary>A merged chunk draws its small faces first and its big ones (floor, walls) last, every face kept as it was.</summary>
public class StaticOrderTests
{
    [Fact]
    public void Small_faces_go_first_and_every_face_keeps_its_corners_and_winding()
    {
        var v = new List<GpuVertex>();
        var idx = new List<ushort>();
        void Quad(float x0, float z0, float size, float y)
        {
            int b = v.Count;
            foreach (var (x, z) in new[] { (x0, z0), (x0 + size, z0), (x0 + size, z0 + size), (x0, z0 + size) })
                v.Add(new GpuVertex { position = new Vector3(x, y, z) });
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 }.Select(i => (ushort)i));
        }
        Quad(0, 0, 4f, 0f);       // the floor, merged first
        Quad(1, 1, 0.5f, 0.8f);   // a table top
        Quad(3, 3, 0.1f, 0.4f);   // a book
        var chunk = new GeometryChunk { vertices = v.ToArray(), indices = idx.ToArray() };
        var before = Faces(chunk);

        StaticBatches.SmallFirst(chunk);

        var after = Faces(chunk);
        Assert.Equal(before.Order(), after.Order());
        Assert.Equal(new[] { 0.4f, 0.4f, 0.8f, 0.8f, 0f, 0f }, Enumerable.Range(0, 6).Select(t => chunk.vertices[chunk.indices[t * 3]].position.Y));
    }

    /// <summary>Each face as its corners from the lowest index on, so a face reads the same however it starts.</summary>
    static List<string> Faces(GeometryChunk c)
    {
        var list = new List<string>();
        for (int t = 0; t < c.indices.Length; t += 3)
        {
            int[] f = { c.indices[t], c.indices[t + 1], c.indices[t + 2] };
            int k = Array.IndexOf(f, f.Min());
            list.Add($"{f[k]} {f[(k + 1) % 3]} {f[(k + 2) % 3]}");
        }
        return list;
    }
}
