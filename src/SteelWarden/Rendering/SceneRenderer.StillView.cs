using System.Numerics;
using Raylib_cs;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The kept picture of the static scenery, for a camera that asks for it
/// (<see cref="Camera.reuseStaticPicture"/>).</summary>
public sealed partial class SceneRenderer
{
    readonly StaticPicture stillPicture = new();

    /// <summary>Frames that put the kept picture of the static scenery back instead of drawing it, and frames that
    /// drew it and kept it.</summary>
    public long staticPictureReuses => stillPicture.reuses;
    public long staticPictureCaptures => stillPicture.captures;
    /// <summary>Whether the last frame put the kept picture back.</summary>
    public bool staticPictureReused => stillPicture.lastUse == StaticPicture.Use.Reuse;

    /// <summary>Before the frame's list of static parts (<see cref="staticDraws"/>) is drawn: whether it is drawn as
    /// ever, drawn and kept, or not drawn at all (the kept picture is this frame's).</summary>
    StaticPicture.Use BeginStatics(Camera cam, long frame)
    {
        var k = stillPicture;
        if (!cam.reuseStaticPicture)
        {
            if (k.keeping) k.Forget();
            return StaticPicture.Use.Draw;
        }
        StillKey(k, cam, frame);
        return k.Decide();
    }

    /// <summary>After the static parts: kept, or the kept picture put back (its colour over the whole frame, its depth
    /// where what moves will be drawn).</summary>
    void EndStatics(StaticPicture.Use use)
    {
        if (use == StaticPicture.Use.Draw) return;
        ClipTo(-1);
        if (use == StaticPicture.Use.Capture) stillPicture.Capture(targetW, targetH);
        else
        {
            var (x, y, w, h) = MovingBox();
            stillPicture.Restore(x, y, w, h);
            noting?.NoteWholePicture((long)targetW * targetH + (long)w * h);
            drawCalls++;
            triangles++;
        }
        // the put-back pass (and its loading, at the first capture) leaves another program in use and pictures bound:
        // the next draw's own go back on
        Rlgl.EnableShader(cur.shader.Id);
        boundTexture = uint.MaxValue;
        Rlgl.SetCullFace(ViewMath.CullFace);
        Rlgl.DisableColorBlend(); // the opaque draws go out unblended
    }

    /// <summary>The box of the picture (pixels from the bottom left) that what is drawn after the static scenery can
    /// reach: the loose renderers' bounding spheres as the screen sees them, the whole picture when one reaches
    /// behind the eye or the walk mesh is drawn. Empty when nothing is.</summary>
    (int x, int y, int w, int h) MovingBox()
    {
        if (engine.log.collectLines) return (0, 0, targetW, targetH);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool whole = false;
        var list = world.renderers;
        for (int i = 0; i < list.Count && !whole; i++)
            if (list[i] is MeshRenderer r && !r.isStatic) whole = !Reach(r, ref x0, ref y0, ref x1, ref y1);
        var loose = statics.loose;
        for (int i = 0; i < loose.Count && !whole; i++) whole = !Reach(loose[i], ref x0, ref y0, ref x1, ref y1);
        if (whole) return (0, 0, targetW, targetH);
        if (x0 > x1 || y0 > y1) return (0, 0, 0, 0);
        int px0 = Math.Clamp((int)MathF.Floor((x0 + 1f) * 0.5f * targetW) - 2, 0, targetW);
        int py0 = Math.Clamp((int)MathF.Floor((y0 + 1f) * 0.5f * targetH) - 2, 0, targetH);
        int px1 = Math.Clamp((int)MathF.Ceiling((x1 + 1f) * 0.5f * targetW) + 2, 0, targetW);
        int py1 = Math.Clamp((int)MathF.Ceiling((y1 + 1f) * 0.5f * targetH) + 2, 0, targetH);
        return (px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
    }

    /// <summary>Widens the box (in the picture's -1..1) by where <paramref name="r"/> can be drawn: the cube round its
    /// bounding sphere, as <see cref="DrawLoose"/> places it; false when that reaches behind the eye.</summary>
    bool Reach(MeshRenderer r, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var mesh = r.mesh;
        if (mesh is null || mesh.vertexCount == 0) return true;
        var g = cache.Mesh(mesh, engine.frameNumber);
        if (g.parts.Length == 0) return true;
        var toWorld = r.transform.localToWorldMatrix;
        var c = Vector3.Transform(g.center, toWorld);
        float radius = g.radius * MaxScale(toWorld);
        if (!frustum.Sphere(c, radius)) return true;
        for (int k = 0; k < 8; k++)
        {
            var corner = c + radius * new Vector3((k & 1) != 0 ? 1f : -1f, (k & 2) != 0 ? 1f : -1f, (k & 4) != 0 ? 1f : -1f);
            var p = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (p.W <= 1e-4f) return false;
            float x = p.X / p.W, y = p.Y / p.W;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return true;
    }

    /// <summary>This frame's key: everything the static scenery's picture is made of. Whatever comes to feed the static
    /// draws (a uniform, a picture, a state) must be written down here too, or a held view shows it late.</summary>
    void StillKey(StaticPicture k, Camera cam, long frame)
    {
        k.BeginKey();
        // the picture: its size, the quality's level, what it is cleared to
        k.Add(targetW); k.Add(targetH); k.Add(world.qualityLevel);
        var bg = cam.backgroundColor;
        k.Add(bg.r); k.Add(bg.g); k.Add(bg.b);
        // the view
        k.Add(viewProj); k.Add(cameraPos);
        // the lights as the shader gets them (which ones, where, which way, colour and strength, range, cone)
        int n = lights.count;
        k.Add(n);
        k.Add(lights.position.AsSpan(0, n * 4)); k.Add(lights.direction.AsSpan(0, n * 4));
        k.Add(lights.color.AsSpan(0, n * 4)); k.Add(lights.inner.AsSpan(0, n));
        var amb = world.ambientLight;
        k.Add(amb.r); k.Add(amb.g); k.Add(amb.b);
        var fog = world.fogColor;
        k.Add(world.fog ? 1 : 0); k.Add(fog.r); k.Add(fog.g); k.Add(fog.b); k.Add(world.fogDensity);
        // the merged scenery (any merge makes it anew), and which of its parts this view draws, in which order, clipped how
        k.Add(statics.rebuilds); k.Add(layerArray.layerCount);
        k.Add(staticCount);
        var batches = statics.batches;
        for (int i = 0; i < staticCount; i++)
        {
            var d = staticDraws[i];
            var b = batches[d.batch];
            k.Add(d.batch); k.Add(d.part);
            var r = portals.Through(b.group);
            k.Add(r.x0); k.Add(r.y0); k.Add(r.x1); k.Add(r.y1);
            // its picture as uploaded now (asking also keeps it from being swept while only the kept picture shows it)
            var t = b.material.mainTexture;
            k.Add(t is null ? (int)Rlgl.GetTextureIdDefault() : (int)cache.Texture(t, frame));
            k.Add(t?.version ?? 0);
        }
    }
}
