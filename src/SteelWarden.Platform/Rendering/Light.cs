using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

public enum LightType { Spot, Directional, Point }

/// <summary>A light of the lighting shader.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>Lights that matter most are kept first when the quality level cuts the light count.</summary>
    public int importance;
    /// <summary>Neither moves nor changes while it is on (a fixed lamp): the renderer may bake its light into the static
    /// geometry, so that it costs nothing per pixel there. Switching it, moving it or changing it afterwards still
    /// shows; it is then drawn like any other light.</summary>
    public bool isStatic;

    protected internal override void OnBecameLive() => gameObject.engine.Get<RenderWorld>().Add(this);
    protected internal override void OnBecameDead() => gameObject.engine.Get<RenderWorld>().Remove(this);
}
