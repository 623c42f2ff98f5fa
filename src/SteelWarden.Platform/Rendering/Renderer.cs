using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>Base of everything that draws.</summary>
public abstract class Renderer : Behaviour
{
    public Material? material;
    public Material? sharedMaterial { get => material; set => material = value; }
    /// <summary>Never moves: the renderer may merge it with the other static geometry of the scene.</summary>
    public bool isStatic;
    public bool isVisible => isLive;

    protected internal override void OnBecameLive() => engine_.Get<RenderWorld>().Add(this);
    protected internal override void OnBecameDead() => engine_.Get<RenderWorld>().Remove(this);
    Engine engine_ => gameObject.engine;
}
