using System;
using System.Collections.Generic;

namespace SteelWarden.Platform.Core;

/// <summary>The scenes an engine can load by index; a load asked for during a frame happens at the start of the next.</summary>
public sealed class SceneRegistry
{
    readonly Engine engine;
    readonly Dictionary<int, (string name, Action build)> builders = new();
    int pending = -1;
    public Scene activeScene { get; private set; } = new() { name = "empty", isLoaded = true };
    /// <summary>Raised after a scene has been built and its objects are awake.</summary>
    public event Action<Scene>? loaded;
    public int sceneCountInBuildSettings => builders.Count;
    public bool loadPending => pending >= 0;

    internal SceneRegistry(Engine e) => engine = e;

    public void Register(int index, string name, Action build) => builders[index] = (name, build);
    public bool Has(int index) => builders.ContainsKey(index);

    public void RequestLoad(int index)
    {
        if (!builders.ContainsKey(index))
        {
            engine.log.Write(LogType.Error, $"Scene {index} couldn't be loaded: no scene has that index");
            return;
        }
        pending = index;
    }

    /// <summary>Loads a scene at once (program start and tests).</summary>
    public void LoadNow(int index)
    {
        pending = -1;
        var (name, build) = builders[index];
        engine.ClearScene();
        activeScene.isLoaded = false;
        activeScene = new Scene { buildIndex = index, name = name };
        engine.Build(build);
        activeScene.isLoaded = true;
        engine.NotifySceneLoaded();
        loaded?.Invoke(activeScene);
    }

    internal void ApplyPending()
    {
        if (pending >= 0) LoadNow(pending);
    }
}
