using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SteelWarden.Platform.App;

/// <summary>The few file operations the game's save file needs: test, read, replace whole, join.</summary>
public static class FileStore
{
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    public static string Join(string directory, string fileName) => Path.Join(directory, fileName);

    /// <summary>Reads a whole small file into <paramref name="buffer"/> without allocating, and without an
    /// exception when the file is missing (the save file is read on every frame). <paramref name="length"/> is the
    /// number of bytes read; <paramref name="error"/> says what went wrong when the result is
    /// <see cref="SmallRead.Failed"/>. The read never blocks on a named pipe and never follows a link.</summary>
    public static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out string? error)
        => ReadSmall(path, buffer, out length, out _, out error, allowPosix: true);

    /// <param name="size">The file's length when it is <see cref="SmallRead.TooLarge"/> for the buffer (at least
    /// one more byte than the buffer holds), so that the caller can read it again into a larger one.</param>
    public static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out long size, out string? error)
        => ReadSmall(path, buffer, out length, out size, out error, allowPosix: true);

    internal static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out string? error, bool allowPosix)
        => ReadSmall(path, buffer, out length, out _, out error, allowPosix);

    /// <summary>Tests put an I/O error here (given a path, the error's text, or null to read the file): a failing disk or
    /// a file the user can't read, which a test running as root can't make with permissions.</summary>
    [ThreadStatic] internal static Func<string, string?>? readFault;

    internal static SmallRead ReadSmall(string path, Span<byte> buffer, out int length, out long size, out string? error,
        bool allowPosix)
    {
        length = 0;
        size = 0;
        error = null;
        if (string.IsNullOrEmpty(path)) return SmallRead.Missing;
        if (readFault?.Invoke(path) is string fault) { error = fault; return SmallRead.Failed; }
        if (allowPosix && PosixRead.TryRead(path, buffer, out var result, out length, out size, out int errno))
        {
            if (result == SmallRead.Failed) error = Marshal.GetPInvokeErrorMessage(errno);
            return result;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && (info.LinkTarget is not null || (info.Attributes & FileAttributes.Device) != 0))
                return SmallRead.NotRegular;
            using SafeFileHandle h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            size = RandomAccess.GetLength(h);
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

    /// <summary>The start of the name of every temporary file that <see cref="ReplaceAtomically"/> writes beside
    /// <paramref name="path"/>; each writer adds its own process id and a random part.</summary>
    public static string TempPrefixFor(string path) => path + ".tmp-";

    /// <summary>Replaces the whole file at <paramref name="path"/> with <paramref name="content"/> so that the file
    /// is always either the old one or the new one, whole, whatever moment a crash or a power cut comes, and
    /// whatever another copy of the game writes at the same time: the bytes go to a temporary file of this
    /// writer's own in the same folder (created new, never opened if it is there already), are flushed to the
    /// disk, and the temporary file then takes the old one's place in a single rename, after which the folder is
    /// flushed too. Creates the folder when it is missing. When the write fails (disk full, no permission) the old
    /// file stays, the temporary file is removed (only this writer's own) and the error is thrown on.</summary>
    /// <param name="beforeRename">Runs once the temporary file is written and flushed, before the rename
    /// (tests throw here to stand for a crash at that moment).</param>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> content, Action<string>? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = $"{TempPrefixFor(full)}{Environment.ProcessId}-{System.Random.Shared.NextInt64():x16}";
        bool created = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                created = true;
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            created = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (created)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        if (!string.IsNullOrEmpty(dir) && PosixWrite.available)
        {
            // the new file is whole on the disk; without this its name could still be the old one's after a power cut
            try { PosixWrite.SyncDirectory(dir); }
            catch (Exception ex) when (ex is IOException or DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, never replacing a file that is already at
    /// <paramref name="to"/>: false when there is one (then nothing changes). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the rename fails for another reason.</summary>
    public static bool MoveNoReplace(string from, string to)
    {
        if (PosixWrite.available)
        {
            try { return PosixWrite.RenameNoReplace(from, to); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Path.Exists(to)) return false;
        File.Move(from, to, overwrite: false);
        return true;
    }

    /// <summary>Removes temporary files of <see cref="ReplaceAtomically"/> beside <paramref name="path"/> that are
    /// older than <paramref name="age"/>: a writer holds its own for a few milliseconds, so one that old was left
    /// by a copy of the game that was killed mid-save. Gives how many went; errors are skipped.</summary>
    public static int RemoveStaleTemporaries(string path, TimeSpan age)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return 0;
        string prefix = Path.GetFileName(TempPrefixFor(full));
        int removed = 0;
        try
        {
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles(prefix + "*"))
            {
                try
                {
                    if (DateTime.UtcNow - f.LastWriteTimeUtc < age) continue;
                    f.Delete();
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
