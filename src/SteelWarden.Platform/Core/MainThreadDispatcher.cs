using System;

namespace SteelWarden.Platform.Core;

/// <summary>Hands work from other threads (the advertising client's notifications) to the main thread.</summary>
public sealed class MainThreadDispatcher
{
    readonly Engine engine;
    public MainThreadDispatcher(Engine engine) => this.engine = engine;
    /// <summary>Safe from any thread: runs <paramref name="action"/> at the start of the next frame, on the main thread.</summary>
    public void Enqueue(Action action) => engine.Post(action);
    /// <summary>The dispatcher of the engine on the calling (main) thread.</summary>
    public static MainThreadDispatcher ForCurrent() => new(Engine.Current);
}
