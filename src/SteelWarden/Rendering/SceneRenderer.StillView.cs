using Raylib_cs;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The kept picture of the static scenery, for a camera that asks for it (<see cref="Camera.reuseStaticPicture"/>).</summary>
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

    /// <summary>After the static parts: kept, or the kept picture put back, colour and depth, over the whole frame.</summary>
    void EndStatics(StaticPicture.Use use)
    {
        if (use == StaticPicture.Use.Draw) return;
        ClipTo(-1);
        if (use == StaticPicture.Use.Capture) stillPicture.Capture(targetW, targetH);
        else
        {
            stillPicture.Restore();
            noting?.NoteWholePicture((long)targetW * targetH);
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
