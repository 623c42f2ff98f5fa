using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;

namespace SteelWarden.Platform.App;

/// <summary>The two system calls the managed file API has no way to ask for: a rename that never replaces what is
/// already at the new name, and a flush of a folder's entries to the disk (so that a rename outlives a power cut).
/// </summary>
internal static unsafe partial class PosixWrite
{
    const int AT_FDCWD = -100, RENAME_NOREPLACE = 1;
    const int O_RDONLY = 0, O_CLOEXEC = 0x80000;
    const int EINTR = 4, EEXIST = 17, EINVAL = 22, ENOSYS = 38, ENOTSUP = 95;

    static readonly int O_DIRECTORY = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm
        ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static partial int RenameAt2(int olddirfd, byte* oldpath, int newdirfd, byte* newpath, uint flags);
    [LibraryImport("libc", EntryPoint = "link", SetLastError = true)]
    private static partial int Link(byte* oldpath, byte* newpath);
    [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static partial int Unlink(byte* path);
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags);
    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);
    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    internal static bool available => OperatingSystem.IsLinux();

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> unless something is there already
    /// (then false, and both stay as they are). Where the file system has no such rename, a hard link to the new
    /// name and the removal of the old one do the same. Throws <see cref="IOException"/> on other errors.</summary>
    internal static bool RenameNoReplace(string from, string to)
    {
        byte[] a = CString(from), b = CString(to);
        fixed (byte* pa = a)
        fixed (byte* pb = b)
        {
            int r;
            do r = RenameAt2(AT_FDCWD, pa, AT_FDCWD, pb, RENAME_NOREPLACE);
            while (r != 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (r == 0) return true;
            int e = Marshal.GetLastPInvokeError();
            if (e == EEXIST) return false;
            if (e is not (EINVAL or ENOSYS or ENOTSUP)) throw Error(e, from, to);

            if (Link(pa, pb) != 0)
            {
                e = Marshal.GetLastPInvokeError();
                if (e == EEXIST) return false;
                throw Error(e, from, to);
            }
            if (Unlink(pa) != 0) throw Error(Marshal.GetLastPInvokeError(), from, to);
            return true;
        }
    }

    /// <summary>Writes the entries of the folder <paramref name="directory"/> to the disk. Throws
    /// <see cref="IOException"/> when that fails.</summary>
    internal static void SyncDirectory(string directory)
    {
        byte[] d = CString(directory);
        int fd;
        fixed (byte* p = d)
        {
            do fd = Open(p, O_RDONLY | O_CLOEXEC | O_DIRECTORY); while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        }
        if (fd < 0) throw new IOException($"cannot open the folder to flush it: {Message(Marshal.GetLastPInvokeError())}");
        try
        {
            if (Fsync(fd) != 0)
            {
                int e = Marshal.GetLastPInvokeError();
                if (e != EINVAL) throw new IOException($"cannot flush the folder: {Message(e)}"); // EINVAL: no flush here
            }
        }
        finally { Close(fd); }
    }

    static byte[] CString(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    static IOException Error(int errno, string from, string to) =>
        new($"cannot rename '{from}' to '{to}': {Message(errno)}", errno);
}
