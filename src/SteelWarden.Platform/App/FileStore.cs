using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SteelWarden.Platform.App;

/// <summary>What <see cref="FileStore.ReadSmall"/> found.</summary>
public enum SmallRead { Read, Missing, TooLarge, Failed }

/// <summary>The few file operations the game's save file needs: test, read, replace whole, join.</summary>
public static class FileStore
{
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    public static string Join(string directory, string fileName) => Path.Join(directory, fileName);

    /// <summary>Reads a whole small file into <paramref name="buffer"/> without allocating, and without an
    /// exception when the file is missing (the save file is read on every frame). <paramref name="length"/> is the
    /// number of bytes read; <paramref name="error"/> says what went wrong when the result is
    /// <see cref="SmallRead.Failed"/>.</summary>
    public static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out string? error)
        => ReadSmall(path, buffer, out length, out error, allowPosix: true);

    internal static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out string? error, bool allowPosix)
    {
        length = 0;
        error = null;
        if (string.IsNullOrEmpty(path)) return SmallRead.Missing;
        if (allowPosix && PosixRead.TryRead(path, buffer, out var result, out length, out int errno))
        {
            if (result == SmallRead.Failed) error = Marshal.GetPInvokeErrorMessage(errno);
            return result;
        }
        try
        {
            using SafeFileHandle h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(h);
            if (size > buffer.Length) return SmallRead.TooLarge;
            var into = buffer[..(int)size];
            while (length < into.Length)
            {
                int n = RandomAccess.Read(h, into[length..], length);
                if (n == 0) break;
                length += n;
            }
            return SmallRead.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return SmallRead.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return SmallRead.Failed;
        }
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
