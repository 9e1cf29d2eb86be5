using System.Buffers.Binary;
using System.ComponentModel;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vexa.Engine;

/// <summary>A file from outside the game that cannot be used; the message says why in one plain phrase.</summary>
public sealed class OutsideFileException(string message) : IOException(message);

/// <summary>
/// The one way the game touches a file it did not just make itself. Reading: only a regular file no larger
/// than a limit; on Linux the type and size are checked before opening (a named pipe or a device is never
/// opened), the open does not block, and the open file is checked again, so a swap between the two checks is
/// caught too. Writing: a whole file goes to a temporary file of a fresh name, created exclusively (so a link
/// planted there is never followed) and renamed into place; appending opens only a regular file, never through
/// a link and never blocking.
/// </summary>
public static class OutsideFile
{
    /// <summary>True when the path names an entry of any kind, a dangling link included.</summary>
    public static bool IsPresent(string path)
    {
        try { return Path.Exists(path) || new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
    }

    /// <summary>The file's bytes; throws <see cref="IOException"/> (one line) when it is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        if (!OperatingSystem.IsLinux() || !Posix.HasStatx)
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory)) throw new OutsideFileException("not a regular file");
            if (info.Length > maxBytes) throw new OutsideFileException($"larger than {Size(maxBytes)}");
            return File.ReadAllBytes(path);
        }
        CheckRegular(Posix.StatPath(path), maxBytes);
        int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC);
        if (fd < 0) throw Posix.Error("cannot be opened");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        CheckRegular(Posix.StatOpen(fd), maxBytes);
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
            if (offset > maxBytes) throw new OutsideFileException($"larger than {Size(maxBytes)}");
        }
        return data.ToArray();
    }

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped), read as <see cref="Read"/> does.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        ReadOnlySpan<byte> bytes = Read(path, maxBytes);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: to a fresh temporary file beside
    /// it, flushed to disk, then renamed over it, the folder's entry list flushed too. A crash never leaves a
    /// torn file; <paramref name="beforeRename"/> runs between the write and the rename (tests).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        using (var fs = CreateTemporary(full, out string tmp))
        {
            try
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                fs.Dispose();
                beforeRename?.Invoke();
                File.Move(tmp, full, overwrite: true);
            }
            catch
            {
                fs.Dispose();
                TryDelete(tmp);
                throw;
            }
        }
        // The rename lives in the folder's entry list; flush that too so a power loss cannot bring back the old file.
        SyncFolder.Flush(dir);
    }

    /// <summary>
    /// A new file of a fresh name beside <paramref name="path"/> ("NAME.RANDOM.tmp"), created exclusively: an
    /// entry already there, a link above all, is never opened.
    /// </summary>
    public static FileStream CreateTemporary(string path, out string tmpPath)
    {
        for (int attempt = 0; ; attempt++)
        {
            tmpPath = $"{path}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp";
            try { return new FileStream(tmpPath, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 3 && IsPresent(tmpPath)) { }
        }
    }

    /// <summary>Appends to a regular file (made when missing); a link, pipe, device or folder there is refused with an <see cref="IOException"/>.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux() || !Posix.HasStatx)
        {
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            f.Write(bytes);
            return;
        }
        // No-follow refuses a link; non-blocking keeps a pipe without a reader from stalling the open.
        int fd = Posix.open(path, Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC, 0x1A4);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A link is refused by the no-follow open; a pipe without a reader by the non-blocking one.
            if (errno == Posix.ELOOP) throw new OutsideFileException("a link, not a regular file");
            if (errno == Posix.ENXIO) throw new OutsideFileException("not a regular file");
            throw Posix.Error("cannot be opened");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var (mode, size) = Posix.StatOpen(fd);
        if ((mode & Posix.S_IFMT) != Posix.S_IFREG) throw new OutsideFileException("not a regular file");
        RandomAccess.Write(handle, bytes, (long)size);
    }

    /// <summary>Null when <paramref name="path"/> may be written whole: a new name or a regular file (not a link); else why not.</summary>
    public static string? WriteTargetProblem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return "is a link";
            if (Directory.Exists(path)) return "is a folder";
            if (!info.Exists) return null;
            if (OperatingSystem.IsLinux() && Posix.HasStatx && (Posix.StatEntry(path).mode & Posix.S_IFMT) != Posix.S_IFREG) return "is not a regular file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return OneLine(e.Message); }
    }

    /// <summary>Removes an entry (a link itself, never what it names); quiet when that fails.</summary>
    public static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private static string Size(long bytes) => bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";

    private static void CheckRegular((uint mode, ulong size) st, long maxBytes)
    {
        if ((st.mode & Posix.S_IFMT) != Posix.S_IFREG) throw new OutsideFileException("not a regular file");
        if (st.size > (ulong)maxBytes) throw new OutsideFileException($"larger than {Size(maxBytes)}");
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
    public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800,
        O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    public const uint S_IFMT = 0xF000, S_IFREG = 0x8000;
    public const int ENXIO = 6, ELOOP = 40;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);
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

    /// <summary>Type bits and size of the entry a path names itself (a link is a link).</summary>
    public static (uint mode, ulong size) StatEntry(string path) => Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW);

    /// <summary>Type bits and size of an open file.</summary>
    public static (uint mode, ulong size) StatOpen(int fd) => Stat(fd, "", AT_EMPTY_PATH);

    private static (uint mode, ulong size) Stat(int dirfd, string path, int flags)
    {
        // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit field at byte 40.
        var buf = new byte[256];
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buf) != 0) throw Error("cannot be examined");
        return (BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(28)), BinaryPrimitives.ReadUInt64LittleEndian(buf.AsSpan(40)));
    }

    public static IOException Error(string what) => new OutsideFileException($"{what}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
}
