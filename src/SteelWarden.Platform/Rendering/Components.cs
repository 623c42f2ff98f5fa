namespace SteelWarden.Platform;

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

/// <summary>Draws a mesh with a material at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
}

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

    protected internal override void OnBecameLive() => gameObject.engine.Get<RenderWorld>().Add(this);
    protected internal override void OnBecameDead() => gameObject.engine.Get<RenderWorld>().Remove(this);
}

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 80f;
    public Color backgroundColor = new(0.01f, 0.01f, 0.015f);
    public int depth;

    protected internal override void OnBecameLive() => gameObject.engine.Get<RenderWorld>().Add(this);
    protected internal override void OnBecameDead() => gameObject.engine.Get<RenderWorld>().Remove(this);

    /// <summary>The ray from the camera through a screen pixel (origin top-left, y down).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var w = gameObject.engine.Get<RenderWorld>();
        float aspect = w.screenWidth / (float)Math.Max(1, w.screenHeight);
        float ty = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = (screen.X / Math.Max(1, w.screenWidth)) * 2f - 1f;
        float ny = 1f - (screen.Y / Math.Max(1, w.screenHeight)) * 2f;
        var local = new Vector3(nx * ty * aspect, ny * ty, 1f);
        return (transform.position, Vector3.Normalize(transform.TransformDirection(local)));
    }

    /// <summary>The live camera with the highest depth (the one the renderer draws from).</summary>
    public static Camera? main => Engine.Current.Get<RenderWorld>().MainCamera;
}
