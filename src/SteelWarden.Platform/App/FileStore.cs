using Microsoft.Win32.SafeHandles;

namespace SteelWarden.Platform;

/// <summary>The few file operations the game's save file needs: test, read, replace whole, join.</summary>
public static class FileStore
{
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    public static string Join(string directory, string fileName) => Path.Join(directory, fileName);

    /// <summary>Reads a whole small file into <paramref name="buffer"/> without allocating a byte array.
    /// Gives the number of bytes read, or -1 when the file is longer than the buffer.</summary>
    public static int ReadSmall(string path, Span<byte> buffer)
    {
        using SafeFileHandle h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long length = RandomAccess.GetLength(h);
        if (length > buffer.Length) return -1;
        var into = buffer[..(int)length];
        int total = 0;
        while (total < into.Length)
        {
            int n = RandomAccess.Read(h, into[total..], total);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>The temporary file that <see cref="ReplaceAtomically"/> writes beside <paramref name="path"/>.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Replaces the whole file at <paramref name="path"/> with <paramref name="content"/> so that the file
    /// is always either the old one or the new one, whole, whatever moment a crash or a power cut comes:
    /// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file
    /// then takes the old one's place in a single rename. Creates the folder when it is missing. When the write
    /// fails (disk full, no permission) the old file stays and the error is thrown on.</summary>
    /// <param name="beforeRename">Runs once the temporary file is written and flushed, before the rename
    /// (tests throw here to stand for a crash at that moment).</param>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> content, Action<string>? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = TempPathFor(full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
