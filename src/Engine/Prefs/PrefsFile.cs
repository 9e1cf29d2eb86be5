using System.Buffers.Binary;
using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vexa.Engine;

/// <summary>
/// Reads a small file only when it is a regular file no larger than a limit. On Linux the type and size are
/// checked before opening (a named pipe or a device is never opened), the open does not block, and the open
/// file is checked again, so a swap between the two checks is caught too.
/// </summary>
internal static class PrefsFileReader
{
    public static byte[] Read(string path, long maxBytes)
    {
        if (!OperatingSystem.IsLinux() || !Posix.HasStatx)
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory)) throw new IOException("not a regular file");
            if (info.Length > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
            return File.ReadAllBytes(path);
        }
        Check(Posix.StatPath(path), maxBytes);
        int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC);
        if (fd < 0) throw Posix.Error("cannot be opened");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        Check(Posix.StatOpen(fd), maxBytes);
        // One byte past the limit shows a file that grew after the check.
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var data = new MemoryStream();
        long offset = 0;
        while (true)
        {
            int n = RandomAccess.Read(handle, buffer, offset);
            if (n <= 0) break;
            data.Write(buffer, 0, n);
            offset += n;
            if (offset > maxBytes) throw new IOException($"larger than {maxBytes} bytes");
        }
        return data.ToArray();
    }

    private static void Check((uint mode, ulong size) st, long maxBytes)
    {
        if ((st.mode & Posix.S_IFMT) != Posix.S_IFREG) throw new IOException("not a regular file");
        if (st.size > (ulong)maxBytes) throw new IOException($"larger than {maxBytes} bytes");
    }
}

/// <summary>Flushes a folder's entry list to disk after a rename inside it (Linux; elsewhere the rename is left to the system).</summary>
internal static class SyncFolder
{
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Posix.open(folder, Posix.O_RDONLY | Posix.O_CLOEXEC);
        if (fd < 0) throw Posix.Error($"folder {folder} cannot be opened to flush it");
        try
        {
            if (Posix.fsync(fd) != 0) throw Posix.Error($"folder {folder} cannot be flushed");
        }
        finally { Posix.close(fd); }
    }
}

internal static class Posix
{
    // Linux values, the same on x86-64 and ARM64.
    public const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    public const uint S_IFMT = 0xF000, S_IFREG = 0x8000;
    private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)]
    public static extern int close(int fd);
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>False on a C library or kernel without statx (glibc before 2.28, Linux before 4.11).</summary>
    public static bool HasStatx { get; } = ProbeStatx();

    private static bool ProbeStatx()
    {
        try { return statx(AT_FDCWD, "/", 0, STATX_TYPE, new byte[256]) == 0 || Marshal.GetLastPInvokeError() != ENOSYS; }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
    }

    private const int ENOSYS = 38;

    /// <summary>Type bits and size of the file a path names, following links.</summary>
    public static (uint mode, ulong size) StatPath(string path) => Stat(AT_FDCWD, path, 0);

    /// <summary>Type bits and size of an open file.</summary>
    public static (uint mode, ulong size) StatOpen(int fd) => Stat(fd, "", AT_EMPTY_PATH);

    private static (uint mode, ulong size) Stat(int dirfd, string path, int flags)
    {
        // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit field at byte 40.
        var buf = new byte[256];
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buf) != 0) throw Error("cannot be examined");
        return (BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(28)), BinaryPrimitives.ReadUInt64LittleEndian(buf.AsSpan(40)));
    }

    public static IOException Error(string what) => new($"{what}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
}
