using System.Numerics;
using PColor = SteelWarden.Platform.Core.Color;
using PMaterial = SteelWarden.Platform.Rendering.Material;
using PMesh = SteelWarden.Platform.Rendering.Mesh;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The walk mesh as the F3 debug drawing shows it: the navigation system's walkable rectangles as translucent
/// green quads lying just above the floor, with brighter outlines. Built again only when the walk mesh is baked anew.</summary>
sealed class WalkMeshDrawing
{
    /// <summary>How far above the floor the quads float, so they don't flicker against it.</summary>
    public const float Lift = 0.03f;

    public readonly PMesh mesh = new() { name = "walk mesh (debug)" };
    public readonly PMaterial material = new(new PColor(0.15f, 1f, 0.35f, 0.25f), "walk mesh (debug)") { unlit = true, transparent = true };
    public static readonly PColor OutlineColor = new(0.35f, 1f, 0.5f, 0.85f);
    /// <summary>Pairs of points: the outline segments.</summary>
    public readonly List<Vector3> outline = new();

    NavMeshSystem? builtFor;
    int builtVersion = -1;
    public int rebuilds { get; private set; }

    /// <summary>Brings the quads up to the navigation system's current walk mesh.</summary>
    public void Update(NavMeshSystem nav)
    {
        var quads = nav.WalkableQuads();
        if (ReferenceEquals(builtFor, nav) && builtVersion == nav.version) return;
        builtFor = nav;
        builtVersion = nav.version;
        Build(quads, mesh, outline);
        rebuilds++;
    }

    /// <summary>Two triangles per rectangle, facing up, and its four edges.</summary>
    public static void Build(IReadOnlyList<NavQuad> quads, PMesh into, List<Vector3> outline)
    {
        int n = quads.Count;
        var v = new Vector3[n * 4];
        var normals = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        var tris = new int[n * 6];
        outline.Clear();
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            float y = q.min.Y + Lift;
            var a = new Vector3(q.min.X, y, q.min.Z);
            var b = new Vector3(q.min.X, y, q.max.Z);
            var c = new Vector3(q.max.X, y, q.max.Z);
            var d = new Vector3(q.max.X, y, q.min.Z);
            int k = i * 4;
            v[k] = a; v[k + 1] = b; v[k + 2] = c; v[k + 3] = d;
            for (int j = 0; j < 4; j++) normals[k + j] = Vector3.UnitY;
            uv[k] = new Vector2(0, 0); uv[k + 1] = new Vector2(0, 1); uv[k + 2] = new Vector2(1, 1); uv[k + 3] = new Vector2(1, 0);
            // a, b, c turns towards +y under our winding (outwards where Cross(b - a, c - a) points)
            int t = i * 6;
            tris[t] = k; tris[t + 1] = k + 1; tris[t + 2] = k + 2;
            tris[t + 3] = k; tris[t + 4] = k + 2; tris[t + 5] = k + 3;
            var lift = new Vector3(0f, 0.01f, 0f);
            outline.Add(a + lift); outline.Add(b + lift);
            outline.Add(b + lift); outline.Add(c + lift);
            outline.Add(c + lift); outline.Add(d + lift);
            outline.Add(d + lift); outline.Add(a + lift);
        }
        into.vertices = v;
        into.normals = normals;
        into.uv = uv;
        into.colors = null;
        into.triangles = tris;
        into.UploadChanged();
    }
}
