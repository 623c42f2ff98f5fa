using System.Numerics;
using Raylib_cs;
using PColor = SteelWarden.Platform.Core.Color;
using PMaterial = SteelWarden.Platform.Rendering.Material;
using PMesh = SteelWarden.Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Draws the main camera's view of the scene. At a render scale of 1 (High) straight onto the window; below it
/// into an off-screen picture that is then stretched onto the window: point-sampled at Low (visibly blocky), smoothed
/// at Medium.</summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly Engine engine;
    readonly RenderWorld world;
    readonly GpuCache cache;
    /// <summary>The pictures on the GPU, shared with the UI.</summary>
    public TextureCache textures => cache.textures;
    readonly StaticBatches statics = new();
    readonly LightSelection lights = new();
    readonly PMaterial fallbackMaterial = new(new PColor(0.7f, 0.7f, 0.7f), "default");
    readonly WalkMeshDrawing walkMesh = new();
    readonly PortalCulling portals = new();
    readonly TextureArray layerArray = new();

    Shader present;
    /// <summary>The lighting shader's builds, by <see cref="LitFeatures"/>, each made when a draw first needs it: each
    /// draw picks the one it needs (<see cref="ProgramFor"/>).</summary>
    readonly LitProgram?[] programs = new LitProgram?[Shaders.LitBuilds];
    /// <summary>The program in use; <see cref="loc"/> are its uniforms.</summary>
    LitProgram cur;
    ref LitLocations loc => ref cur.loc;

    RenderTexture2D target;
    int targetW, targetH;
    bool hasTarget;
    TextureFilter targetFilter = (TextureFilter)(-1);

    // per-frame scratch
    Transparent[] transparent = new Transparent[64];
    int transparentCount;
    uint boundTexture;
    readonly int[] drawLights = new int[LightSelection.MaxShaderLights];
    Matrix4x4 viewProj;
    Frustum frustum;
    Vector3 cameraPos;

    /// <summary>Draw calls of the last frame (geometry, debug lines and putting the picture on the window).</summary>
    public int drawCalls { get; private set; }
    /// <summary>Draws of the merged static house in the last frame (the rest are loose objects and overlays).</summary>
    public int staticDrawCalls => staticCount;
    public int zonesSeen => portals.zonesSeen;
    /// <summary>Triangles of the last frame's 3D pass.</summary>
    public int triangles { get; private set; }
    /// <summary>Count the fragments of the 3D pass (the view benchmark); off, it costs nothing.</summary>
    public bool countFragments;
    /// <summary>Times the 3D pass and the present as steps of the frame (the view benchmark's --phases).</summary>
    internal FramePhases? phases;
    FragmentCounter? fragmentCounter;
    /// <summary>The counter while the frame's pass is being counted (its draws are noted), else null.</summary>
    FragmentCounter? noting;
    /// <summary>Fragments of a recent 3D pass (-1 unknown): every pixel every draw covers (before the depth test),
    /// those that passed the depth test, and the GL's own count of shader invocations (see FragmentCounter).</summary>
    public long fragmentsCovered => fragmentCounter?.covered ?? -1;
    public long fragmentsPassed => fragmentCounter?.passed ?? -1;
    public long fragmentBlocks => fragmentCounter?.blocks ?? -1;
    public int lightsUsed => lights.count;
    public int renderWidth => targetW;
    public int renderHeight => targetH;
    public int staticBatchParts => statics.drawParts;
    public int staticRebuilds => statics.rebuilds;
    public double lastStaticMergeMs => statics.lastRebuildMs;
    public int lastStaticGroupsMerged => statics.lastGroupsMerged;
    public int mergedStaticRenderers => statics.mergedRenderers;
    /// <summary>Times the F3 walk-mesh drawing was built (once per bake seen while it was on).</summary>
    public int walkMeshRebuilds => walkMesh.rebuilds;

    /// <summary>What the draw lists are sorted by: the squared distance from the eye.</summary>
    internal interface IDistance { float Key { get; } }
    internal struct Transparent : IDistance
    {
        public float distance; public MeshRenderer renderer;
        readonly float IDistance.Key => distance;
    }
    internal struct StaticDraw : IDistance
    {
        public float distance; public int batch, part;
        readonly float IDistance.Key => distance;
    }
    StaticDraw[] staticDraws = new StaticDraw[256];
    int staticCount;


    /// <summary>One build of the lighting shader, with the uniforms it was last given (each program keeps its own).</summary>
    sealed class LitProgram
    {
        public readonly LitFeatures features;
        public Shader shader;
        public LitLocations loc;
        public PMaterial? boundMaterial;
        public readonly int[] boundLights = new int[LightSelection.MaxShaderLights];
        public int boundLightCount = -1;
        public bool identityModel;
        /// <summary>The frame whose uniforms it has (see <see cref="BeginFrame"/>).</summary>
        public int frameStamp = -1;

        public LitProgram(LitFeatures features)
        {
            this.features = features;
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(features), Shaders.LitFragmentFor(features));
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lighting shader did not compile (see the GL log above)");
            loc = new LitLocations
            {
                model = L("matModel"), normal = L("matNormal"), viewProj = L("matViewProj"),
                color = L("matColor"), emission = L("matEmission"), shininess = L("matShininess"), specular = L("matSpecular"),
                unlit = L("matUnlit"), transparent = L("matTransparent"),
                ambient = L("ambient"), cameraPos = L("cameraPos"), lightCount = L("lightCount"),
                lightPos = L("lightPos"), lightDir = L("lightDir"), lightColor = L("lightColor"), lightInner = L("lightInner"),
                fogOn = L("fogOn"), fogColor = L("fogColor"), fogDensity = L("fogDensity"), texture0 = L("texture0"),
                layers = L("layers"), lightMap = L("lightMap"),
            };
        }

        int L(string name) => Raylib.GetShaderLocation(shader, name);

        /// <summary>Forgets what it was given (a new frame).</summary>
        public void Reset()
        {
            boundMaterial = null;
            boundLightCount = -1;
            identityModel = false;
        }
    }

    struct LitLocations
    {
        public int model, normal, viewProj, color, emission, shininess, specular, unlit, transparent;
        public int ambient, cameraPos, lightCount, lightPos, lightDir, lightColor, lightInner;
        public int fogOn, fogColor, fogDensity, texture0, layers, lightMap;
    }

    public SceneRenderer(Engine engine)
    {
        this.engine = engine;
        world = engine.Get<RenderWorld>();
        cache = new GpuCache(new TextureCache());
        statics.array = layerArray;
        foreach (var f in Shaders.WarmBuilds) Program(f);
        cur = Program(Shaders.WarmBuilds[0]);
        present = Raylib.LoadShaderFromMemory(Shaders.BlitVertex, Shaders.PresentFragment);
        if (!Raylib.IsShaderValid(present) || present.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the picture's shader did not compile (see the GL log above)");
    }

    /// <summary>Puts <paramref name="pictures"/> into the house's texture array now (those that can be layers), so
    /// that a scene loaded later finds its layers there and does not upload the array again (main thread).</summary>
    public void PrepareLayers(IEnumerable<SteelWarden.Platform.Rendering.Texture2D> pictures)
    {
        foreach (var t in pictures) if (layerArray.Fits(t)) layerArray.Layer(t);
        layerArray.Upload();
    }

    /// <summary>Draws the scene onto the window's back buffer, which is <paramref name="screenW"/> x <paramref name="screenH"/> pixels.
    /// Call between BeginDrawing and EndDrawing, before the UI.</summary>
    public void Render(int screenW, int screenH)
    {
        drawCalls = 0;
        triangles = 0;
        if (countFragments && fragmentCounter is null) fragmentCounter = new FragmentCounter();
        screenW = Math.Max(1, screenW);
        screenH = Math.Max(1, screenH);
        var profile = RenderWorld.Profile(world.qualityLevel);
        bool direct = profile.renderScale >= 1f;
        long frame = engine.frameNumber;
        cache.uploadsThisFrame = 0;
        var cam = world.MainCamera;
        var background = cam is null ? new RlColor(0, 0, 0, 255) : ToRl(cam.backgroundColor, 1f);

        if (direct)
        {
            // no picture in between: the 3D pass lands on the window's own buffers
            if (hasTarget) { Raylib.UnloadRenderTexture(target); hasTarget = false; }
            targetW = screenW; targetH = screenH;
            Raylib.ClearBackground(background);
            DrawCamera(cam, profile.maxLights, frame);
            phases?.End(FramePhases.Step.Scene3D);
        }
        else
        {
            EnsureTarget(Math.Max(1, (int)(screenW * profile.renderScale)), Math.Max(1, (int)(screenH * profile.renderScale)));
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background);
            DrawCamera(cam, profile.maxLights, frame);
            Raylib.EndTextureMode();
            phases?.End(FramePhases.Step.Scene3D);
            Present(screenW, screenH);
            phases?.End(FramePhases.Step.Present);
        }
        if (frame % 300 == 299) cache.Sweep(frame - 600);
    }

    void DrawCamera(Camera? cam, int maxLights, long frame)
    {
        if (cam is null) return;
        // one frame in a few is counted: a held view shades the same fragments every frame, and the frames timed are
        // then nearly all frames without a query running
        var counter = frame % FragmentCounter.CountEvery == 0 ? fragmentCounter : null;
        counter?.Begin();
        noting = counter is { noting: true } ? counter : null;
        DrawScene(cam, maxLights, frame);
        noting = null;
        counter?.End(ViewMath.ToGl(viewProj));
    }

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && w == targetW && h == targetH) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        targetW = w; targetH = h;
        hasTarget = true;
        targetFilter = (TextureFilter)(-1);
    }

    void DrawScene(Camera cam, int maxLights, long frame)
    {
        // the rlgl batch may hold 2D work; it must be out before we take the GL state
        Rlgl.DrawRenderBatchActive();

        var t = cam.transform;
        cameraPos = t.position;
        var view = ViewMath.View(cameraPos, t.rotation);
        var proj = ViewMath.Perspective(cam.fieldOfView, targetW / (float)targetH, cam.nearClipPlane, cam.farClipPlane);
        viewProj = view * proj;
        frustum = Frustum.FromViewProjection(viewProj);

        statics.Update(world, fallbackMaterial);
        portals.Compute(world.zones, viewProj, cameraPos);
        lights.Select(world.lights, cameraPos, frustum, true, maxLights);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.CullFace);
        // what is opaque covers what it is drawn over (its alpha is 1): blending it would only cost the software
        // rasteriser a read of the picture for every fragment
        Rlgl.DisableColorBlend();
        BeginFrame();
        boundTexture = uint.MaxValue;
        if (!warmed && ++framesDrawn >= WarmFrame) WarmUp(frame);
        clipRect = PortalCulling.Rect.Full;
        Rlgl.DisableScissorTest();

        // 1. the merged static house
        // nearest first: the depth test then spares the shading of what lies behind (walls behind walls)
        staticCount = 0;
        var batches = statics.batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var parts = batches[b].geometry.parts;
            int group = batches[b].group;
            for (int i = 0; i < parts.Length; i++)
            {
                if (!frustum.Box(parts[i].min, parts[i].max)) continue;
                if (!portals.Visible(group, parts[i].min, parts[i].max)) continue;
                if (staticCount == staticDraws.Length) Array.Resize(ref staticDraws, staticDraws.Length * 2);
                var near = Vector3.Clamp(cameraPos, parts[i].min, parts[i].max);
                staticDraws[staticCount++] = new StaticDraw { distance = Vector3.DistanceSquared(near, cameraPos), batch = b, part = i };
            }
        }
        SortNearFirst(staticDraws, staticCount);
        // held still, the view may take these from the picture kept of them (SceneRenderer.StillView.cs)
        var still = BeginStatics(cam, frame);
        // 2. everything else that is opaque, one draw per part, also nearest first; transparent ones are kept for later
        transparentCount = 0;
        GatherLoose(frame);
        // where nothing is kept, what moves in the camera's own room goes first: a wardrobe's shut leaves then hide its
        // inside from the shading. What stands in other rooms lies behind this room's walls and doorways, so it comes
        // after the house, as everything that moves does under a kept picture (which must hold the statics alone).
        int room = still == StaticPicture.Use.Draw ? portals.cameraZone : -1;
        if (room >= 0)
            for (int i = 0; i < looseCount; i++)
                if (looseDraws[i].clip == room) DrawLoose(i, frame);
        for (int k = 0; k < staticCount && still != StaticPicture.Use.Reuse; k++)
        {
            var b = batches[staticDraws[k].batch];
            ref var part = ref b.geometry.parts[staticDraws[k].part];
            Use(ProgramFor(GatherLights(part.min, part.max, b.baked), b.material, b.lightMap != 0));
            if (!cur.identityModel)
            {
                var identity = ViewMath.ToGl(Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(loc.model, identity);
                Rlgl.SetUniformMatrix(loc.normal, identity);
                cur.identityModel = true;
            }
            SetMaterial(b.material, frame);
            SetLights();
            SetLightMap(b.lightMap);
            ClipTo(b.group);
            DrawPart(part);
        }
        EndStatics(still);
        for (int i = 0; i < looseCount; i++)
            if (room < 0 || looseDraws[i].clip != room) DrawLoose(i, frame);
        Array.Clear(looseDraws, 0, looseCount);

        ClipTo(-1);
        Rlgl.EnableColorBlend();
        // 3. transparent, far to near, blended over what is there without writing depth (or the picture's alpha)
        if (transparentCount > 0)
        {
            SortFarFirst(transparent, transparentCount);
            Rlgl.DisableDepthMask();
            Rlgl.ColorMask(true, true, true, false);
            for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i].renderer, frame);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableDepthMask();
            Array.Clear(transparent, 0, transparentCount);
        }

        // 4. F3: the walk mesh, over the floor it was baked from
        var nav = engine.log.collectLines ? engine.Find<NavMeshSystem>() : null;
        if (nav is not null) DrawWalkMesh(nav, frame);

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(ViewMath.DefaultCullFace);

        if (nav is not null) DrawWalkOutline(view, proj);
        DrawDebugLines(view, proj);
        Rlgl.DisableDepthTest();
    }

    /// <summary>The walk mesh's quads, translucent, depth tested (so walls hide the rooms behind them), without fog.</summary>
    void DrawWalkMesh(NavMeshSystem nav, long frame)
    {
        walkMesh.Update(nav);
        if (walkMesh.mesh.vertexCount == 0) return;
        var g = cache.Mesh(walkMesh.mesh, frame);
        Use(ProgramFor(false, walkMesh.material, false));
        SetLightMap(0);
        cur.identityModel = false;
        int off = 0, on = world.fog ? 1 : 0;
        Rlgl.SetUniform(loc.fogOn, &off, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetMaterial(walkMesh.material, frame);
        var identity = ViewMath.ToGl(Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(loc.model, identity);
        Rlgl.SetUniformMatrix(loc.normal, identity);
        var parts = g.parts;
        for (int i = 0; i < parts.Length; i++) DrawPart(parts[i]);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetUniform(loc.fogOn, &on, (int)ShaderUniformDataType.Int, 1);
    }

    void DrawWalkOutline(in Matrix4x4 view, in Matrix4x4 proj)
    {
        var seg = walkMesh.outline;
        if (seg.Count == 0) return;
        var keepView = Rlgl.GetMatrixModelview();
        var keepProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(ViewMath.ToGl(view));
        Rlgl.SetMatrixProjection(ViewMath.ToGl(proj));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        var c = ToRl(WalkMeshDrawing.OutlineColor, WalkMeshDrawing.OutlineColor.a);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < seg.Count; i += 2)
        {
            var a = seg[i];
            var b = seg[i + 1];
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        drawCalls++;
        Rlgl.SetMatrixModelView(keepView);
        Rlgl.SetMatrixProjection(keepProj);
    }

    internal struct LooseDraw : IDistance
    {
        public float distance, radius; public MeshRenderer renderer; public int clip; public Vector3 center;
        readonly float IDistance.Key => distance;
    }
    LooseDraw[] looseDraws = new LooseDraw[128];
    int looseCount;

    /// <summary>The loose renderers this view can see: the opaque ones into <see cref="looseDraws"/>, nearest first, the
    /// transparent ones into <see cref="transparent"/>.</summary>
    void GatherLoose(long frame)
    {
        looseCount = 0;
        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MeshRenderer r && !r.isStatic) GatherLoose(r, frame);
        var loose = statics.loose;
        for (int i = 0; i < loose.Count; i++) GatherLoose(loose[i], frame);
        SortNearFirst(looseDraws, looseCount);
    }

    void GatherLoose(MeshRenderer r, long frame)
    {
        var mesh = r.mesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var m = r.material ?? fallbackMaterial;
        var g = cache.Mesh(mesh, frame);
        if (g.parts.Length == 0) return;
        var toWorld = r.transform.localToWorldMatrix;
        var c = Vector3.Transform(g.center, toWorld);
        float radius = g.radius * MaxScale(toWorld);
        if (!frustum.Sphere(c, radius)) return;
        int clip = -1;
        if (!portals.all)
        {
            var half = new Vector3(radius);
            // a door leaf, shut, stands just beside its doorway's box: it goes with the doorway, seen from both sides
            int group = PortalCulling.GroupOf(world.zones, c, LeafMargin);
            if (!portals.Visible(group, c - half, c + half)) return;
            // clipped to its room's part of the screen only when it lies wholly in the room (not a robot in a doorway)
            if (group >= 0 && group < world.zones.zoneCount && world.zones.Holds(group, c - half, c + half)) clip = group;
        }
        if (m.transparent)
        {
            if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            transparent[transparentCount++] = new Transparent { distance = Vector3.DistanceSquared(c, cameraPos), renderer = r };
            return;
        }
        if (looseCount == looseDraws.Length) Array.Resize(ref looseDraws, looseDraws.Length * 2);
        // the nearest point of its sphere, squared, as the statics' nearest point of their box
        float near = MathF.Max(0f, Vector3.Distance(c, cameraPos) - radius);
        looseDraws[looseCount++] = new LooseDraw { distance = near * near, radius = radius, renderer = r, clip = clip, center = c };
    }

    void DrawLoose(int index, long frame)
    {
        ref var d = ref looseDraws[index];
        var r = d.renderer;
        ClipTo(d.clip);
        Draw(cache.Mesh(r.mesh!, frame), r.material ?? fallbackMaterial, r.transform.localToWorldMatrix, d.center, d.radius, frame);
    }

    /// <summary>How far beside a doorway's box a loose object's middle may be and still go with the doorway, metres.</summary>
    const float LeafMargin = 0.15f;

    void DrawRenderer(MeshRenderer r, long frame)
    {
        var g = cache.Mesh(r.mesh!, frame);
        var toWorld = r.transform.localToWorldMatrix;
        Draw(g, r.material ?? fallbackMaterial, toWorld, Vector3.Transform(g.center, toWorld), g.radius * MaxScale(toWorld), frame);
    }

    void Draw(GpuGeometry g, PMaterial m, in Matrix4x4 toWorld, Vector3 center, float radius, long frame)
    {
        Use(ProgramFor(GatherLights(center - new Vector3(radius), center + new Vector3(radius)), m, false));
        SetMaterial(m, frame);
        SetLights();
        SetLightMap(0);
        cur.identityModel = false;
        Rlgl.SetUniformMatrix(loc.model, ViewMath.ToGl(toWorld));
        // normals go through the inverse transpose; the GL side's transpose undoes ours, so it is the plain inverse
        Rlgl.SetUniformMatrix(loc.normal, Matrix4x4.Invert(toWorld, out var inv) ? inv : Matrix4x4.Identity);
        bool mirrored = toWorld.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(1 - ViewMath.CullFace);
        var parts = g.parts;
        for (int i = 0; i < parts.Length; i++) DrawPart(parts[i]);
        if (mirrored) Rlgl.SetCullFace(ViewMath.CullFace);
    }

    PortalCulling.Rect clipRect = PortalCulling.Rect.Full;

    /// <summary>Keeps the GPU from even rasterising what lies outside the part of the screen that a room is seen
    /// through (its doorway, from the next room): -1 and the camera's own room draw on the whole picture.</summary>
    void ClipTo(int group)
    {
        var r = portals.Through(group);
        if (r.x0 <= -1f && r.y0 <= -1f && r.x1 >= 1f && r.y1 >= 1f) r = PortalCulling.Rect.Full;
        if (r.x0 == clipRect.x0 && r.y0 == clipRect.y0 && r.x1 == clipRect.x1 && r.y1 == clipRect.y1) return;
        clipRect = r;
        if (r.x0 <= -1f && r.y0 <= -1f && r.x1 >= 1f && r.y1 >= 1f) { Rlgl.DisableScissorTest(); return; }
        int x0 = Math.Clamp((int)MathF.Floor((r.x0 + 1f) * 0.5f * targetW) - 1, 0, targetW);
        int y0 = Math.Clamp((int)MathF.Floor((r.y0 + 1f) * 0.5f * targetH) - 1, 0, targetH);
        int x1 = Math.Clamp((int)MathF.Ceiling((r.x1 + 1f) * 0.5f * targetW) + 1, 0, targetW);
        int y1 = Math.Clamp((int)MathF.Ceiling((r.y1 + 1f) * 0.5f * targetH) + 1, 0, targetH);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void DrawPart(in GpuGeometry.Part p)
    {
        Rlgl.EnableVertexArray(p.vao);
        Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
        noting?.Note(p.vao, p.indexCount, cur.shader.Id, loc.model);
        drawCalls++;
        triangles += p.indexCount / 3;
    }

    internal static void SortNearFirst<T>(T[] a, int n) where T : struct, IDistance => ShellSort(a, n, 1f);
    internal static void SortFarFirst<T>(T[] a, int n) where T : struct, IDistance => ShellSort(a, n, -1f);

    // A shell sort: Array.Sort with a comparer makes a delegate every call, and these run every frame. For structs
    // the generic is compiled per type, so the key is read without boxing.
    static void ShellSort<T>(T[] a, int n, float sign) where T : struct, IDistance
    {
        for (int gap = n / 2; gap > 0; gap = gap == 2 ? 1 : gap * 5 / 11)
            for (int i = gap; i < n; i++)
            {
                var t = a[i];
                float key = sign * t.Key;
                int j = i;
                for (; j >= gap && sign * a[j - gap].Key > key; j -= gap) a[j] = a[j - gap];
                a[j] = t;
            }
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    void SetFrameUniforms()
    {
        Rlgl.SetUniformMatrix(loc.viewProj, ViewMath.ToGl(viewProj));
        var amb = world.ambientLight;
        SetVec3(loc.ambient, amb.r, amb.g, amb.b);
        SetVec3(loc.cameraPos, cameraPos.X, cameraPos.Y, cameraPos.Z);
        int fogOn = world.fog ? 1 : 0;
        Rlgl.SetUniform(loc.fogOn, &fogOn, (int)ShaderUniformDataType.Int, 1);
        var fc = world.fogColor;
        SetVec3(loc.fogColor, fc.r, fc.g, fc.b);
        float fd = MathF.Max(0f, world.fogDensity);
        Rlgl.SetUniform(loc.fogDensity, &fd, (int)ShaderUniformDataType.Float, 1);
        int unit = 0;
        Rlgl.SetUniform(loc.texture0, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        int arrayUnit = 1;
        Rlgl.SetUniform(loc.layers, &arrayUnit, (int)ShaderUniformDataType.Int, 1);
        int lightUnit = LightMapUnit;
        Rlgl.SetUniform(loc.lightMap, &lightUnit, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    /// <summary>Binds the pictures every build may read (the texture array, a light picture).</summary>
    void BindFramePictures()
    {
        layerArray.Bind();
        // a light picture is always bound (read only by the builds for draws that have their own): a software GL
        // compiles a variant of a program for each set of picture kinds it reads, and with one always there, the menu's
        // first frame (see WarmUp) compiles the variants the house's first frame needs, instead of the house after Start
        if (noLight == 0) noLight = StaticBatches.UploadLight(new float[LightAtlas.Width * NoLightHeight * 3], NoLightHeight);
        Rlgl.ActiveTextureSlot(LightMapUnit);
        Rlgl.EnableTexture(noLight);
        Rlgl.ActiveTextureSlot(0);
        boundLightMap = noLight;
    }

    // not a power of two high, as the light pictures mostly are (that too is part of the variant)
    const int NoLightHeight = 3;
    uint noLight;

    const int LightMapUnit = 2;
    uint boundLightMap = uint.MaxValue;

    /// <summary>Binds a draw's light picture (0: it has none, and the builds that read one read a black one).</summary>
    void SetLightMap(uint id)
    {
        if (id == 0) id = noLight;
        if (id == boundLightMap) return;
        Rlgl.ActiveTextureSlot(LightMapUnit);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
        boundLightMap = id;
    }

    bool warmed;
    int framesDrawn;
    /// <summary>The frame that warms the builds (see <see cref="WarmUp"/>): the second, so that the first frame, the
    /// menu's, is on the window without waiting for the builds only the house draws (on a first start, with the GL's
    /// shader cache empty, each costs the software GL 80-170 ms).</summary>
    const int WarmFrame = 2;
    /// <summary>One triangle with no area: what the first frame draws with each program.</summary>
    readonly PMesh warmMesh = new()
    {
        name = "warm-up", vertices = new Vector3[3], normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        triangles = new[] { 0, 1, 2 },
    };

    /// <summary>An early frame (the menu's second) draws an empty triangle with each program as the house draws: a
    /// software GL builds a shader variant on a program's first draw with a set of picture kinds, and the house's first
    /// frame should find them built.</summary>
    void WarmUp(long frame)
    {
        warmed = true;
        var g = cache.Mesh(warmMesh, frame);
        if (g.parts.Length == 0) return;
        foreach (var f in Shaders.WarmBuilds)
        {
            Use(Program(f));
            SetMaterial(statics.layered, frame);
            SetLightMap(0);
            DrawPart(g.parts[0]);
        }
    }

    int frameStamp;

    /// <summary>A new frame: the pictures every build may read are bound, and each program is given the frame's
    /// uniforms when a draw first uses it.</summary>
    void BeginFrame()
    {
        frameStamp++;
        BindFramePictures();
        cur = Program(Shaders.WarmBuilds[0]);
        Rlgl.EnableShader(cur.shader.Id);
        BeginProgram(cur);
    }

    void BeginProgram(LitProgram p)
    {
        p.frameStamp = frameStamp;
        p.Reset();
        SetFrameUniforms();
    }

    void Use(LitProgram p)
    {
        if (ReferenceEquals(p, cur)) return;
        Rlgl.EnableShader(p.shader.Id);
        cur = p;
        if (p.frameStamp != frameStamp) BeginProgram(p);
    }

    /// <summary>The build of the lighting shader for a draw of <paramref name="m"/> that <paramref name="lightsPerPixel"/>
    /// (see <see cref="GatherLights"/>) reach, with or without a light picture.</summary>
    LitProgram ProgramFor(bool lightsPerPixel, PMaterial m, bool lightMap)
        => Program(Shaders.LitFeaturesFor(lightsPerPixel, ReferenceEquals(m, statics.layered), lightMap, m.unlit));

    LitProgram Program(LitFeatures f) => programs[(int)f] ??= new LitProgram(f);

    int drawLightCount;

    /// <summary>Picks the frame's lights that reach the box about to be drawn (with <paramref name="baked"/>, the lamps
    /// already baked into the geometry are left out); whether any are left to work out per pixel.</summary>
    bool GatherLights(Vector3 min, Vector3 max, bool baked = false)
    {
        int n = lights.Gather(min, max, drawLights);
        if (baked)
        {
            int w = 0;
            for (int i = 0; i < n; i++) if (!statics.IsBaked(lights[drawLights[i]])) drawLights[w++] = drawLights[i];
            n = w;
        }
        drawLightCount = n;
        return n > 0;
    }

    /// <summary>Gives the program in use the gathered lights, packed in its own arrays (the shader reads them in
    /// order, no indirection).</summary>
    void SetLights()
    {
        int n = drawLightCount;
        if ((cur.features & LitFeatures.PerPixelLights) == 0) return;
        if (n == cur.boundLightCount && drawLights.AsSpan(0, n).SequenceEqual(cur.boundLights.AsSpan(0, n))) return;
        drawLights.AsSpan(0, n).CopyTo(cur.boundLights);
        cur.boundLightCount = n;
        Rlgl.SetUniform(loc.lightCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0) return;
        for (int k = 0; k < n; k++) PackLight(lights, drawLights[k], k, drawPos, drawDir, drawColor, drawInner);
        fixed (float* p = drawPos) Rlgl.SetUniform(loc.lightPos, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (float* p = drawDir) Rlgl.SetUniform(loc.lightDir, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (float* p = drawColor) Rlgl.SetUniform(loc.lightColor, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (float* p = drawInner) Rlgl.SetUniform(loc.lightInner, p, (int)ShaderUniformDataType.Float, n);
    }

    /// <summary>Light <paramref name="i"/> of <paramref name="from"/> into slot <paramref name="k"/> of the shader's
    /// arrays, as the shader's loop takes every kind alike: a lamp has its place (w 1) and 1 / range^2, the sun the
    /// way towards it (w 0) and no falloff; only a spot has a cone (the smoothstep from its edge to its core, as a
    /// scale and an offset of the cosine).</summary>
    internal static void PackLight(LightSelection from, int i, int k, float[] pos, float[] dir, float[] color, float[] inner)
    {
        int s = i * 4, o = k * 4;
        float kind = from.position[s + 3];
        bool sun = kind > 1.5f, spot = kind > 0.5f && !sun;
        for (int c = 0; c < 3; c++)
        {
            pos[o + c] = sun ? -from.direction[s + c] : from.position[s + c];
            dir[o + c] = from.direction[s + c];
            color[o + c] = from.color[s + c];
        }
        float range = from.color[s + 3];
        pos[o + 3] = sun ? 0f : 1f;
        float edge = from.direction[s + 3], core = from.inner[i];
        float scale = spot && core > edge ? 1f / (core - edge) : 0f;
        dir[o + 3] = scale;
        color[o + 3] = sun ? 0f : 1f / (range * range);
        inner[k] = spot ? -edge * scale : 1f;
    }

    readonly float[] drawPos = new float[LightSelection.MaxShaderLights * 4];
    readonly float[] drawDir = new float[LightSelection.MaxShaderLights * 4];
    readonly float[] drawColor = new float[LightSelection.MaxShaderLights * 4];
    readonly float[] drawInner = new float[LightSelection.MaxShaderLights];

    /// <summary>Below this smoothness a surface is matte: it shows no highlight.</summary>
    const float Matte = 0.1f;

    void SetMaterial(PMaterial m, long frame)
    {
        uint tex = m.mainTexture is null ? Rlgl.GetTextureIdDefault() : cache.Texture(m.mainTexture, frame);
        if (tex != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            boundTexture = tex;
        }
        if (ReferenceEquals(m, cur.boundMaterial)) return;
        cur.boundMaterial = m;
        var c = m.color;
        SetVec4(loc.color, c.r, c.g, c.b, c.a);
        var e = m.emission;
        SetVec3(loc.emission, e.r, e.g, e.b);
        float s = Math.Clamp(m.smoothness, 0f, 1f);
        float shininess = 6f + 90f * s, specular = s >= Matte ? s * 0.5f : 0f;
        Rlgl.SetUniform(loc.shininess, &shininess, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(loc.specular, &specular, (int)ShaderUniformDataType.Float, 1);
        int u = m.unlit ? 1 : 0;
        Rlgl.SetUniform(loc.unlit, &u, (int)ShaderUniformDataType.Int, 1);
        int tr = m.transparent ? 1 : 0;
        Rlgl.SetUniform(loc.transparent, &tr, (int)ShaderUniformDataType.Int, 1);
    }

    static void SetVec3(int location, float x, float y, float z)
    {
        Vector3 v = new(x, y, z);
        Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }
    static void SetVec4(int location, float x, float y, float z, float w)
    {
        Vector4 v = new(x, y, z, w);
        Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The debug log's lines (the robot's rays, targets) over the scene, through walls; lines whose time is
    /// over go after they have been drawn once.</summary>
    void DrawDebugLines(in Matrix4x4 view, in Matrix4x4 proj)
    {
        var log = engine.log;
        var lines = log.lines;
        if (!log.collectLines) { lines.Clear(); return; }
        if (lines.Count == 0) return;
        var keepView = Rlgl.GetMatrixModelview();
        var keepProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(ViewMath.ToGl(view));
        Rlgl.SetMatrixProjection(ViewMath.ToGl(proj));
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var c = ToRl(l.color, l.color.a);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.from.X, l.from.Y, l.from.Z);
            Rlgl.Vertex3f(l.to.X, l.to.Y, l.to.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Rlgl.SetMatrixModelView(keepView);
        Rlgl.SetMatrixProjection(keepProj);

        double now = engine.time.timeAsDouble;
        int w = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].until > now) lines[w++] = lines[i];
        lines.RemoveRange(w, lines.Count - w);
    }

    void Present(int screenW, int screenH)
    {
        var filter = world.qualityLevel == 1 ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != targetFilter) { Raylib.SetTextureFilter(target.Texture, filter); targetFilter = filter; }
        var src = new Rectangle(0, 0, targetW, -targetH); // render textures are stored bottom-up
        var dst = new Rectangle(0, 0, screenW, screenH);
        // the picture covers the window: nothing under it to blend with
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(present);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode(); // draws the batch
        Rlgl.EnableColorBlend();
        drawCalls++;
    }

    static RlColor ToRl(PColor c, float a)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(a));
    }

    public void Dispose()
    {
        statics.Clear();
        cache.Unload();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        fragmentCounter?.Dispose();
        stillPicture.Dispose();
        layerArray.Dispose();
        if (noLight != 0) Rlgl.UnloadTexture(noLight);
        noLight = 0;
        foreach (var p in programs) if (p is not null) Raylib.UnloadShader(p.shader);
        Raylib.UnloadShader(present);
    }
}
