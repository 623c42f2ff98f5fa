using System.Numerics;
using Raylib_cs;

namespace SteelWarden.Desktop.Rendering;

/// <summary>Counts the fragments of the 3D pass, three ways, on one frame in <see cref="CountEvery"/> (the view
/// benchmark; off unless asked for):
/// <list type="bullet">
/// <item><see cref="covered"/>: every pixel that every draw of the pass covers, before the depth test (the depth
/// complexity). The pass's draws are noted as they go out and drawn again after it with a shader that writes nothing,
/// the depth test off and no colour or depth written, inside a samples-passed query: exact, whatever the triangles'
/// size.</item>
/// <item><see cref="passed"/>: the fragments of the pass itself that pass the depth test (those a GPU with an early
/// depth test would shade), through a samples-passed query around the pass.</item>
/// <item><see cref="blocks"/>: the GL's own count of fragment shader invocations, where it has one. A software GL
/// rasterising in 4x4 blocks counts a whole block for each block a triangle touches, before the depth test, so small
/// and thin triangles inflate it, the more so the smaller the picture.</item>
/// </list>
/// A query is read back frames later, when the GL says it is ready, so counting never stalls the frame; the
/// replay costs one more pass of the counted frames' triangles through a shader that does nothing.</summary>
sealed unsafe class FragmentCounter : IDisposable
{
    const uint GL_FRAGMENT_SHADER_INVOCATIONS = 0x82F4, GL_SAMPLES_PASSED = 0x8914;
    const uint GL_QUERY_RESULT = 0x8866, GL_QUERY_RESULT_AVAILABLE = 0x8867;
    const uint GL_CULL_FACE = 0x0B44, GL_CULL_FACE_MODE = 0x0B45, GL_SCISSOR_TEST = 0x0C11, GL_SCISSOR_BOX = 0x0C10;
    const uint GL_DEPTH_TEST = 0x0B71;

    /// <summary>The renderer counts one frame in this many.</summary>
    public const int CountEvery = 8;

    delegate* unmanaged<int, uint*, void> genQueries;
    delegate* unmanaged<int, uint*, void> deleteQueries;
    delegate* unmanaged<uint, uint, void> beginQuery;
    delegate* unmanaged<uint, void> endQuery;
    delegate* unmanaged<uint, uint, ulong*, void> getQueryObjectui64;
    delegate* unmanaged<uint> getError;
    delegate* unmanaged<uint, int, float*, void> getUniformfv;
    delegate* unmanaged<uint, int*, void> getIntegerv;
    delegate* unmanaged<uint, byte> isEnabled;
    delegate* unmanaged<uint, void> enable, disable, cullFace;
    delegate* unmanaged<int, int, int, int, void> scissor;
    delegate* unmanaged<int, int, byte, float*, void> uniformMatrix4fv;

    /// <summary>A frame's three queries: blocks (0 when the GL has no invocation count), passed, covered.</summary>
    const int Slots = 4;
    readonly uint[] ids = new uint[Slots * 3];
    readonly bool[] pending = new bool[Slots];
    int next;
    bool open, hasInvocations;

    /// <summary>A draw of the pass, as the GL had it when it went out.</summary>
    struct Noted
    {
        public uint vao;
        public int indexCount;
        public Matrix4x4 model; // as the GL stores it (columns first)
        public bool cull, scissor;
        public int cullMode, sx, sy, sw, sh;
    }
    Noted[] noted = new Noted[256];
    int notedCount;

    Shader replay;
    int replayModel = -1, replayViewProj = -1;

    /// <summary>Whether the GL gave us queries at all.</summary>
    public bool available { get; }
    /// <summary>While the pass being counted goes out: note each draw (<see cref="Note"/>).</summary>
    public bool noting => open;
    /// <summary>The most recent counts read back; -1 before the first (and <see cref="blocks"/> where the GL has no
    /// invocation count).</summary>
    public long covered { get; private set; } = -1;
    public long passed { get; private set; } = -1;
    public long blocks { get; private set; } = -1;

    public FragmentCounter()
    {
        try
        {
            if (GlProcs.Lookup() is not { } F) return;
            genQueries = (delegate* unmanaged<int, uint*, void>)F("glGenQueries");
            deleteQueries = (delegate* unmanaged<int, uint*, void>)F("glDeleteQueries");
            beginQuery = (delegate* unmanaged<uint, uint, void>)F("glBeginQuery");
            endQuery = (delegate* unmanaged<uint, void>)F("glEndQuery");
            getQueryObjectui64 = (delegate* unmanaged<uint, uint, ulong*, void>)F("glGetQueryObjectui64v");
            getError = (delegate* unmanaged<uint>)F("glGetError");
            getUniformfv = (delegate* unmanaged<uint, int, float*, void>)F("glGetUniformfv");
            getIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
            isEnabled = (delegate* unmanaged<uint, byte>)F("glIsEnabled");
            enable = (delegate* unmanaged<uint, void>)F("glEnable");
            disable = (delegate* unmanaged<uint, void>)F("glDisable");
            cullFace = (delegate* unmanaged<uint, void>)F("glCullFace");
            scissor = (delegate* unmanaged<int, int, int, int, void>)F("glScissor");
            uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)F("glUniformMatrix4fv");
            if (genQueries == null || beginQuery == null || endQuery == null || getQueryObjectui64 == null || getError == null
                || getUniformfv == null || getIntegerv == null || isEnabled == null || enable == null || disable == null
                || cullFace == null || scissor == null || uniformMatrix4fv == null) return;
            fixed (uint* p = ids) genQueries(ids.Length, p);
            while (getError() != 0) { }
            beginQuery(GL_FRAGMENT_SHADER_INVOCATIONS, ids[0]);
            hasInvocations = getError() == 0;
            if (hasInvocations)
            {
                endQuery(GL_FRAGMENT_SHADER_INVOCATIONS);
                hasInvocations = getError() == 0;
                ulong r;
                if (hasInvocations) getQueryObjectui64(ids[0], GL_QUERY_RESULT, &r);
            }
            while (getError() != 0) { }
            replay = Raylib.LoadShaderFromMemory(ReplayVertex, ReplayFragment);
            if (!Raylib.IsShaderValid(replay) || replay.Id == Rlgl.GetShaderIdDefault()) return;
            replayModel = Raylib.GetShaderLocation(replay, "matModel");
            replayViewProj = Raylib.GetShaderLocation(replay, "matViewProj");
            available = true;
        }
        catch (Exception) { available = false; }
    }

    /// <summary>The replay's shader: the lit shader's position, and nothing else.</summary>
    const string ReplayVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        void main() { gl_Position = matViewProj * (matModel * vec4(vertexPosition, 1.0)); }
        """;

    const string ReplayFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Starts counting the pass, unless every frame's queries are still in flight.</summary>
    public void Begin()
    {
        if (!available || open) return;
        Poll();
        if (pending[next]) return;
        if (hasInvocations) beginQuery(GL_FRAGMENT_SHADER_INVOCATIONS, ids[next * 3]);
        beginQuery(GL_SAMPLES_PASSED, ids[next * 3 + 1]);
        notedCount = 0;
        wholePictures[next] = 0;
        open = true;
    }

    /// <summary>Fragments of passes over the whole picture that are not drawn again (the kept picture of the static
    /// scenery put back): each covers every pixel once.</summary>
    readonly long[] wholePictures = new long[Slots];

    /// <summary>Notes a pass that covers all <paramref name="pixels"/> of the picture once.</summary>
    public void NoteWholePicture(long pixels)
    {
        if (open) wholePictures[next] += pixels;
    }

    /// <summary>Notes a draw of the pass: its vertex array, its index count, and the model matrix, face culling and
    /// scissor box the GL has for it (the program in use is <paramref name="program"/>, its model matrix at
    /// <paramref name="modelLocation"/>).</summary>
    public void Note(uint vao, int indexCount, uint program, int modelLocation)
    {
        if (!open) return;
        if (notedCount == noted.Length) Array.Resize(ref noted, noted.Length * 2);
        ref var n = ref noted[notedCount++];
        n.vao = vao;
        n.indexCount = indexCount;
        if (modelLocation >= 0) fixed (Matrix4x4* m = &n.model) getUniformfv(program, modelLocation, (float*)m);
        else n.model = Matrix4x4.Identity;
        n.cull = isEnabled(GL_CULL_FACE) != 0;
        int mode;
        getIntegerv(GL_CULL_FACE_MODE, &mode);
        n.cullMode = mode;
        n.scissor = isEnabled(GL_SCISSOR_TEST) != 0;
        int* box = stackalloc int[4];
        getIntegerv(GL_SCISSOR_BOX, box);
        n.sx = box[0]; n.sy = box[1]; n.sw = box[2]; n.sh = box[3];
    }

    /// <summary>Ends the pass's queries and draws the noted draws again to count what they cover
    /// (<paramref name="viewProj"/>: the pass's view and projection as the lit shader is given them, in the GL's
    /// order). The GL state the
    /// replay touches is put back as it was.</summary>
    public void End(in Matrix4x4 viewProj)
    {
        if (!open) return;
        endQuery(GL_SAMPLES_PASSED);
        if (hasInvocations) endQuery(GL_FRAGMENT_SHADER_INVOCATIONS);
        open = false;

        bool depth = isEnabled(GL_DEPTH_TEST) != 0, cull = isEnabled(GL_CULL_FACE) != 0, clip = isEnabled(GL_SCISSOR_TEST) != 0;
        int mode;
        getIntegerv(GL_CULL_FACE_MODE, &mode);
        int* box = stackalloc int[4];
        getIntegerv(GL_SCISSOR_BOX, box);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(replay.Id);
        var vp = viewProj;
        Rlgl.SetUniformMatrix(replayViewProj, vp);
        disable(GL_DEPTH_TEST);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableDepthMask();
        beginQuery(GL_SAMPLES_PASSED, ids[next * 3 + 2]);
        for (int i = 0; i < notedCount; i++)
        {
            ref var n = ref noted[i];
            fixed (Matrix4x4* m = &n.model) uniformMatrix4fv(replayModel, 1, 0, (float*)m);
            if (n.cull) { enable(GL_CULL_FACE); cullFace((uint)n.cullMode); }
            else disable(GL_CULL_FACE);
            if (n.scissor) { enable(GL_SCISSOR_TEST); scissor(n.sx, n.sy, n.sw, n.sh); }
            else disable(GL_SCISSOR_TEST);
            Rlgl.EnableVertexArray(n.vao);
            Rlgl.DrawVertexArrayElements(0, n.indexCount, null);
        }
        endQuery(GL_SAMPLES_PASSED);
        pending[next] = true;
        next = (next + 1) % Slots;

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        if (depth) enable(GL_DEPTH_TEST); else disable(GL_DEPTH_TEST);
        if (cull) enable(GL_CULL_FACE); else disable(GL_CULL_FACE);
        cullFace((uint)mode);
        if (clip) enable(GL_SCISSOR_TEST); else disable(GL_SCISSOR_TEST);
        scissor(box[0], box[1], box[2], box[3]);
    }

    /// <summary>Reads back the frames' queries the GL has finished.</summary>
    void Poll()
    {
        for (int k = 1; k <= Slots; k++)
        {
            int s = (next + k) % Slots;
            if (!pending[s]) continue;
            ulong ready = 0;
            getQueryObjectui64(ids[s * 3 + 2], GL_QUERY_RESULT_AVAILABLE, &ready);
            if (ready == 0) continue;
            ulong r = 0;
            getQueryObjectui64(ids[s * 3 + 2], GL_QUERY_RESULT, &r);
            covered = (long)r + wholePictures[s];
            getQueryObjectui64(ids[s * 3 + 1], GL_QUERY_RESULT, &r);
            passed = (long)r;
            if (hasInvocations)
            {
                getQueryObjectui64(ids[s * 3], GL_QUERY_RESULT, &r);
                blocks = (long)r;
            }
            pending[s] = false;
        }
    }

    public void Dispose()
    {
        if (available && deleteQueries != null) fixed (uint* p = ids) deleteQueries(ids.Length, p);
        if (available) Raylib.UnloadShader(replay);
    }
}
