using System.Numerics;
using PixelFormat = Raylib_cs.PixelFormat;
using PMaterial = SteelWarden.Platform.Rendering.Material;
using Rlgl = Raylib_cs.Rlgl;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The static house merged into a few big meshes: one group per material and per room (zone of
/// <see cref="RenderZones"/>; a mesh that spans rooms is cut triangle by triangle, and what lies in a doorway goes with
/// the doorway), so a room that cannot be seen costs nothing and each draw is lit only by the lamps that reach it. A
/// scene without zones is cut into 12 m squares instead. A group splits further only where it passes 65535 vertices. When <see cref="RenderWorld.staticVersion"/> moves (a lamp's shade
/// switched, a hidden helper), only the groups whose members changed are merged again. A static renderer that moves,
/// changes mesh or material after the merge is taken out of it and drawn on its own from then on. Transparent static
/// renderers are never merged (they are drawn sorted, one by one).</summary>
sealed class StaticBatches
{
    public sealed class Batch
    {
        public PMaterial material = null!;
        public GpuGeometry geometry = null!;
        /// <summary>The culling group: see <see cref="PortalCulling"/>.</summary>
        public int group = -1;
        /// <summary>The fixed lamps' light is in its vertices and <see cref="lightMap"/> (see <see cref="IsBaked"/>); the
        /// shader adds only the others.</summary>
        public bool baked;
        /// <summary>The GL picture of the fixed lamps' light on its big faces (0: none).</summary>
        public uint lightMap;

        public void Unload()
        {
            geometry.Unload();
            if (lightMap != 0) Rlgl.UnloadTexture(lightMap);
            lightMap = 0;
        }
    }

    /// <summary>What materials may share a draw: the same picture, emission and kind, smoothness to a tenth. Their
    /// colours go into the vertices, their texture scales into the texture coordinates.</summary>
    readonly record struct MergeKey(Texture2D? texture, float er, float eg, float eb, bool unlit, int smooth);
    readonly Dictionary<MergeKey, PMaterial> mergeMaterials = new();

    /// <summary>The house's pictures in one texture array; set by the renderer (null: none).</summary>
    public TextureArray? array;
    /// <summary>The one material of every lamp-baked, plain, matte surface whose picture is in <see cref="array"/>.</summary>
    public readonly PMaterial layered = new(Color.white, "house (texture array)") { smoothness = 0f };

    /// <summary>The material the merged draw of <paramref name="m"/> is drawn with.</summary>
    PMaterial Merged(PMaterial m)
    {
        if (array is not null && baker.count > 0 && !m.unlit && m.smoothness < ShinyFrom
            && m.emission.r <= 0f && m.emission.g <= 0f && m.emission.b <= 0f && array.Fits(m.mainTexture))
            return layered;
        var key = new MergeKey(m.mainTexture, m.emission.r, m.emission.g, m.emission.b, m.unlit,
            (int)MathF.Round(Math.Clamp(m.smoothness, 0f, 1f) * 10f));
        if (!mergeMaterials.TryGetValue(key, out var merged))
        {
            merged = new PMaterial(Color.white, m.mainTexture?.name ?? "plain")
            {
                mainTexture = m.mainTexture, emission = m.emission, unlit = m.unlit, smoothness = key.smooth / 10f,
            };
            mergeMaterials[key] = merged;
        }
        return merged;
    }

    /// <summary>Material, culling group (-1: none), and the 12 m square where the scene has no zones.</summary>
    readonly record struct GroupKey(PMaterial material, int group, int x, int z);

    sealed class Group
    {
        public readonly List<MeshRenderer> members = new();
        public readonly List<MeshRenderer> next = new();
        public Batch? batch;
    }

    struct Snapshot
    {
        public MeshRenderer renderer;
        public int transformVersion, meshVersion;
        public Mesh mesh;
        public PMaterial? material;
    }

    /// <summary>Side of the floor-plan squares that the merge is cut into, metres.</summary>
    public const float CellSize = 12f;

    public readonly List<Batch> batches = new();
    /// <summary>Static renderers drawn one by one: transparent, or changed since a merge.</summary>
    public readonly List<MeshRenderer> loose = new();
    readonly HashSet<Renderer> demoted = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GroupKey, Group> groups = new();
    readonly Dictionary<PMaterial, int> materialOrder = new(ReferenceEqualityComparer.Instance);
    readonly List<GroupKey> keyScratch = new();
    Snapshot[] merged = Array.Empty<Snapshot>();
    int mergedCount;
    int builtVersion = int.MinValue, builtZones = int.MinValue;
    /// <summary>Triangle groups of the renderers that span several groups (this merge only).</summary>
    readonly Dictionary<MeshRenderer, int[]> split = new(ReferenceEqualityComparer.Instance);
    readonly List<int> groupScratch = new();

    public int rebuilds;
    /// <summary>Groups merged again by the last update.</summary>
    public int lastGroupsMerged;
    /// <summary>How long the last update took, milliseconds.</summary>
    public double lastRebuildMs;
    public int mergedRenderers => mergedCount;

    public StaticBatches() { }

    /// <param name="size">The diagonal of its world bounds (the order it is merged in).</param>
    /// <param name="order">Where it came in the scene (ties keep that order).</param>
    readonly record struct MemberPart(Mesh mesh, Matrix4x4 toWorld, Vector2 uvScale, int[]? triangleGroup, Color tint, int layer,
        float size, int order);

    sealed class MergeJob(GroupKey key, Group group, bool bake)
    {
        public readonly GroupKey key = key;
        public readonly Group group = group;
        public readonly bool bake = bake;
        public readonly List<MemberPart> members = new();
        // what the job makes: all of it goes through MergeCache.Output, which a later load reads instead
        public readonly List<GeometryChunk> chunks = new();
        /// <summary>The light picture's texels and height (null: none).</summary>
        public float[]? light;
        public int lightHeight;
        /// <summary>World bounds of the members: only the lamps that reach them are baked in.</summary>
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    }

    readonly List<MergeJob> jobs = new();

    /// <summary>Materials at least this smooth keep every lamp per pixel (their highlights need it).</summary>
    public const float ShinyFrom = 0.5f;

    struct LampSnapshot
    {
        public Light light;
        public Vector3 position, forward;
        public Color color;
        public float intensity, range, spotAngle;
        public LightType type;
        public bool Same(Light l)
            => ReferenceEquals(l, light) && l.transform.position == position && l.transform.forward == forward && l.color == color
            && l.intensity == intensity && l.range == range && l.spotAngle == spotAngle && l.type == type;
    }

    readonly LightBaker baker = new();
    readonly List<LampSnapshot> baked = new();
    readonly Dictionary<Light, int> bakedIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>Fixed lamps that changed after they were baked: per pixel from then on.</summary>
    readonly HashSet<Light> unbakeable = new(ReferenceEqualityComparer.Instance);
    public int bakedLights => baked.Count;

    /// <summary>Whether <paramref name="l"/>'s light is in the baked batches' vertices.</summary>
    public bool IsBaked(Light l) => bakedIndex.ContainsKey(l);

    bool Bakeable(Light l) => l.isStatic && l.isActiveAndEnabled && !unbakeable.Contains(l) && l.intensity > 0f
        && (l.color.r > 0f || l.color.g > 0f || l.color.b > 0f) && (l.type == LightType.Directional || l.range > 0f);

    /// <summary>Whether the fixed lamps are as they were baked. A lamp that came on is baked in with the rest; a baked
    /// lamp that changed (moved, switched, dimmed, went) is drawn per pixel from then on, and the house is baked again
    /// without it, so a lamp that keeps changing costs one bake at most.</summary>
    bool LampsChanged(List<Light> lights)
    {
        int same = 0;
        bool changed = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            bool wasBaked = bakedIndex.TryGetValue(l, out int at);
            if (!Bakeable(l))
            {
                if (wasBaked) { unbakeable.Add(l); changed = true; }
                continue;
            }
            if (wasBaked && baked[at].Same(l)) { same++; continue; }
            if (wasBaked) unbakeable.Add(l);
            changed = true;
        }
        if (!changed && same != baked.Count)
        {
            foreach (var s in baked) if (!lights.Contains(s.light)) unbakeable.Add(s.light);
            changed = true;
        }
        if (unbakeable.Count > 64) unbakeable.RemoveWhere(static l => !l.isLive);
        return changed;
    }

    void TakeLamps(List<Light> lights)
    {
        baker.Clear();
        baked.Clear();
        bakedIndex.Clear();
        foreach (var l in lights)
        {
            if (!Bakeable(l)) continue;
            var t = l.transform;
            baked.Add(new LampSnapshot
            {
                light = l, position = t.position, forward = t.forward, color = l.color, intensity = l.intensity,
                range = l.range, spotAngle = l.spotAngle, type = l.type,
            });
            bakedIndex[l] = baked.Count - 1;
            baker.Add(l);
        }
    }

    /// <summary>Brings the merge up to date; true when something was merged again this frame.</summary>
    public bool Update(RenderWorld world, PMaterial fallback)
    {
        bool lamps = builtVersion != int.MinValue && LampsChanged(world.lights);
        if (!lamps && builtVersion == world.staticVersion && builtZones == world.zones.version && !AnyChanged()) return false;
        Rebuild(world, fallback, lamps || builtVersion == int.MinValue);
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

    void Rebuild(RenderWorld world, PMaterial fallback, bool rebake)
    {
        if (rebake) TakeLamps(world.lights);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        rebuilds++;
        builtVersion = world.staticVersion;
        builtZones = world.zones.version;
        split.Clear();
        loose.Clear();
        Array.Clear(merged, 0, mergedCount);
        mergedCount = 0;
        if (demoted.Count > 0) demoted.RemoveWhere(static r => !r.isLive);

        // who belongs where now
        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.isStatic) continue;
            if (r.mesh is null || r.mesh.vertexCount == 0) continue;
            var m = r.material ?? fallback;
            if (m.transparent || demoted.Contains(r)) { loose.Add(r); continue; }
            Keys(r, m, world.zones);
            var mm = Merged(m);
            foreach (int gk in groupScratch)
            {
                var key = world.zones.zoneCount == 0 ? CellKey(r, mm) : new GroupKey(mm, gk, 0, 0);
                if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group();
                g.next.Add(r);
            }
            if (mergedCount == merged.Length) Array.Resize(ref merged, Math.Max(64, merged.Length * 2));
            merged[mergedCount++] = new Snapshot
            {
                renderer = r, transformVersion = r.transform.version, mesh = r.mesh, meshVersion = r.mesh.version, material = r.material,
            };
        }

        // merge again only the groups whose members changed: what each member brings is read here, on the main
        // thread (transforms work out their matrices lazily); the merging itself runs side by side, the uploads after
        lastGroupsMerged = 0;
        keyScratch.Clear();
        foreach (var kv in groups) keyScratch.Add(kv.Key);
        jobs.Clear();
        foreach (var key in keyScratch)
        {
            var g = groups[key];
            if (!rebake && g.batch is not null && SameMembers(g.members, g.next)) { g.next.Clear(); continue; }
            g.batch?.Unload();
            g.batch = null;
            g.members.Clear();
            g.members.AddRange(g.next);
            g.next.Clear();
            if (g.members.Count == 0) { groups.Remove(key); continue; }
            var job = new MergeJob(key, g, baker.count > 0 && !key.material.unlit && key.material.smoothness < ShinyFrom);
            foreach (var r in g.members)
            {
                var own = r.material ?? fallback;
                int layer = ReferenceEquals(key.material, layered) ? array!.Layer(own.mainTexture) : 0;
                var toWorld = r.transform.localToWorldMatrix;
                var (wmin, wmax) = WorldBox(r.mesh!, toWorld);
                job.min = Vector3.Min(job.min, wmin); job.max = Vector3.Max(job.max, wmax);
                job.members.Add(new MemberPart(r.mesh!, toWorld, own.mainTextureScale, split.GetValueOrDefault(r), own.color, layer,
                    Vector3.Distance(wmin, wmax), job.members.Count));
            }
            // small things first, the room's walls, floor and ceiling last: from inside a room the furniture stands in
            // front of them, so the depth test then spares the shading of the wall behind a wardrobe
            job.members.Sort(static (a, b) => a.size != b.size ? a.size.CompareTo(b.size) : a.order.CompareTo(b.order));
            jobs.Add(job);
        }
        // what a group makes is kept on disk and read back whenever the same group is merged again (see MergeCache)
        var lamps = MergeCache.directory is not null ? KeptLamps() : null;
        Parallel.For(0, jobs.Count, i =>
        {
            var job = jobs[i];
            string? key = lamps is null ? null : MergeCache.Key(job.key.group, job.bake, lamps, job.members.ConvertAll(static m =>
                new MergeCache.Part(m.mesh, m.toWorld, m.uvScale, m.triangleGroup, m.tint, m.layer)));
            if (key is not null && MergeCache.TryLoad(key) is { } kept)
            {
                job.chunks.AddRange(kept.chunks);
                (job.light, job.lightHeight) = (kept.light, kept.lightHeight);
                return;
            }
            var b = new GeometryBuilder(job.chunks) { baker = job.bake ? baker.Within(job.min, job.max) : null };
            foreach (var m in job.members) b.Append(m.mesh, m.toWorld, m.uvScale, m.triangleGroup, job.key.group, m.tint, m.layer);
            b.Finish();
            if (b.atlas is { chartCount: > 0 } a) (job.light, job.lightHeight) = (a.texels, a.height);
            if (key is not null) MergeCache.Store(key, new MergeCache.Output(job.chunks, job.light, job.lightHeight));
        });
        foreach (var job in jobs)
        {
            if (job.chunks.Count > 0)
                job.group.batch = new Batch
                {
                    material = job.key.material, geometry = GpuGeometry.Upload(job.chunks), group = job.key.group, baked = job.bake,
                    lightMap = job.light is { } light ? UploadLight(light, job.lightHeight) : 0,
                };
            lastGroupsMerged++;
        }

        array?.Upload();
        // draws of one material next to each other: fewer state changes
        keyScratch.Clear();
        foreach (var kv in groups) if (kv.Value.batch is not null) keyScratch.Add(kv.Key);
        materialOrder.Clear();
        foreach (var k in keyScratch) materialOrder.TryAdd(k.material, materialOrder.Count);
        keyScratch.Sort((a, b) =>
        {
            int c = materialOrder[a.material].CompareTo(materialOrder[b.material]);
            if (c == 0) c = a.group.CompareTo(b.group);
            if (c == 0) c = a.x.CompareTo(b.x);
            return c != 0 ? c : a.z.CompareTo(b.z);
        });
        batches.Clear();
        foreach (var k in keyScratch) batches.Add(groups[k].batch!);
        lastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        jobs.Clear();
    }

    /// <summary>The fixed lamps as the merge keys them.</summary>
    List<MergeCache.Lamp> KeptLamps()
        => baked.ConvertAll(static l => new MergeCache.Lamp(l.position, l.forward, l.color, l.intensity, l.range, l.spotAngle, l.type));

    internal static unsafe uint UploadLight(float[] texels, int height)
    {
        uint id;
        fixed (float* p = texels) id = Rlgl.LoadTexture(p, LightAtlas.Width, height, PixelFormat.UncompressedR32G32B32, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
    }

    static bool SameMembers(List<MeshRenderer> a, List<MeshRenderer> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>The world box around a mesh's local bounds placed by <paramref name="toWorld"/> (all eight corners).</summary>
    static (Vector3 min, Vector3 max) WorldBox(Mesh mesh, in Matrix4x4 toWorld)
    {
        var (lmin, lmax) = mesh.LocalBounds();
        Vector3 wmin = new(float.MaxValue), wmax = new(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var c = Vector3.Transform(new Vector3((k & 1) != 0 ? lmax.X : lmin.X, (k & 2) != 0 ? lmax.Y : lmin.Y,
                (k & 4) != 0 ? lmax.Z : lmin.Z), toWorld);
            wmin = Vector3.Min(wmin, c); wmax = Vector3.Max(wmax, c);
        }
        return (wmin, wmax);
    }

    /// <summary>The material and the floor-plan square of the middle of a renderer's world bounds.</summary>
    static GroupKey CellKey(MeshRenderer r, PMaterial m)
    {
        var (min, max) = r.mesh!.LocalBounds();
        var c = Vector3.Transform((min + max) * 0.5f, r.transform.localToWorldMatrix);
        return new GroupKey(m, -1, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
    }

    /// <summary>Fills <see cref="groupScratch"/> with the culling groups the renderer's triangles fall in: one when the
    /// whole mesh lies in one zone away from its doorways, else each triangle's group by its middle (kept in
    /// <see cref="split"/>).</summary>
    void Keys(MeshRenderer r, PMaterial m, RenderZones zones)
    {
        groupScratch.Clear();
        if (zones.zoneCount == 0) { groupScratch.Add(-1); return; }
        var toWorld = r.transform.localToWorldMatrix;
        var mesh = r.mesh!;
        var (wmin, wmax) = WorldBox(mesh, toWorld);
        int zone = zones.ZoneAt((wmin + wmax) * 0.5f);
        // a mesh inside one room stays that room's but for what lies in a doorway (a shut door must not hide it)
        int home = zone >= 0 && zones.Holds(zone, wmin, wmax) ? zone : -1;
        if (home >= 0 && !zones.TouchesPortal(wmin, wmax)) { groupScratch.Add(home); return; }
        var v = mesh.vertices;
        var t = mesh.triangles;
        var tg = new int[t.Length / 3];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) { tg[i / 3] = int.MinValue; continue; }
            var mid = Vector3.Transform((v[a] + v[b] + v[c]) * (1f / 3f), toWorld);
            int g = home >= 0 ? (zones.PortalAt(mid) is int p and >= 0 ? zones.zoneCount + p : home) : PortalCulling.GroupOf(zones, mid);
            if (g < 0) g = PortalCulling.Outside;
            tg[i / 3] = g;
            if (!groupScratch.Contains(g)) groupScratch.Add(g);
        }
        split[r] = tg;
    }

    public int drawParts
    {
        get { int n = 0; foreach (var b in batches) n += b.geometry.parts.Length; return n; }
    }

    public void Clear()
    {
        foreach (var g in groups.Values) g.batch?.Unload();
        groups.Clear();
        batches.Clear();
        loose.Clear();
        Array.Clear(merged, 0, mergedCount);
        mergedCount = 0;
        builtVersion = int.MinValue;
        split.Clear();
        mergeMaterials.Clear();
        baker.Clear();
        baked.Clear();
        bakedIndex.Clear();
        unbakeable.Clear();
    }
}
