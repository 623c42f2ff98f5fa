using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>The view the scene is drawn from.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 80f;
    public Color backgroundColor = new(0.01f, 0.01f, 0.015f);
    public int depth;
    /// <summary>While this camera, the static scenery and everything that lights it hold still, the static scenery is
    /// drawn once and that picture is put back each frame, under what moves. Right for a view that stands still
    /// most of the time (a menu), wrong where the camera moves with play: there it would only add work.</summary>
    public bool reuseStaticPicture;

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
