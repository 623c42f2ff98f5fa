namespace SteelWarden.Platform.Core;

/// <summary>A platform facility that takes part in the frame (physics, UI events, animation, navigation, audio).</summary>
public abstract class EngineSystem
{
    protected internal Engine engine = null!;
    /// <summary>Systems run in ascending order within each phase.</summary>
    protected internal virtual int Order => 0;
    protected internal virtual void PollInput() { }
    /// <summary>Inside a fixed step, after every behaviour's FixedUpdate.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>Inside a fixed step, after the physics step (trigger reports).</summary>
    protected internal virtual void AfterPhysicsStep(float dt) { }
    protected internal virtual void UiEvents() { }
    /// <summary>After the frame's coroutines: animators, then navigation agents.</summary>
    protected internal virtual void Animate(float dt) { }
    /// <summary>After every behaviour's LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Once a newly loaded scene's objects are built and awake.</summary>
    protected internal virtual void SceneLoaded() { }
    /// <summary>Before a scene's objects go away.</summary>
    protected internal virtual void SceneUnloading() { }
}
