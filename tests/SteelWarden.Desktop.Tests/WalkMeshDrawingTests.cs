/*
 * Checks the drawing of walkable floor areas, first as pure geometry and then as a cached result.
 * The first test hands two hand-made rectangles to the static Build, which fills a mesh and a list
 * of outline points, and checks counts, facing, height and extent. The second bakes a real walk
 * mesh from a one-floor scene and calls Update repeatedly, reading the rebuild counter to see that
 * only a new bake causes new work.
 */
using System.Numerics;
using SteelWarden.Desktop.Rendering;

namespace SteelWarden.Desktop.Tests;

public class WalkMeshDrawingTests
{
    [Fact]
    public void Each_walkable_rectangle_becomes_an_upward_quad_just_above_its_floor_with_four_edges()
    {
        var quads = new[]
        {
            new NavQuad(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 1f)),
            new NavQuad(new Vector3(3f, 0.5f, -1f), new Vector3(4f, 0.5f, 4f)), // a raised floor
        };
        var mesh = new SteelWarden.Platform.Rendering.Mesh();
        var outline = new List<Vector3>();
        int version = mesh.version;
        WalkMeshDrawing.Build(quads, mesh, outline);

        // Two rectangles of four corners give 8 vertices; two triangles of three indices each per
        // rectangle give 12.
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        Assert.NotEqual(version, mesh.version);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            // The corner order decides the sign of this cross product, so a triangle wound the
            // other way would give a negative Y.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0f && n.X == 0f && n.Z == 0f, $"triangle {t / 3} faces {n}");
        }
        // Relies on the vertices lying in blocks of four, in the order of the rectangles.
        for (int q = 0; q < quads.Length; q++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(quads[q].min.Y + WalkMeshDrawing.Lift, mesh.vertices[q * 4 + k].Y, 5);
        var xs = mesh.vertices.Take(4).Select(v => v.X).ToHashSet();
        var zs = mesh.vertices.Take(4).Select(v => v.Z).ToHashSet();
        Assert.Equal(new HashSet<float> { 0f, 2f }, xs);
        Assert.Equal(new HashSet<float> { 0f, 1f }, zs);
        // Two end points per edge: 2 rectangles x 4 edges x 2 = 16.
        Assert.Equal(16, outline.Count);
    }

    [Fact]
    public void The_drawing_is_built_again_only_when_the_walk_mesh_is_baked_again()
    {
        var engine = new Engine();
        engine.log.echo = false;
        var nav = engine.Get<NavMeshSystem>();
        engine.scenes.Register(0, "floor", () =>
        {
            var floor = new GameObject("Floor");
            // Centred at 5 with size 10, the floor spans 0 to 10 on x and z, and its top lies at
            // -0.1 + 0.1 = 0.
            floor.transform.position = new Vector3(5f, -0.1f, 5f);
            floor.AddComponent<BoxCollider>().size = new Vector3(10f, 0.2f, 10f);
        });
        engine.scenes.LoadNow(0);

        var drawing = new WalkMeshDrawing();
        drawing.Update(nav);
        drawing.Update(nav);
        Assert.Equal(1, drawing.rebuilds);
        Assert.True(drawing.mesh.vertexCount > 0);
        Assert.All(drawing.mesh.vertices, v => Assert.True(v.X >= 0f && v.X <= 10f && v.Z >= 0f && v.Z <= 10f, $"{v}"));

        nav.Bake();
        drawing.Update(nav);
        drawing.Update(nav);
        Assert.Equal(2, drawing.rebuilds);
    }
}
