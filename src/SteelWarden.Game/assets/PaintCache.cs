using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace SteelWarden.Game;

/// <summary>Pictures painted in code, kept on disk so the next start reads them instead of painting them again. An
/// entry's name is a hash of everything the picture comes from: the game's and the platform's builds (so a changed
/// painter never reads an old picture), the picture's name and size, the painting function and every value it
/// captured. An entry that is missing, cut short, damaged or of another size is painted again and written anew; a
/// painter whose captured values cannot be written down is simply painted. Nothing here ever fails the game.</summary>
public static class PaintCache
{
    /// <summary>Where the pictures are kept; null keeps none (tests, or no cache folder).</summary>
    public static string? directory;

    const uint Magic = 0x58545753; // "SWTX"
    const int HeaderBytes = 12 + 32;

    static readonly string builds = Mvid(typeof(PaintCache)) + Mvid(typeof(Texture2D));

    /// <summary>The folder of this build's entries inside the cache's own folder: each build keeps its entries apart,
    /// so those of builds no longer run can be cleared away whole (<see cref="SweepOtherBuilds"/>).</summary>
    public static string BuildFolder { get; } = BuildsFolder(builds);

    /// <summary>A folder name for a set of builds (a short hash of their identities).</summary>
    public static string BuildsFolder(string identities)
        => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identities)), 0, 8);

    /// <summary>Removes from <paramref name="parent"/> the entry folders of other builds, and loose files, that have
    /// not been written for <paramref name="unused"/>: what a build no longer run left behind. The folder
    /// <paramref name="keep"/> stays. Anything that cannot be removed stays too; this never fails.</summary>
    public static void SweepOtherBuilds(string parent, string keep, TimeSpan unused)
    {
        try
        {
            if (!Directory.Exists(parent)) return;
            var before = DateTime.UtcNow - unused;
            foreach (var d in Directory.EnumerateDirectories(parent))
            {
                if (Path.GetFileName(d) == keep || Directory.GetLastWriteTimeUtc(d) > before) continue;
                try { Directory.Delete(d, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            foreach (var f in Directory.EnumerateFiles(parent))
            {
                if (File.GetLastWriteTimeUtc(f) > before) continue;
                try { File.Delete(f); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // cleared another time
        }
    }

    static string Mvid(Type t) => t.Assembly.ManifestModule.ModuleVersionId.ToString("N");

    static long paintedCount, readCount, paintTicks, readTicks;

    /// <summary>How many pictures were painted and how many read from the cache so far, and the time each took
    /// (summed over the threads that did it).</summary>
    public static string Summary()
        => string.Create(CultureInfo.InvariantCulture,
            $"{Interlocked.Read(ref paintedCount)} painted in {Ms(ref paintTicks):F0} ms, {Interlocked.Read(ref readCount)} read from the cache in {Ms(ref readTicks):F0} ms");

    static double Ms(ref long ticks) => Interlocked.Read(ref ticks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Fills <paramref name="t"/> from the cache, or with <paramref name="paint"/> (and keeps the result).</summary>
    public static void PaintInto(Texture2D t, Delegate painter, Action<Texture2D> paint)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        string? key = directory is null ? null : Key(t.name, t.width, t.height, painter);
        if (key is not null && TryLoad(key, t))
        {
            Interlocked.Increment(ref readCount);
            Interlocked.Add(ref readTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            return;
        }
        paint(t);
        if (key is not null) Store(key, t);
        Interlocked.Increment(ref paintedCount);
        Interlocked.Add(ref paintTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>The entry's name for a picture, or null when the painter holds values that cannot be written down.</summary>
    public static string? Key(string name, int width, int height, Delegate painter)
    {
        var sb = new StringBuilder(256);
        sb.Append(builds).Append('|').Append(name).Append('|').Append(width).Append('x').Append(height).Append('|');
        if (!Write(sb, painter, 0)) return null;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    static bool Write(StringBuilder sb, object? o, int depth)
    {
        if (depth > 8) return false;
        switch (o)
        {
            case null: sb.Append('~'); return true;
            case float f: sb.Append(BitConverter.SingleToInt32Bits(f)).Append('f'); return true;
            case double d: sb.Append(BitConverter.DoubleToInt64Bits(d)).Append('d'); return true;
            case string s: sb.Append(s.Length).Append(':').Append(s); return true;
            case Enum e: sb.Append(e.GetType().FullName).Append('.').Append(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return true;
            case IConvertible c when o.GetType().IsPrimitive: sb.Append(c.ToString(CultureInfo.InvariantCulture)).Append(';'); return true;
            case Delegate del:
                var m = del.Method;
                sb.Append(m.DeclaringType?.FullName).Append("::").Append(m.Name).Append('#').Append(m.MetadataToken).Append('(');
                if (!Write(sb, del.Target, depth + 1)) return false;
                sb.Append(')');
                return true;
            case Array a when a.GetType().GetElementType() is { IsPrimitive: true } || a is Color[] || a is float[]:
                sb.Append('[');
                foreach (var x in a) if (!Write(sb, x, depth + 1)) return false;
                sb.Append(']');
                return true;
        }
        var type = o.GetType();
        // a struct of values (colours, vectors) or the compiler's class of a lambda's captured variables
        bool closure = type.IsDefined(typeof(CompilerGeneratedAttribute), false);
        if (!type.IsValueType && !closure) return false;
        sb.Append(type.FullName).Append('{');
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            sb.Append(field.Name).Append('=');
            if (!Write(sb, field.GetValue(o), depth + 1)) return false;
        }
        sb.Append('}');
        return true;
    }

    static string PathOf(string key) => Path.Combine(directory!, key[..40] + ".rgba");

    static bool TryLoad(string key, Texture2D t)
    {
        try
        {
            var path = PathOf(key);
            if (!File.Exists(path)) return false;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != HeaderBytes + t.pixels.Length) return false;
            if (BitConverter.ToUInt32(bytes, 0) != Magic || BitConverter.ToInt32(bytes, 4) != t.width || BitConverter.ToInt32(bytes, 8) != t.height)
                return false;
            var body = bytes.AsSpan(HeaderBytes);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(body, hash);
            if (!hash.SequenceEqual(bytes.AsSpan(12, 32))) return false;
            body.CopyTo(t.pixels);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static void Store(string key, Texture2D t)
    {
        try
        {
            Directory.CreateDirectory(directory!);
            var bytes = new byte[HeaderBytes + t.pixels.Length];
            BitConverter.TryWriteBytes(bytes.AsSpan(0), Magic);
            BitConverter.TryWriteBytes(bytes.AsSpan(4), t.width);
            BitConverter.TryWriteBytes(bytes.AsSpan(8), t.height);
            SHA256.HashData(t.pixels, bytes.AsSpan(12, 32));
            t.pixels.CopyTo(bytes, HeaderBytes);
            // written aside and moved into place, so a reader never sees half an entry
            var path = PathOf(key);
            var temp = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the picture is painted again next time
        }
    }
}
