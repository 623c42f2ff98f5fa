using System.Numerics;
using Raylib_cs;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The static scenery's picture (colour and depth) kept off screen while the view holds still, and put back
/// each frame (the colour over the whole picture, the depth where what moves will be drawn), so that only what moves is
/// drawn again. Whether the kept picture still holds is judged by a key: everything that goes into drawing the static
/// scenery, written down each frame (see <see cref="Add(int)"/>). A frame whose key differs from the last frame's draws
/// the scenery as ever; the second frame with the same key draws it and keeps a copy; from the third on the copy is
/// only put back. So a view that keeps moving pays for nothing but writing the key down.</summary>
sealed unsafe class StaticPicture : IDisposable
{
    public enum Use
    {
        /// <summary>Draw the static scenery as ever.</summary>
        Draw,
        /// <summary>Draw it as ever, then <see cref="Capture"/> it.</summary>
        Capture,
        /// <summary>Only <see cref="Restore"/>: the kept picture is this frame's.</summary>
        Reuse,
    }

    int[] key = new int[256], last = new int[256], held = new int[256];
    int keyLength, lastLength = -1, heldLength = -1;

    uint color, depth, vao;
    int width, height;
    Shader colorPass, depthPass;
    bool loaded, failed;

    /// <summary>Frames that put the kept picture back instead of drawing the scenery.</summary>
    public long reuses;
    /// <summary>Frames that drew the scenery and kept it.</summary>
    public long captures;
    /// <summary>Whether a key or a picture is kept (see <see cref="Forget"/>).</summary>
    public bool keeping => lastLength >= 0 || color != 0;
    /// <summary>What the last frame did.</summary>
    public Use lastUse { get; private set; }

    delegate* unmanaged<int, uint*, void> genTextures, deleteTextures;
    delegate* unmanaged<uint, uint, void> bindTexture;
    delegate* unmanaged<uint, int, int, int, int, int, int, int, void> copyTexSubImage2D;
    delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    delegate* unmanaged<uint, uint, int, void> texParameteri;
    delegate* unmanaged<uint, int*, void> getIntegerv;
    delegate* unmanaged<uint, void> depthFunc, activeTexture;

    const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA8 = 0x8058, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401,
        GL_DEPTH_COMPONENT24 = 0x81A6, GL_DEPTH_COMPONENT = 0x1902, GL_UNSIGNED_INT = 0x1405,
        GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_NEAREST = 0x2600, GL_TEXTURE_WRAP_S = 0x2802,
        GL_TEXTURE_WRAP_T = 0x2803, GL_CLAMP_TO_EDGE = 0x812F, GL_DEPTH_FUNC = 0x0B74, GL_ALWAYS = 0x0207,
        GL_TEXTURE0 = 0x84C0;
    /// <summary>Texture units of the put-back pass, clear of those the 3D pass keeps bound (0 to 2).</summary>
    const int ColorUnit = 3, DepthUnit = 4;

    const string RestoreVertex = """
        #version 330
        void main()
        {
            // one triangle over the whole picture
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    const string ColorFragment = """
        #version 330
        uniform sampler2D keptColor;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(keptColor, ivec2(gl_FragCoord.xy), 0); }
        """;

    const string DepthFragment = """
        #version 330
        uniform sampler2D keptDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
            gl_FragDepth = texelFetch(keptDepth, ivec2(gl_FragCoord.xy), 0).r;
        }
        """;

    // ---- the key

    /// <summary>Starts this frame's key.</summary>
    public void BeginKey() => keyLength = 0;

    public void Add(int v)
    {
        if (keyLength == key.Length) Array.Resize(ref key, key.Length * 2);
        key[keyLength++] = v;
    }

    /// <summary>Bit for bit: a value that changes by the least amount changes the key (and NaN never matches).</summary>
    public void Add(float v) => Add(float.IsNaN(v) ? ++nanSalt : BitConverter.SingleToInt32Bits(v));

    int nanSalt;

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(ReadOnlySpan<float> values)
    {
        for (int i = 0; i < values.Length; i++) Add(values[i]);
    }

    /// <summary>Ends the key and says what this frame does with the static scenery.</summary>
    public Use Decide()
    {
        var k = key.AsSpan(0, keyLength);
        Use use = Use.Draw;
        if (!failed && heldLength == keyLength && k.SequenceEqual(held.AsSpan(0, heldLength))) use = Use.Reuse;
        else if (!failed && lastLength == keyLength && k.SequenceEqual(last.AsSpan(0, lastLength))) use = Use.Capture;
        (key, last) = (last, key);
        lastLength = keyLength;
        if (use == Use.Capture)
        {
            if (held.Length < lastLength) held = new int[last.Length];
            last.AsSpan(0, lastLength).CopyTo(held);
            heldLength = lastLength;
        }
        lastUse = use;
        if (use == Use.Reuse) reuses++;
        if (use == Use.Capture) captures++;
        return use;
    }

    /// <summary>A frame that does not keep the picture: the next one that does starts afresh, and the picture's
    /// memory goes.</summary>
    public void Forget()
    {
        lastLength = heldLength = -1;
        lastUse = Use.Draw;
        Unload();
    }

    // ---- the picture

    /// <summary>Keeps what the picture being drawn (<paramref name="w"/> x <paramref name="h"/>) holds now, colour
    /// and depth. Copied from it, not drawn anew into a picture of our own: the GL may rasterise an edge of the window
    /// a shade differently from one of an off-screen picture, and the kept picture must be the frame's to the bit.
    /// False (and nothing is kept) when the GL can't give us one.</summary>
    public bool Capture(int w, int h)
    {
        if (!Ensure(w, h))
        {
            heldLength = -1;
            lastUse = Use.Draw;
            return false;
        }
        activeTexture(GL_TEXTURE0 + ColorUnit);
        bindTexture(GL_TEXTURE_2D, color);
        copyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, w, h);
        bindTexture(GL_TEXTURE_2D, depth);
        copyTexSubImage2D(GL_TEXTURE_2D, 0, 0, 0, 0, 0, w, h);
        bindTexture(GL_TEXTURE_2D, 0);
        activeTexture(GL_TEXTURE0);
        return true;
    }

    /// <summary>Puts the kept picture's colour over the whole picture being drawn, and its depth over the box
    /// <paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/> x <paramref name="h"/> (pixels from the bottom
    /// left; empty: none), where what moves will be drawn: outside it the depth is never read. Expects the scissor
    /// test off and leaves it off; leaves the depth test and write on, back-face culling on, texture unit 0 active
    /// and no program in use.</summary>
    public void Restore(int x, int y, int w, int h)
    {
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        activeTexture(GL_TEXTURE0 + ColorUnit);
        bindTexture(GL_TEXTURE_2D, color);
        activeTexture(GL_TEXTURE0 + DepthUnit);
        bindTexture(GL_TEXTURE_2D, depth);
        Rlgl.EnableVertexArray(vao);
        // the colour, depth untouched
        Rlgl.DisableDepthTest();
        Rlgl.EnableShader(colorPass.Id);
        Rlgl.DrawVertexArray(0, 3);
        if (w > 0 && h > 0)
        {
            // the depth, colour untouched; written only where the depth test is on, whatever it finds
            int func;
            getIntegerv(GL_DEPTH_FUNC, &func);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            depthFunc(GL_ALWAYS);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.EnableShader(depthPass.Id);
            Rlgl.DrawVertexArray(0, 3);
            Rlgl.DisableScissorTest();
            Rlgl.ColorMask(true, true, true, true);
            depthFunc((uint)func);
        }
        Rlgl.EnableDepthTest();
        Rlgl.DisableVertexArray();
        bindTexture(GL_TEXTURE_2D, 0);
        activeTexture(GL_TEXTURE0 + ColorUnit);
        bindTexture(GL_TEXTURE_2D, 0);
        activeTexture(GL_TEXTURE0);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    bool Ensure(int w, int h)
    {
        if (failed) return false;
        if (!loaded && !Load()) { failed = true; return false; }
        if (color != 0 && w == width && h == height) return true;
        FreePicture();
        fixed (uint* p = &color) genTextures(1, p);
        Texture(color, GL_RGBA8, GL_RGBA, GL_UNSIGNED_BYTE, w, h);
        fixed (uint* p = &depth) genTextures(1, p);
        Texture(depth, GL_DEPTH_COMPONENT24, GL_DEPTH_COMPONENT, GL_UNSIGNED_INT, w, h);
        width = w; height = h;
        return true;
    }

    void Texture(uint id, uint internalFormat, uint format, uint type, int w, int h)
    {
        activeTexture(GL_TEXTURE0 + ColorUnit);
        bindTexture(GL_TEXTURE_2D, id);
        texImage2D(GL_TEXTURE_2D, 0, (int)internalFormat, w, h, 0, format, type, null);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_NEAREST);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_NEAREST);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, (int)GL_CLAMP_TO_EDGE);
        texParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, (int)GL_CLAMP_TO_EDGE);
        bindTexture(GL_TEXTURE_2D, 0);
        activeTexture(GL_TEXTURE0);
    }

    bool Load()
    {
        loaded = true;
        if (GlProcs.Lookup() is not { } F) return false;
        genTextures = (delegate* unmanaged<int, uint*, void>)F("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)F("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
        copyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)F("glCopyTexSubImage2D");
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)F("glTexImage2D");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)F("glTexParameteri");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
        depthFunc = (delegate* unmanaged<uint, void>)F("glDepthFunc");
        activeTexture = (delegate* unmanaged<uint, void>)F("glActiveTexture");
        if (genTextures == null || deleteTextures == null || bindTexture == null || copyTexSubImage2D == null
            || texImage2D == null || texParameteri == null || getIntegerv == null || depthFunc == null
            || activeTexture == null)
            return false;
        colorPass = Pass(ColorFragment, "keptColor", ColorUnit);
        depthPass = Pass(DepthFragment, "keptDepth", DepthUnit);
        if (colorPass.Id == 0 || depthPass.Id == 0) return false;
        vao = Rlgl.LoadVertexArray();
        return vao != 0;
    }

    /// <summary>A put-back program reading its picture from <paramref name="unit"/> (Id 0: it did not compile).</summary>
    static Shader Pass(string fragment, string sampler, int unit)
    {
        var shader = Raylib.LoadShaderFromMemory(RestoreVertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return default;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(Raylib.GetShaderLocation(shader, sampler), &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.DisableShader();
        return shader;
    }

    void FreePicture()
    {
        if (color != 0) fixed (uint* p = &color) deleteTextures(1, p);
        if (depth != 0) fixed (uint* p = &depth) deleteTextures(1, p);
        color = depth = 0;
        width = height = 0;
    }

    void Unload()
    {
        if (deleteTextures != null) FreePicture();
    }

    public void Dispose()
    {
        Unload();
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
        foreach (var p in new[] { colorPass, depthPass })
            if (p.Id != 0 && p.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p);
        colorPass = depthPass = default;
    }
}
