using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SteelWarden.Desktop.Rendering;

/// <summary>One vertex as the GPU reads it: 60 bytes, position, normal, uv, RGBA8 colour, and in the merged house the
/// light of the fixed lamps baked into it, the layer of its picture and its place in the draw's light picture (see
/// <see cref="LightAtlas"/>; zero elsewhere).</summary>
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
    /// <summary>Where the vertex reads the light picture (merged, lamp-lit house only).</summary>
    public Vector2 lightUv;

    public const int Size = 60;
    public const int PositionOffset = 0, NormalOffset = 12, UvOffset = 24, ColorOffset = 32, LightOffset = 36, LayerOffset = 48,
        LightUvOffset = 52;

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

    /// <summary>When set, the fixed lamps' light is baked in: into the vertices of the faces whose light their corners
    /// can carry (see <see cref="Linear"/>), and into <see cref="atlas"/> for the others (a lamp's pool of light on a
    /// wall is finer than the wall's corners). Call <see cref="Finish"/> after the last append.</summary>
    public LightBaker? baker;
    /// <summary>The light picture of the faces appended with <see cref="baker"/> (null: none yet).</summary>
    public LightAtlas? atlas { get; private set; }
    int atlasFrom;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AppendBaked(Mesh mesh, Matrix4x4 world, bool identity, Matrix4x4 normalMatrix, bool flip, Vector3[] normals,
        Vector2[]? uvs, Color[]? colors, bool worldUv, Vector2 worldUvScale, int[]? triangleGroup, int group, Color tint)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        int n = v.Length;
        uint white = GpuVertex.Pack(tint);
        if (atlas is null) { atlas = new LightAtlas(); atlasFrom = output.Count; }
        if (map.Length < n) { map = new int[n]; mapStamp = new int[n]; stamp = 1; }
        NewStamp();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (triangleGroup is not null && triangleGroup[t / 3] != group) continue;
            if (flip) (b, c) = (c, b);
            if (vcount + 3 > MaxChunkVertices) { Flush(); NewStamp(); }
            EnsureIndexRoom(3);
            Vector3 pa = P(a), pb = P(b), pc = P(c);
            if (baker!.Reaches(Vector3.Min(pa, Vector3.Min(pb, pc)), Vector3.Max(pa, Vector3.Max(pb, pc))))
            {
                GpuVertex va = V(a), vb = V(b), vc = V(c);
                if (!Linear(va, vb, vc) && atlas.Add(pa, pb, pc, va.normal, vb.normal, vc.normal, out va.lightUv, out vb.lightUv, out vc.lightUv))
                {
                    Emit(va); Emit(vb); Emit(vc);
                    continue;
                }
            }
            idx[icount++] = Shared(a);
            idx[icount++] = Shared(b);
            idx[icount++] = Shared(c);
        }

        Vector3 P(int s) => identity ? v[s] : Vector3.Transform(v[s], world);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        GpuVertex V(int s)
        {
            Vector3 p = P(s);
            Vector3 nn = identity ? normals[s] : Vector3.TransformNormal(normals[s], normalMatrix);
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            Vector2 uv = worldUv ? WorldUv(p, nn, worldUvScale) : uvs is null ? Vector2.Zero : uvs[s];
            return new GpuVertex
            {
                position = p, normal = nn, uv = uv, color = colors is null ? white : GpuVertex.Pack(colors[s] * tint), layer = layer,
            };
        }

        // a small face's corner: its light in the vertex, shared by the small faces around it
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        ushort Shared(int s)
        {
            if (mapStamp[s] == stamp) return (ushort)map[s];
            var x = V(s);
            x.light = baker!.At(x.position, x.normal);
            x.lightUv = LightAtlas.BlackTexel;
            if (vcount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
            verts[vcount] = x;
            min = Vector3.Min(min, x.position); max = Vector3.Max(max, x.position);
            map[s] = vcount; mapStamp[s] = stamp;
            return (ushort)vcount++;
        }
    }

    /// <summary>Whether the light across the face is what its corners give, spread over it as the GPU spreads vertex
    /// values (to within <see cref="BakeTolerance"/>, looked at on a grid of points at most <see cref="LinearStep"/>
    /// apart): then its corners can carry it. Where it is not (a lamp's pool on it, a lamp close by), the face takes a
    /// chart, so its light shows as the shader would work it out per pixel, and the faces around it, which pass this
    /// test, meet it without a visible step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Linear(in GpuVertex a, in GpuVertex b, in GpuVertex c)
    {
        Vector3 la = baker!.At(a.position, a.normal), lb = baker.At(b.position, b.normal), lc = baker.At(c.position, c.normal);
        float longest = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(a.position, b.position),
            MathF.Max(Vector3.DistanceSquared(b.position, c.position), Vector3.DistanceSquared(c.position, a.position))));
        int k = Math.Clamp((int)MathF.Ceiling(longest / LinearStep), 2, 16);
        for (int i = 0; i <= k; i++)
            for (int j = 0; i + j <= k; j++)
            {
                if (i == 0 && j == 0 || i == k || j == k) continue; // the corners themselves
                float wb = i / (float)k, wc = j / (float)k, wa = 1f - wb - wc;
                var p = a.position * wa + b.position * wb + c.position * wc;
                var n = a.normal * wa + b.normal * wb + c.normal * wc;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : a.normal;
                if (!Near(baker.At(p, n), la * wa + lb * wb + lc * wc)) return false;
            }
        return true;
    }

    /// <summary>Spacing of the points at which <see cref="Linear"/> looks at a face's light, metres.</summary>
    public const float LinearStep = 0.25f;
    /// <summary>How far the light inside a face may differ from what its corners give before it takes a chart.</summary>
    public const float BakeTolerance = 0.012f;

    static bool Near(Vector3 x, Vector3 y)
    {
        var d = Vector3.Abs(x - y);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= BakeTolerance;
    }

    /// <summary>Closes the last chunk and, with a <see cref="baker"/>, works out the light picture and puts the
    /// vertices' places in it into 0..1.</summary>
    public void Finish()
    {
        Flush();
        if (atlas is null || baker is null) return;
        atlas.Bake(baker);
        var scale = new Vector2(1f / LightAtlas.Width, 1f / atlas.height);
        for (int i = atlasFrom; i < output.Count; i++)
        {
            var vs = output[i].vertices;
            for (int k = 0; k < vs.Length; k++) vs[k].lightUv *= scale;
        }
    }

    void Emit(in GpuVertex x)
    {
        if (vcount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vcount] = x;
        min = Vector3.Min(min, x.position); max = Vector3.Max(max, x.position);
        idx[icount++] = (ushort)vcount++;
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
