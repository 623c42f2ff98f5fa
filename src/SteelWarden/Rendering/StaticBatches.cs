using System.Numerics;
using SteelWarden.Platform;
using PMaterial = SteelWarden.Platform.Material;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The static house merged into a few big meshes: one group per material and per 8 m square of the floor plan
/// (so each draw is lit only by the lamps that reach it, and what is behind the camera is skipped); a group splits
/// further only where it passes 65535 vertices. Rebuilt when <see cref="RenderWorld.staticVersion"/> moves. A static renderer that moves, changes mesh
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

    /// <summary>Side of the floor-plan squares that the merge is cut into, metres.</summary>
    public const float CellSize = 8f;

    // rebuild scratch
    readonly Dictionary<(PMaterial material, int x, int z), List<MeshRenderer>> groups = new();
    readonly List<(PMaterial material, int x, int z)> groupOrder = new();
    readonly Dictionary<PMaterial, int> materialOrder = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>How long the last merge took, milliseconds.</summary>
    public double lastRebuildMs;

    void Rebuild(RenderWorld world, PMaterial fallback)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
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
            var cell = Cell(r);
            var key = (m, cell.x, cell.z);
            if (!groups.TryGetValue(key, out var g)) { g = new List<MeshRenderer>(); groups[key] = g; groupOrder.Add(key); }
            if (!materialOrder.ContainsKey(m)) materialOrder[m] = materialOrder.Count;
            g.Add(r);
            if (mergedCount == merged.Length) Array.Resize(ref merged, Math.Max(64, merged.Length * 2));
            merged[mergedCount++] = new Snapshot
            {
                renderer = r, transformVersion = r.transform.version, mesh = r.mesh, meshVersion = r.mesh.version, material = r.material,
            };
        }

        // draws of one material next to each other: fewer state changes
        groupOrder.Sort((a, b) =>
        {
            int c = materialOrder[a.material].CompareTo(materialOrder[b.material]);
            if (c == 0) c = a.x.CompareTo(b.x);
            return c != 0 ? c : a.z.CompareTo(b.z);
        });
        var builder = new GeometryBuilder(chunks);
        foreach (var key in groupOrder)
        {
            chunks.Clear();
            var scale = key.material.mainTextureScale;
            foreach (var r in groups[key])
                builder.Append(r.mesh!, r.transform.localToWorldMatrix, scale);
            builder.Flush();
            if (chunks.Count > 0) batches.Add(new Batch { material = key.material, geometry = GpuGeometry.Upload(chunks) });
        }
        chunks.Clear();
        groups.Clear();
        groupOrder.Clear();
        materialOrder.Clear();
        lastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The floor-plan square of the middle of a renderer's world bounds.</summary>
    static (int x, int z) Cell(MeshRenderer r)
    {
        var (min, max) = r.mesh!.LocalBounds();
        var c = Vector3.Transform((min + max) * 0.5f, r.transform.localToWorldMatrix);
        return ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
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
