namespace SteelWarden.Desktop.Rendering;

/// <summary>Counts the fragments the 3D pass shades, through the GL's pipeline statistics query (fragment shader
/// invocations) where the driver has it, else the samples that pass the depth test. A query is read back frames
/// later, when the GPU says it is ready, so counting never stalls the frame. Off unless asked for (the view benchmark),
/// and then on one frame in <see cref="CountEvery"/>.</summary>
sealed unsafe class FragmentCounter : IDisposable
{
    const uint GL_FRAGMENT_SHADER_INVOCATIONS = 0x82F4, GL_SAMPLES_PASSED = 0x8914;
    /// <summary>The renderer counts one frame in this many.</summary>
    public const int CountEvery = 8;
    const uint GL_QUERY_RESULT = 0x8866, GL_QUERY_RESULT_AVAILABLE = 0x8867;

    delegate* unmanaged<int, uint*, void> genQueries;
    delegate* unmanaged<int, uint*, void> deleteQueries;
    delegate* unmanaged<uint, uint, void> beginQuery;
    delegate* unmanaged<uint, void> endQuery;
    delegate* unmanaged<uint, uint, ulong*, void> getQueryObjectui64;
    delegate* unmanaged<uint> getError;

    readonly uint[] ids = new uint[4];
    readonly bool[] pending = new bool[4];
    int next;
    bool open;
    uint target;

    /// <summary>Whether the GL gave us queries at all.</summary>
    public bool available { get; }
    /// <summary>True when the counts are fragment shader invocations (shaded fragments, overdraw included).</summary>
    public bool countsInvocations => target == GL_FRAGMENT_SHADER_INVOCATIONS;
    /// <summary>The most recent count read back; -1 before the first.</summary>
    public long last { get; private set; } = -1;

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
            if (genQueries == null || beginQuery == null || endQuery == null || getQueryObjectui64 == null || getError == null) return;
            fixed (uint* p = ids) genQueries(ids.Length, p);
            while (getError() != 0) { }
            target = GL_FRAGMENT_SHADER_INVOCATIONS;
            beginQuery(target, ids[0]);
            bool ok = getError() == 0;
            if (ok) endQuery(target);
            if (!ok || getError() != 0)
            {
                target = GL_SAMPLES_PASSED;
                while (getError() != 0) { }
            }
            else
            {
                ulong r;
                getQueryObjectui64(ids[0], GL_QUERY_RESULT, &r);
            }
            available = true;
        }
        catch (Exception) { available = false; }
    }

    /// <summary>Starts counting, unless every query is still in flight.</summary>
    public void Begin()
    {
        if (!available || open) return;
        Poll();
        if (pending[next]) return;
        beginQuery(target, ids[next]);
        open = true;
    }

    public void End()
    {
        if (!open) return;
        endQuery(target);
        pending[next] = true;
        next = (next + 1) % ids.Length;
        open = false;
    }

    /// <summary>Reads back the queries the GPU has finished.</summary>
    void Poll()
    {
        for (int k = 1; k <= ids.Length; k++)
        {
            int i = (next + k) % ids.Length;
            if (!pending[i]) continue;
            ulong ready = 0;
            getQueryObjectui64(ids[i], GL_QUERY_RESULT_AVAILABLE, &ready);
            if (ready == 0) continue;
            ulong r = 0;
            getQueryObjectui64(ids[i], GL_QUERY_RESULT, &r);
            last = (long)r;
            pending[i] = false;
        }
    }

    public void Dispose()
    {
        if (available && deleteQueries != null) fixed (uint* p = ids) deleteQueries(ids.Length, p);
    }
}
