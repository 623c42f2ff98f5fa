using System;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;

namespace SteelWarden.Platform.App;

/// <summary>Reads a small file with the plain system calls open, statx, read and close. The managed file API
/// also takes a lock and queries the length on every open, which doubles the cost of the save file's
/// every-frame read; a missing file is an error number here, not an exception. The open never blocks and never
/// follows a link: a named pipe, a device, a folder or a link where the file should be is reported as
/// <see cref="SmallRead.NotRegular"/> without a byte read from it.</summary>
internal static unsafe partial class PosixRead
{
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, EINTR = 4, ENOTDIR = 20, ELOOP = 40;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    /// <summary>O_NOFOLLOW has another value on the ARM architectures than on x86.</summary>
    static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm
        ? 0x8000 : 0x20000;

    static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags);
    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint ReadFd(int fd, byte* buffer, nint count);
    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int dirfd, byte* path, int flags, uint mask, byte* statxBuffer);

    /// <summary>False when the C library cannot be called here (the caller uses the managed API instead).
    /// <paramref name="size"/> is the file's length when the result is <see cref="SmallRead.TooLarge"/> (at least
    /// one more than the buffer holds).</summary>
    internal static bool TryRead(string path, Span<byte> buffer, out SmallRead result, out int length, out long size,
        out int errno)
    {
        result = Read(path, buffer, out length, out size, out errno);
        return !unavailable;
    }

    static SmallRead Read(string path, Span<byte> buffer, out int length, out long size, out int errno)
    {
        length = 0;
        size = 0;
        errno = 0;
        if (unavailable) return SmallRead.Failed;
        int max = Encoding.UTF8.GetMaxByteCount(path.Length) + 1;
        Span<byte> name = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int used = Encoding.UTF8.GetBytes(path, name);
        if (name[..used].Contains((byte)0)) { errno = ENOENT; return SmallRead.Missing; }
        name[used] = 0;
        // one byte more than the buffer holds tells a file that is too long from one that fills it exactly
        Span<byte> spare = stackalloc byte[1];
        // struct statx has the same layout on every architecture: the mode is a u16 at 28, the size a u64 at 40
        Span<byte> stat = stackalloc byte[256];
        try
        {
            int fd;
            fixed (byte* p = name)
            {
                do fd = Open(p, O_RDONLY | O_CLOEXEC | O_NONBLOCK | O_NOFOLLOW);
                while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            }
            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return SmallRead.Missing;
                return errno == ELOOP ? SmallRead.NotRegular : SmallRead.Failed;
            }
            try
            {
                fixed (byte* st = stat)
                fixed (byte* empty = ""u8)
                {
                    if (Statx(fd, empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, st) != 0)
                    {
                        errno = Marshal.GetLastPInvokeError();
                        return SmallRead.Failed;
                    }
                }
                int mode = stat[28] | (stat[29] << 8);
                if ((mode & S_IFMT) != S_IFREG) return SmallRead.NotRegular;
                size = (long)BitConverter.ToUInt64(stat[40..48]);
                if (size > buffer.Length) return SmallRead.TooLarge;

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
                        if (full) { size = (long)buffer.Length + 1; return SmallRead.TooLarge; } // it grew meanwhile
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
