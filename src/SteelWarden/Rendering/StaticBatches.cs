using System.Numerics;
using SteelWarden.Platform;
using PMaterial = SteelWarden.Platform.Material;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The static house merged into a few big meshes, one group per material (a group splits only where it passes
/// 65535 vertices). Rebuilt when <see cref="RenderWorld.staticVersion"/> moves. A static renderer that moves, changes mesh
/// or material after the merge is taken out of the merge and drawn on its own from then on. Transparent static
/// renderers are never merged (they are drawn sorted, one by one).</summary>
sealed class StaticBatches
{
    public sealed class Batch
    {
        public PMaterial material = null!;
        public GpuGeometry geometry = null!;
    }

    struct Snapshot
    {
        public MeshRenderer renderer;
        public int transformVersion, meshVersion;
        public Mesh mesh;
        public PMaterial? material;
    }

    public readonly List<Batch> batches = new();
    /// <summary>Static renderers drawn one by one: transparent, or changed since a merge.</summary>
    public readonly List<MeshRenderer> loose = new();
    readonly HashSet<Renderer> demoted = new(ReferenceEqualityComparer.Instance);
    Snapshot[] merged = Array.Empty<Snapshot>();
    int mergedCount;
    int builtVersion = int.MinValue;
    public int rebuilds;
    public int mergedRenderers => mergedCount;

    // rebuild scratch
    readonly Dictionary<PMaterial, List<MeshRenderer>> groups = new(ReferenceEqualityComparer.Instance);
    readonly List<PMaterial> groupOrder = new();
    readonly List<GeometryChunk> chunks = new();

    /// <summary>Brings the merge up to date; true when it was rebuilt this frame.</summary>
    public bool Update(RenderWorld world, PMaterial fallback)
    {
        if (builtVersion == world.staticVersion && !AnyChanged()) return false;
        Rebuild(world, fallback);
        return true;
    }

    bool AnyChanged()
    {
        bool changed = false;
        for (int i = 0; i < mergedCount; i++)
        {
            ref var s = ref merged[i];
            var r = s.renderer;
            if (r.transform.version != s.transformVersion || !ReferenceEquals(r.mesh, s.mesh)
                || s.mesh.version != s.meshVersion || !ReferenceEquals(r.material, s.material))
            {
                demoted.Add(r);
                changed = true;
            }
        }
        return changed;
    }

    void Rebuild(RenderWorld world, PMaterial fallback)
    {
        Clear();
        rebuilds++;
        builtVersion = world.staticVersion;
        var list = world.renderers;
        // forget demoted renderers that are gone
        if (demoted.Count > 0) demoted.RemoveWhere(r => !r.isLive);

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.isStatic) continue;
            if (r.mesh is null || r.mesh.vertexCount == 0) continue;
            var m = r.material ?? fallback;
            if (m.transparent || demoted.Contains(r)) { loose.Add(r); continue; }
            if (!groups.TryGetValue(m, out var g)) { g = new List<MeshRenderer>(); groups[m] = g; groupOrder.Add(m); }
            g.Add(r);
            if (mergedCount == merged.Length) Array.Resize(ref merged, Math.Max(64, merged.Length * 2));
            merged[mergedCount++] = new Snapshot
            {
                renderer = r, transformVersion = r.transform.version, mesh = r.mesh, meshVersion = r.mesh.version, material = r.material,
            };
        }

        var builder = new GeometryBuilder(chunks);
        foreach (var m in groupOrder)
        {
            chunks.Clear();
            var scale = m.mainTextureScale;
            foreach (var r in groups[m])
                builder.Append(r.mesh!, r.transform.localToWorldMatrix, scale);
            builder.Flush();
            if (chunks.Count > 0) batches.Add(new Batch { material = m, geometry = GpuGeometry.Upload(chunks) });
        }
        chunks.Clear();
        groups.Clear();
        groupOrder.Clear();
    }

    public int drawParts
    {
        get { int n = 0; foreach (var b in batches) n += b.geometry.parts.Length; return n; }
    }

    public void Clear()
    {
        foreach (var b in batches) b.geometry.Unload();
        batches.Clear();
        loose.Clear();
        Array.Clear(merged, 0, mergedCount);
        mergedCount = 0;
    }
}
