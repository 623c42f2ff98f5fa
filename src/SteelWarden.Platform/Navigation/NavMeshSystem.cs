using System;
using System.Collections.Generic;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Physics;

namespace SteelWarden.Platform.Navigation;

/// <summary>The walk mesh of the loaded scene and the agents that walk it. The mesh is baked when a scene has loaded (or on
/// the first query after that), from the static geometry: solid colliders without a body on active objects, as shaped by
/// <see cref="NavMeshModifier"/>s. Agents move in the animation phase of the frame, after the animators.</summary>
public sealed class NavMeshSystem : EngineSystem
{
    protected internal override int Order => 100;

    /// <summary>Bake settings; change them before the scene loads, or call <see cref="Bake"/> after.</summary>
    public NavBakeSettings settings = NavBakeSettings.Default;
    /// <summary>Agent radius of the <see cref="NavMesh"/> queries and of the debug drawing.</summary>
    public float agentRadius = 0.35f;
    /// <summary>How far from the walk mesh an agent may stand and still find it.</summary>
    public float snapDistance = 1f;

    NavGrid? grid_;
    Scene? bakedFor;
    /// <summary>Bumped by every bake, so that whoever draws the walk mesh knows to rebuild it.</summary>
    public int version { get; private set; }

    internal readonly List<NavMeshAgent> agents = new();
    internal readonly HashSet<Collider> baked = new();
    readonly List<NavShape> shapeScratch = new();
    internal readonly Collider[] probeHits = new Collider[32];
    readonly List<NavQuad> quads = new();
    int quadsVersion = -1;
    float quadsRadius;

    /// <summary>The walk mesh of the current scene, baked on first use.</summary>
    public NavGrid grid
    {
        get
        {
            if (grid_ is null || !ReferenceEquals(bakedFor, engine.scenes.activeScene)) Bake();
            return grid_!;
        }
    }

    internal bool HasGrid => grid_ is not null;

    /// <summary>Bakes the walk mesh from the current scene's geometry now.</summary>
    public NavGrid Bake()
    {
        NavSceneSource.Gather(engine, shapeScratch, baked);
        var g = NavGrid.Bake(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shapeScratch), settings);
        shapeScratch.Clear();
        Install(g);
        return g;
    }

    /// <summary>Bakes from the given pieces instead of the scene's colliders.</summary>
    internal NavGrid Bake(ReadOnlySpan<NavShape> shapes)
    {
        baked.Clear();
        var g = NavGrid.Bake(shapes, settings);
        Install(g);
        return g;
    }

    void Install(NavGrid g)
    {
        grid_ = g;
        bakedFor = engine.scenes.activeScene;
        version++;
        // the search pieces of the radii in use are cut now rather than by the first query
        g.Layer(agentRadius);
        for (int i = 0; i < agents.Count; i++)
        {
            g.Layer(agents[i].radius);
            agents[i].OnMeshChanged();
        }
    }

    /// <summary>The walkable floor for an agent of <paramref name="radius"/> (default: <see cref="agentRadius"/>) as merged
    /// rectangles, for debug drawing. Kept until the next bake.</summary>
    public IReadOnlyList<NavQuad> WalkableQuads(float radius = -1f)
    {
        if (radius < 0f) radius = agentRadius;
        var g = grid;
        if (quadsVersion != version || quadsRadius != radius)
        {
            g.GetWalkableQuads(radius, quads);
            quadsVersion = version;
            quadsRadius = radius;
        }
        return quads;
    }

    /// <summary>Is <paramref name="c"/> part of the baked walk mesh? Agents stop against solid colliders that are not.</summary>
    public bool IsBaked(Collider c) => baked.Contains(c);

    /// <summary>Lays the colliders' current shapes over the walk mesh as temporary obstacles.</summary>
    internal void LayTemporary(NavGrid g, List<Collider> colliders, float radius)
    {
        shapeScratch.Clear();
        for (int i = 0; i < colliders.Count; i++) NavSceneSource.AddShapes(colliders[i], shapeScratch);
        g.SetTemporary(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shapeScratch), radius);
        shapeScratch.Clear();
    }

    internal void Add(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavMeshAgent a)
    {
        int i = agents.IndexOf(a);
        if (i < 0) return;
        agents[i] = agents[^1];
        agents.RemoveAt(agents.Count - 1);
    }

    protected internal override void SceneLoaded() => Bake();

    protected internal override void SceneUnloading()
    {
        grid_ = null;
        bakedFor = null;
        baked.Clear();
    }

    protected internal override void Animate(float dt)
    {
        if (dt <= 0f || agents.Count == 0) return;
        var g = grid;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(g, dt);
    }
}
