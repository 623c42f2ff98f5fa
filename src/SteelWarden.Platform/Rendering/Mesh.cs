using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>A triangle mesh built in code. Assets are shared, never copied by Instantiate.</summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? colors;
    public int[] triangles = Array.Empty<int>();
    /// <summary>Bumped by <see cref="UploadChanged"/> so the renderer re-uploads.</summary>
    public int version;

    public int vertexCount => vertices.Length;
    public void UploadChanged() => version++;

    /// <summary>Local-space bounds of the vertices.</summary>
    public (Vector3 min, Vector3 max) LocalBounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }

    /// <summary>Flat normals from the triangles (each vertex takes the sum of its faces' normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}
