using System.Numerics;
using System.Runtime.InteropServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>One vertex as the GPU reads it: 36 bytes, position, normal, uv, RGBA8 colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    /// <summary>RGBA bytes in memory order.</summary>
    public uint color;

    public const int Size = 36;
    public const int PositionOffset = 0, NormalOffset = 12, UvOffset = 24, ColorOffset = 32;

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r) | B(c.g) << 8 | B(c.b) << 16 | B(c.a) << 24;
    }
}

/// <summary>Vertices and 16-bit indices ready to upload: one draw call.</summary>
public sealed class GeometryChunk
{
    public GpuVertex[] vertices = Array.Empty<GpuVertex>();
    public ushort[] indices = Array.Empty<ushort>();
    public Vector3 min, max;
    public int triangleCount => indices.Length / 3;
}

/// <summary>Turns platform meshes into GPU chunks: optionally moved into world space (the merged static house) with
/// world-projected texture coordinates. A chunk holds at most 65535 vertices (16-bit indices); bigger input is split.</summary>
public sealed class GeometryBuilder
{
    public const int MaxChunkVertices = 65535;

    GpuVertex[] verts = new GpuVertex[1024];
    int vcount;
    ushort[] idx = new ushort[3072];
    int icount;
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    // source vertex -> chunk vertex, valid where stamp matches
    int[] map = new int[256];
    int[] mapStamp = new int[256];
    int stamp = 1;
    Vector3[] scratchNormals = Array.Empty<Vector3>();

    readonly List<GeometryChunk> output;

    public GeometryBuilder(List<GeometryChunk> output) => this.output = output;

    public bool IsEmpty => icount == 0;

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="toWorld"/>. With a non-zero <paramref name="worldUvScale"/> the
    /// texture coordinates are projected from world space (repeats per metre along the face's main plane); otherwise the mesh's own.</summary>
    /// <param name="triangleGroup">With it, only the triangles t whose <c>triangleGroup[t]</c> is <paramref name="group"/>
    /// are added (the merged house sorts a mesh that spans rooms into the rooms).</param>
    public void Append(Mesh mesh, in Matrix4x4 toWorld, Vector2 worldUvScale, int[]? triangleGroup = null, int group = 0)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        int n = v.Length;
        if (n == 0 || tris.Length < 3) return;

        var normals = mesh.normals.Length == n ? mesh.normals : SmoothNormals(mesh);
        var uvs = mesh.uv.Length == n ? mesh.uv : null;
        var colors = mesh.colors is { } cs && cs.Length == n ? cs : null;
        bool worldUv = worldUvScale != Vector2.Zero;
        Matrix4x4 world = toWorld;
        bool identity = world.IsIdentity;
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        bool flip = false;
        if (!identity)
        {
            if (Matrix4x4.Invert(world, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
            else normalMatrix = world;
            flip = world.GetDeterminant() < 0f; // a mirroring transform turns the winding around
        }

        if (map.Length < n) { map = new int[n]; mapStamp = new int[n]; stamp = 1; }
        NewStamp();
        uint white = GpuVertex.Pack(Color.white);

        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (triangleGroup is not null && triangleGroup[t / 3] != group) continue;
            if (vcount + 3 > MaxChunkVertices) { Flush(); NewStamp(); }
            if (flip) (b, c) = (c, b);
            EnsureIndexRoom(3);
            idx[icount++] = Map(a);
            idx[icount++] = Map(b);
            idx[icount++] = Map(c);
        }

        ushort Map(int s)
        {
            if (mapStamp[s] == stamp) return (ushort)map[s];
            if (vcount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
            Vector3 p = identity ? v[s] : Vector3.Transform(v[s], world);
            Vector3 nn = identity ? normals[s] : Vector3.TransformNormal(normals[s], normalMatrix);
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            Vector2 uv = worldUv ? WorldUv(p, nn, worldUvScale) : uvs is null ? Vector2.Zero : uvs[s];
            verts[vcount] = new GpuVertex { position = p, normal = nn, uv = uv, color = colors is null ? white : GpuVertex.Pack(colors[s]) };
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            map[s] = vcount; mapStamp[s] = stamp;
            return (ushort)vcount++;
        }
    }

    /// <summary>Texture coordinates from the world position on the plane the face mostly lies in.</summary>
    public static Vector2 WorldUv(Vector3 p, Vector3 n, Vector2 scale)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        Vector2 uv = ax >= ay && ax >= az ? new Vector2(p.Z, p.Y) : ay >= az ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return uv * scale;
    }

    /// <summary>Closes the chunk being filled (if it holds anything) and adds it to the output.</summary>
    public void Flush()
    {
        if (icount == 0) { vcount = 0; return; }
        var chunk = new GeometryChunk
        {
            vertices = verts.AsSpan(0, vcount).ToArray(),
            indices = idx.AsSpan(0, icount).ToArray(),
            min = min, max = max,
        };
        output.Add(chunk);
        vcount = 0; icount = 0;
        min = new(float.MaxValue); max = new(float.MinValue);
    }

    void NewStamp()
    {
        stamp++;
        if (stamp == int.MaxValue) { Array.Clear(mapStamp); stamp = 1; }
    }

    void EnsureIndexRoom(int k)
    {
        if (icount + k > idx.Length) Array.Resize(ref idx, idx.Length * 2);
    }

    Vector3[] SmoothNormals(Mesh mesh)
    {
        int n = mesh.vertices.Length;
        if (scratchNormals.Length < n) scratchNormals = new Vector3[n];
        Array.Clear(scratchNormals, 0, n);
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            scratchNormals[a] += f; scratchNormals[b] += f; scratchNormals[c] += f;
        }
        return scratchNormals;
    }
}
