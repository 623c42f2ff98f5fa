using System.Numerics;
using System.Runtime.InteropServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>One vertex as the GPU reads it: 52 bytes, position, normal, uv, RGBA8 colour, and in the merged house the
/// light of the fixed lamps baked into it and the layer of its picture (zero elsewhere).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    /// <summary>RGBA bytes in memory order.</summary>
    public uint color;
    public Vector3 light;
    /// <summary>Layer of the house's texture array (merged house only).</summary>
    public float layer;

    public const int Size = 52;
    public const int PositionOffset = 0, NormalOffset = 12, UvOffset = 24, ColorOffset = 32, LightOffset = 36, LayerOffset = 48;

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
    float layer;

    /// <summary>When set, the fixed lamps' light is baked into the vertices. A triangle is cut where the light across
    /// it is not what its corners give (a lamp's pool of light on a long wall), down to edges of <see cref="BakeEdge"/>.</summary>
    public LightBaker? baker;
    public const float BakeEdge = 0.3f;
    /// <summary>How far the light inside a triangle may differ from what its corners give before it is cut.</summary>
    public const float BakeTolerance = 0.012f;

    public GeometryBuilder(List<GeometryChunk> output) => this.output = output;

    public bool IsEmpty => icount == 0;

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="toWorld"/>. With a non-zero <paramref name="worldUvScale"/> the
    /// texture coordinates are projected from world space (repeats per metre along the face's main plane); otherwise the mesh's own.</summary>
    /// <param name="triangleGroup">With it, only the triangles t whose <c>triangleGroup[t]</c> is <paramref name="group"/>
    /// are added (the merged house sorts a mesh that spans rooms into the rooms).</param>
    /// <param name="tint">Multiplied into the vertex colours (a merged material's own colour); white when not given.</param>
    /// <param name="layer">The picture's layer in the house's texture array.</param>
    public void Append(Mesh mesh, in Matrix4x4 toWorld, Vector2 worldUvScale, int[]? triangleGroup = null, int group = 0,
        Color? tint = null, int layer = 0)
    {
        this.layer = layer;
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

        if (baker is not null)
        {
            AppendBaked(mesh, world, identity, normalMatrix, flip, normals, uvs, colors, worldUv, worldUvScale, triangleGroup, group, tint ?? Color.white);
            return;
        }
        if (map.Length < n) { map = new int[n]; mapStamp = new int[n]; stamp = 1; }
        NewStamp();
        var k = tint ?? Color.white;
        uint white = GpuVertex.Pack(k);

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
            verts[vcount] = new GpuVertex { position = p, normal = nn, uv = uv, color = colors is null ? white : GpuVertex.Pack(colors[s] * k), layer = layer };
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            map[s] = vcount; mapStamp[s] = stamp;
            return (ushort)vcount++;
        }
    }

    void AppendBaked(Mesh mesh, in Matrix4x4 world, bool identity, in Matrix4x4 normalMatrix, bool flip, Vector3[] normals,
        Vector2[]? uvs, Color[]? colors, bool worldUv, Vector2 worldUvScale, int[]? triangleGroup, int group, Color tint)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        int n = v.Length;
        uint white = GpuVertex.Pack(tint);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (triangleGroup is not null && triangleGroup[t / 3] != group) continue;
            if (flip) (b, c) = (c, b);
            Cut(V(a, world, normalMatrix), V(b, world, normalMatrix), V(c, world, normalMatrix), 0);
        }

        GpuVertex V(int s, in Matrix4x4 w, in Matrix4x4 nm)
        {
            Vector3 p = identity ? v[s] : Vector3.Transform(v[s], w);
            Vector3 nn = identity ? normals[s] : Vector3.TransformNormal(normals[s], nm);
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            Vector2 uv = worldUv ? WorldUv(p, nn, worldUvScale) : uvs is null ? Vector2.Zero : uvs[s];
            return new GpuVertex
            {
                position = p, normal = nn, uv = uv, color = colors is null ? white : GpuVertex.Pack(colors[s] * tint), light = baker!.At(p, nn),
                layer = layer,
            };
        }
    }

    /// <summary>Cuts the triangle at the middle of every edge that needs it (see <see cref="NeedsCut"/>) and goes on with
    /// the pieces, then adds them with their light. Whether an edge is cut depends on the edge alone, so the triangle
    /// on its other side cuts it at the same point: no cracks open between them.</summary>
    void Cut(in GpuVertex a, in GpuVertex b, in GpuVertex c, int depth)
    {
        bool ab = depth < 24 && NeedsCut(a.position, b.position);
        bool bc = depth < 24 && NeedsCut(b.position, c.position);
        bool ca = depth < 24 && NeedsCut(c.position, a.position);
        int d = depth + 1;
        if (ab && bc && ca)
        {
            var mab = MidLit(a, b); var mbc = MidLit(b, c); var mca = MidLit(c, a);
            Cut(a, mab, mca, d); Cut(mab, b, mbc, d); Cut(mca, mbc, c, d); Cut(mab, mbc, mca, d);
        }
        else if (ab && bc) { var mab = MidLit(a, b); var mbc = MidLit(b, c); Cut(mab, b, mbc, d); Cut(a, mab, mbc, d); Cut(a, mbc, c, d); }
        else if (bc && ca) { var mbc = MidLit(b, c); var mca = MidLit(c, a); Cut(mca, mbc, c, d); Cut(a, b, mbc, d); Cut(a, mbc, mca, d); }
        else if (ca && ab) { var mca = MidLit(c, a); var mab = MidLit(a, b); Cut(a, mab, mca, d); Cut(mab, b, c, d); Cut(mab, c, mca, d); }
        else if (ab) { var m = MidLit(a, b); Cut(a, m, c, d); Cut(m, b, c, d); }
        else if (bc) { var m = MidLit(b, c); Cut(a, b, m, d); Cut(a, m, c, d); }
        else if (ca) { var m = MidLit(c, a); Cut(a, b, m, d); Cut(m, b, c, d); }
        else
        {
            if (vcount + 3 > MaxChunkVertices) Flush();
            EnsureIndexRoom(3);
            Emit(a); Emit(b); Emit(c);
        }
    }

    /// <summary>An edge is cut when it is longer than <see cref="BakeEdge"/> and the light at its middle is not what its
    /// ends give, for a surface facing any of the six ways (so the answer does not depend on the face it belongs to).</summary>
    bool NeedsCut(Vector3 p, Vector3 q)
    {
        if (Vector3.DistanceSquared(p, q) <= BakeEdge * BakeEdge) return false;
        if (!baker!.Reaches(Vector3.Min(p, q), Vector3.Max(p, q))) return false;
        Span<Vector3> lp = stackalloc Vector3[6], lq = stackalloc Vector3[6], lm = stackalloc Vector3[6];
        baker.AtSix(p, lp);
        baker.AtSix(q, lq);
        baker.AtSix((p + q) * 0.5f, lm);
        for (int k = 0; k < 6; k++) if (!Near(lm[k], (lp[k] + lq[k]) * 0.5f)) return true;
        return false;
    }

    static bool Near(Vector3 x, Vector3 y)
    {
        var d = Vector3.Abs(x - y);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= BakeTolerance;
    }

    void Emit(in GpuVertex x)
    {
        if (vcount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vcount] = x;
        min = Vector3.Min(min, x.position); max = Vector3.Max(max, x.position);
        idx[icount++] = (ushort)vcount++;
    }

    static GpuVertex Mid(in GpuVertex a, in GpuVertex b)
    {
        var n = a.normal + b.normal;
        return new GpuVertex
        {
            position = (a.position + b.position) * 0.5f,
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : a.normal,
            uv = (a.uv + b.uv) * 0.5f,
            color = a.color == b.color ? a.color : MixColor(a.color, b.color),
            layer = a.layer,
        };
    }

    GpuVertex MidLit(in GpuVertex a, in GpuVertex b)
    {
        var m = Mid(a, b);
        m.light = baker!.At(m.position, m.normal);
        return m;
    }

    static uint MixColor(uint a, uint b)
    {
        uint r = 0;
        for (int k = 0; k < 32; k += 8) r |= ((((a >> k) & 0xFF) + ((b >> k) & 0xFF) + 1) / 2) << k;
        return r;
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
