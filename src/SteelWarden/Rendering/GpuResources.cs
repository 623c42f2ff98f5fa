/*
 * Turns platform meshes into GPU buffers on first use and keeps them until they change or go
 * unused. A lookup in the cache either returns the stored geometry or runs the mesh through the
 * shared builder into a scratch chunk list, uploads that list and stores the result. Each lookup
 * stamps the geometry with the frame number, and the sweep frees by that stamp. The calls reach
 * OpenGL, so they need its context current on the calling thread.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = SteelWarden.Platform.Rendering.Mesh;
using PTexture = SteelWarden.Platform.Rendering.Texture2D;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Geometry living on the GPU: one vertex array per chunk, one draw call each.</summary>
sealed class GpuGeometry
{
    public struct Part
    {
        public uint vao, vbo, ebo;
        public int indexCount;
        public Vector3 min, max;
    }

    /// <summary>
    /// One entry per uploaded chunk, so a mesh over 65535 vertices has several; empty for a mesh
    /// without usable triangles and after Unload.
    /// </summary>
    public Part[] parts = Array.Empty<Part>();
    public int version;
    public long lastUsedFrame;
    /// <summary>Local-space bounding sphere of all parts.</summary>
    public Vector3 center;
    public float radius;

    public static unsafe GpuGeometry Upload(List<GeometryChunk> chunks)
    {
        var g = new GpuGeometry { parts = new Part[chunks.Count] };
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var p = new Part { indexCount = c.indices.Length, min = c.min, max = c.max };
            p.vao = Rlgl.LoadVertexArray();
            // The vertex array records the attribute layout and the index buffer binding, so it
            // must stay bound until both buffers are loaded.
            Rlgl.EnableVertexArray(p.vao);
            fixed (GpuVertex* v = c.vertices)
                p.vbo = Rlgl.LoadVertexBuffer(v, c.vertices.Length * GpuVertex.Size, false);
            Rlgl.SetVertexAttribute(Shaders.PositionAttrib, 3, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.PositionOffset);
            Rlgl.EnableVertexAttribute(Shaders.PositionAttrib);
            Rlgl.SetVertexAttribute(Shaders.NormalAttrib, 3, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.NormalOffset);
            Rlgl.EnableVertexAttribute(Shaders.NormalAttrib);
            Rlgl.SetVertexAttribute(Shaders.TexCoordAttrib, 2, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.UvOffset);
            Rlgl.EnableVertexAttribute(Shaders.TexCoordAttrib);
            // Normalised, so a colour byte of 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(Shaders.ColorAttrib, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, GpuVertex.ColorOffset);
            Rlgl.EnableVertexAttribute(Shaders.ColorAttrib);
            Rlgl.SetVertexAttribute(Shaders.LightAttrib, 3, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.LightOffset);
            Rlgl.EnableVertexAttribute(Shaders.LightAttrib);
            Rlgl.SetVertexAttribute(Shaders.LayerAttrib, 1, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.LayerOffset);
            Rlgl.EnableVertexAttribute(Shaders.LayerAttrib);
            Rlgl.SetVertexAttribute(Shaders.LightUvAttrib, 2, Rlgl.FLOAT, false, GpuVertex.Size, GpuVertex.LightUvOffset);
            Rlgl.EnableVertexAttribute(Shaders.LightUvAttrib);
            fixed (ushort* ix = c.indices)
                p.ebo = Rlgl.LoadVertexBufferElement(ix, c.indices.Length * sizeof(ushort), false);
            // Unbound only after the index buffer is loaded, and before later buffer calls can
            // alter this vertex array.
            Rlgl.DisableVertexArray();
            g.parts[i] = p;
            min = Vector3.Min(min, c.min); max = Vector3.Max(max, c.max);
        }
        // Without chunks the bounds still hold their inverted start values, whose difference
        // overflows to an infinite radius; centre and radius stay zero instead.
        if (chunks.Count > 0)
        {
            g.center = (min + max) * 0.5f;
            // Half the box's diagonal: a 2 x 2 x 1 box has diagonal 3, so radius 1.5.
            g.radius = (max - min).Length() * 0.5f;
        }
        return g;
    }

    /// <summary>
    /// Emptying the parts makes a second call harmless, as no buffer id is freed twice.
    /// </summary>
    public void Unload()
    {
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexArray(p.vao);
            Rlgl.UnloadVertexBuffer(p.vbo);
            Rlgl.UnloadVertexBuffer(p.ebo);
        }
        parts = Array.Empty<Part>();
    }
}

/// <summary>GPU copies of the platform's meshes, kept per mesh and re-uploaded when its version moves, and the shared
/// <see cref="TextureCache"/> for their pictures. What no frame has used for a while is freed (a scene load leaves the
/// old scene's assets behind).</summary>
sealed class GpuCache
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate buffers.
    /// </summary>
    readonly Dictionary<PMesh, GpuGeometry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<GeometryChunk> chunkScratch = new();
    readonly GeometryBuilder builder;
    readonly List<PMesh> meshSweep = new();
    public readonly TextureCache textures;
    public int uploadsThisFrame;

    public GpuCache(TextureCache textures)
    {
        this.textures = textures;
        builder = new GeometryBuilder(chunkScratch);
    }

    /// <summary>
    /// The cache owns the result: a version change or a sweep unloads it, so ask again each frame
    /// instead of holding on to it.
    /// </summary>
    public GpuGeometry Mesh(PMesh mesh, long frame)
    {
        if (meshes.TryGetValue(mesh, out var g))
        {
            if (g.version == mesh.version) { g.lastUsedFrame = frame; return g; }
            g.Unload();
            meshes.Remove(mesh);
        }
        chunkScratch.Clear();
        // The identity matrix and zero scale keep positions in local space and the mesh's own
        // texture coordinates.
        builder.Append(mesh, Matrix4x4.Identity, Vector2.Zero);
        // Append leaves the last chunk open in the builder; without this flush its triangles would
        // miss the upload and leak into the next mesh.
        builder.Flush();
        g = GpuGeometry.Upload(chunkScratch);
        chunkScratch.Clear();
        g.version = mesh.version;
        g.lastUsedFrame = frame;
        meshes[mesh] = g;
        uploadsThisFrame++;
        return g;
    }

    public uint Texture(PTexture t, long frame) => textures.Get(t, frame).Id;

    /// <summary>Frees the meshes and pictures that have not been drawn since <paramref name="olderThan"/>.</summary>
    public void Sweep(long olderThan)
    {
        meshSweep.Clear();
        // The comparison is strict: with olderThan 100, a mesh last used in frame 99 goes and one
        // used in frame 100 stays.
        foreach (var kv in meshes) if (kv.Value.lastUsedFrame < olderThan) meshSweep.Add(kv.Key);
        foreach (var m in meshSweep) { meshes[m].Unload(); meshes.Remove(m); }
        textures.Sweep(olderThan);
    }

    public int meshCount => meshes.Count;
    public int textureCount => textures.count;

    public void Unload()
    {
        foreach (var g in meshes.Values) g.Unload();
        meshes.Clear();
        textures.Unload();
    }
}
