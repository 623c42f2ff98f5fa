using System;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;

namespace SteelWarden.Platform.App;

/// <summary>Reads a small file with the three plain system calls open, read and close. The managed file API
/// also takes a lock and queries the length on every open, which doubles the cost of the save file's
/// every-frame read; a missing file is an error number here, not an exception.</summary>
internal static unsafe partial class PosixRead
{
    const int O_RDONLY = 0, O_CLOEXEC = 0x80000, ENOENT = 2, EINTR = 4, ENOTDIR = 20;

    static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags);
    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint ReadFd(int fd, byte* buffer, nint count);
    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>False when the C library cannot be called here (the caller uses the managed API instead).</summary>
    internal static bool TryRead(string path, Span<byte> buffer, out SmallRead result, out int length, out int errno)
    {
        result = Read(path, buffer, out length, out errno);
        return !unavailable;
    }

    static SmallRead Read(string path, Span<byte> buffer, out int length, out int errno)
    {
        length = 0;
        errno = 0;
        if (unavailable) return SmallRead.Failed;
        int max = Encoding.UTF8.GetMaxByteCount(path.Length) + 1;
        Span<byte> name = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int used = Encoding.UTF8.GetBytes(path, name);
        if (name[..used].Contains((byte)0)) { errno = ENOENT; return SmallRead.Missing; }
        name[used] = 0;
        // one byte more than the buffer holds tells a file that is too long from one that fills it exactly
        Span<byte> spare = stackalloc byte[1];
        try
        {
            int fd;
            fixed (byte* p = name)
            {
                do fd = Open(p, O_RDONLY | O_CLOEXEC); while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            }
            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return errno is ENOENT or ENOTDIR ? SmallRead.Missing : SmallRead.Failed;
            }
            try
            {
                fixed (byte* b = buffer)
                fixed (byte* s = spare)
                {
                    while (true)
                    {
                        bool full = length == buffer.Length;
                        nint n = full ? ReadFd(fd, s, 1) : ReadFd(fd, b + length, buffer.Length - length);
                        if (n < 0)
                        {
                            int e = Marshal.GetLastPInvokeError();
                            if (e == EINTR) continue;
                            errno = e;
                            return SmallRead.Failed;
                        }
                        if (n == 0) return SmallRead.Read;
                        if (full) return SmallRead.TooLarge;
                        length += (int)n;
                    }
                }
            }
            finally { Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            length = 0;
            return SmallRead.Failed;
        }
    }
}
