using System.Collections.Generic;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>What the renderer draws: live renderers, lights and cameras, fog, ambient light and the quality level.</summary>
public sealed class RenderWorld : EngineSystem
{
    public readonly List<Renderer> renderers = new();
    public readonly List<Light> lights = new();
    public readonly List<Camera> cameras = new();
    /// <summary>Bumped whenever a static renderer comes or goes, so the renderer rebuilds its merged batches.</summary>
    public int staticVersion;
    /// <summary>Rooms and doorways for drawing only what the camera can see; empty: the scene is drawn whole.</summary>
    public readonly RenderZones zones = new();

    public bool fog;
    public Color fogColor = new(0.02f, 0.02f, 0.025f);
    public float fogDensity = 0.25f;
    public Color ambientLight = new(0.06f, 0.06f, 0.07f);

    /// <summary>Size of the window's drawing area in pixels (the desktop program keeps it current).</summary>
    public int screenWidth = 1280, screenHeight = 720;
    public bool fullScreen;

    /// <summary>1 Low, 2 Medium, 3 High (the default). 0 counts as High.</summary>
    public int qualityLevel = 3;

    internal void Add(Renderer r) { renderers.Add(r); if (r.isStatic) staticVersion++; }
    internal void Remove(Renderer r) { renderers.Remove(r); if (r.isStatic) staticVersion++; }
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras) if (best is null || c.depth > best.depth) best = c;
            return best;
        }
    }

    protected internal override void SceneUnloading()
    {
        fog = false;
        zones.Clear();
        staticVersion++;
    }

    /// <summary>What a quality level changes: the size of the 3D picture against the window's, and how many lights a
    /// frame takes (the nearest and most important). No level smooths edges: on a software renderer a full-window
    /// filter costs more than the whole frame.</summary>
    public readonly record struct QualityProfile(string name, float renderScale, int maxLights);
    public static QualityProfile Profile(int level) => level switch
    {
        1 => new("Low", 0.5f, 4),
        2 => new("Medium", 0.75f, 8),
        _ => new("High", 1f, 16),
    };
}
