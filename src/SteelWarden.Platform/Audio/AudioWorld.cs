using System.Collections.Generic;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.Audio;

/// <summary>The live audio sources; advances their positions on unscaled time (sound plays on while the game is paused).
/// With an <see cref="output"/> (the desktop program's sound device) it hands the sources over once per frame, after
/// every LateUpdate, and tells it when a scene goes away.</summary>
public sealed class AudioWorld : EngineSystem
{
    public readonly List<AudioSource> sources = new();
    /// <summary>The live listeners, latest last.</summary>
    public readonly List<AudioListener> listeners = new();
    /// <summary>Where the sources are heard; null (headless) keeps the sources' state and plays nothing.</summary>
    public IAudioOutput? output;

    /// <summary>The ears of the scene: the latest live <see cref="AudioListener"/>, else the main camera; null when
    /// there is neither.</summary>
    public Transform? listener
    {
        get
        {
            if (listeners.Count > 0) return listeners[^1].transform;
            return engine.Get<RenderWorld>().MainCamera?.transform;
        }
    }

    protected internal override void Animate(float dt)
    {
        float real = engine.time.unscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(real);
    }

    protected internal override void LateUpdate() => output?.Update(this);

    protected internal override void SceneUnloading() => output?.StopAll();
}
