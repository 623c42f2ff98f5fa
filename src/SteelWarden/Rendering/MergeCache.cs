using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace SteelWarden.Desktop.Rendering;

/// <summary>The static house's merged draws kept on disk, so the next load reads them instead of merging and baking
/// them again. An entry holds everything one merge group makes (its GPU chunks and the fixed lamps' light picture) and
/// is named by a hash of everything that group is made from: the program's and the platform's builds (so changed
/// merging code never reads an old entry), the group, whether it is lamp-lit, the fixed lamps, and every member's
/// mesh, placement, texture scale, triangle groups, tint and texture layer. An entry that is missing, cut short or
/// damaged is merged again and written anew; nothing here ever fails the game.</summary>
public static class MergeCache
{
    /// <summary>Where the entries are kept; null keeps none (tests, or no cache folder).</summary>
    public static string? directory;

    const uint Magic = 0x4D475753; // "SWGM"
    const int HeaderBytes = 4 + 32;

    static readonly string buildIds = typeof(MergeCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")
        + typeof(Mesh).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    static readonly byte[] builds = System.Text.Encoding.UTF8.GetBytes(buildIds);

    /// <summary>The folder of this build's entries (see <see cref="SteelWarden.Game.PaintCache.BuildFolder"/>).</summary>
    public static string BuildFolder { get; } = SteelWarden.Game.PaintCache.BuildsFolder(buildIds);

    /// <summary>A member of a merge group as the merge takes it.</summary>
    public readonly record struct Part(Mesh mesh, Matrix4x4 toWorld, Vector2 uvScale, int[]? triangleGroup, Color tint, int layer);

    /// <summary>A fixed lamp as it was baked.</summary>
    public readonly record struct Lamp(Vector3 position, Vector3 forward, Color color, float intensity, float range, float spotAngle, LightType type);

    /// <summary>What one merge group made: its chunks and, when some of its faces keep their light in a picture, that
    /// picture's texels (RGB floats, <see cref="LightAtlas.Width"/> wide, <paramref name="lightHeight"/> high).</summary>
    public readonly record struct Output(List<GeometryChunk> chunks, float[]? light, int lightHeight);

    /// <summary>The entry's name for one merge group.</summary>
    public static string Key(int group, bool bake, IReadOnlyList<Lamp> lamps, IReadOnlyList<Part> parts)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(builds);
        Add(h, group);
        Add(h, bake);
        if (bake) Add(h, (ReadOnlySpan<Lamp>)CollectionsMarshal.AsSpan(lamps as List<Lamp> ?? lamps.ToList()));
        Add(h, parts.Count);
        foreach (var p in parts)
        {
            var m = p.mesh;
            Add<Vector3>(h, m.vertices);
            Add<Vector3>(h, m.normals);
            Add<Vector2>(h, m.uv);
            Add<Color>(h, m.colors ?? Array.Empty<Color>());
            Add<int>(h, m.triangles);
            Add(h, p.toWorld);
            Add(h, p.uvScale);
            Add(h, p.triangleGroup is not null);
            Add<int>(h, p.triangleGroup ?? Array.Empty<int>());
            Add(h, p.tint);
            Add(h, p.layer);
        }
        return Convert.ToHexString(h.GetHashAndReset(), 0, 20);
    }

    static void Add<T>(IncrementalHash h, T value) where T : unmanaged
        => h.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    static void Add<T>(IncrementalHash h, ReadOnlySpan<T> values) where T : unmanaged
    {
        Add(h, values.Length);
        h.AppendData(MemoryMarshal.AsBytes(values));
    }

    static string PathOf(string key) => Path.Combine(directory!, key + ".merged");

    /// <summary>The group's output kept under <paramref name="key"/>, or null when there is none whole.</summary>
    public static Output? TryLoad(string key)
    {
        if (directory is null) return null;
        try
        {
            var path = PathOf(key);
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes || BitConverter.ToUInt32(bytes, 0) != Magic) return null;
            var body = bytes.AsSpan(HeaderBytes);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(body, hash);
            if (!hash.SequenceEqual(bytes.AsSpan(4, 32))) return null;
            return Read(body);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Keeps the group's output under <paramref name="key"/> (replacing what was there).</summary>
    public static void Store(string key, Output output)
    {
        if (directory is null) return;
        try
        {
            Directory.CreateDirectory(directory);
            var body = new MemoryStream();
            using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(output.chunks.Count);
                foreach (var c in output.chunks)
                {
                    Write(w, c.vertices);
                    Write(w, c.indices);
                    Write(w, new[] { c.min, c.max });
                }
                w.Write(output.light is not null);
                if (output.light is not null)
                {
                    w.Write(output.lightHeight);
                    Write(w, output.light);
                }
            }
            var bytes = new byte[HeaderBytes + body.Length];
            BitConverter.TryWriteBytes(bytes.AsSpan(0), Magic);
            body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes.AsSpan(HeaderBytes));
            SHA256.HashData(bytes.AsSpan(HeaderBytes), bytes.AsSpan(4, 32));
            // written aside and moved into place, so a reader never sees half an entry
            var path = PathOf(key);
            var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // merged again next time
        }
    }

    static void Write<T>(BinaryWriter w, T[] values) where T : unmanaged
    {
        w.Write(values.Length);
        w.Write(MemoryMarshal.AsBytes(values.AsSpan()));
    }

    /// <summary>The body as <see cref="Store"/> wrote it, or null where it does not add up.</summary>
    static Output? Read(ReadOnlySpan<byte> body)
    {
        int at = 0;
        if (!Int(body, ref at, out int count) || count < 0) return null;
        var chunks = new List<GeometryChunk>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            var vertices = ReadArray<GpuVertex>(body, ref at);
            var indices = ReadArray<ushort>(body, ref at);
            var bounds = ReadArray<Vector3>(body, ref at);
            if (vertices is null || indices is null || bounds is not { Length: 2 } || indices.Length % 3 != 0) return null;
            foreach (var k in indices) if (k >= vertices.Length) return null;
            chunks.Add(new GeometryChunk { vertices = vertices, indices = indices, min = bounds[0], max = bounds[1] });
        }
        if (at >= body.Length) return null;
        bool hasLight = body[at++] != 0;
        float[]? light = null;
        int height = 0;
        if (hasLight)
        {
            if (!Int(body, ref at, out height) || height <= 0) return null;
            light = ReadArray<float>(body, ref at);
            if (light is null || light.Length != LightAtlas.Width * height * 3) return null;
        }
        return at == body.Length ? new Output(chunks, light, height) : null;
    }

    static bool Int(ReadOnlySpan<byte> body, ref int at, out int value)
    {
        value = 0;
        if (at + 4 > body.Length) return false;
        value = BitConverter.ToInt32(body[at..]);
        at += 4;
        return true;
    }

    static T[]? ReadArray<T>(ReadOnlySpan<byte> body, ref int at) where T : unmanaged
    {
        if (!Int(body, ref at, out int n) || n < 0) return null;
        long bytes = (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        if (at + bytes > body.Length) return null;
        var a = new T[n];
        body.Slice(at, (int)bytes).CopyTo(MemoryMarshal.AsBytes(a.AsSpan()));
        at += (int)bytes;
        return a;
    }
}
