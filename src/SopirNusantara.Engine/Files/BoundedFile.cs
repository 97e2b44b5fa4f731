using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SopirNusantara.Engine.Files;

/// <summary>
/// Reads whole files that the user can point at (settings, pictures, scripts) without trusting them: only a
/// plain file is read, never a pipe, a device or a socket (a pipe would block the game for ever, a device like
/// /dev/zero never ends and reports no length), and never more than a hard number of bytes, whatever length the
/// file claims. Opening never waits for a writer.
/// </summary>
public static class BoundedFile
{
    /// <summary>Reads the file at path if it is a plain file of at most maxBytes; otherwise says why not.</summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[]? bytes, out string? problem) =>
        TryRead(path, null, maxBytes, out bytes, out problem);

    /// <summary>
    /// Reads as <see cref="TryReadAll"/> does a file that must lie inside a folder (given by its real path, see
    /// <see cref="RealPath"/>): the file that was opened is asked where it is, so a link swapped in after the caller
    /// checked the name is refused rather than followed out of the folder.
    /// </summary>
    public static bool TryReadAllWithin(string path, string realFolder, long maxBytes, out byte[]? bytes, out string? problem) =>
        TryRead(path, realFolder, maxBytes, out bytes, out problem);

    /// <summary>
    /// Where a file or folder really is, with every link on the way resolved, as the system sees it once open; null
    /// where that cannot be told (no such thing, or a system without the open-file table of Linux).
    /// </summary>
    public static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux() || !s_nativeWorks || path.Contains('\0', StringComparison.Ordinal)) return null;
        try
        {
            int fd = NativeMethods.open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
            if (fd < 0) return null;
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            return OpenedPath(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? OpenedPath(SafeFileHandle handle)
    {
        try
        {
            return new FileInfo("/proc/self/fd/" + handle.DangerousGetHandle().ToInt64().ToString(System.Globalization.CultureInfo.InvariantCulture)).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool TryRead(string path, string? realFolder, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        if (string.IsNullOrWhiteSpace(path)) return Fail("the path is empty", out problem);
        if (path.Contains('\0', StringComparison.Ordinal)) return Fail("the path contains a NUL character", out problem);
        try
        {
            using SafeFileHandle? handle = OperatingSystem.IsLinux() && s_nativeWorks ? OpenPlainLinuxOrManaged(path, out problem) : OpenPlainManaged(path, out problem);
            if (handle == null) return false;
            if (realFolder != null && OpenedPath(handle) is { } real && !real.StartsWith(Path.TrimEndingDirectorySeparator(realFolder) + "/", StringComparison.Ordinal))
            {
                return Fail("it led out of its folder when it was opened (a link?)", out problem);
            }
            return ReadBounded(handle, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(e.Message, out problem);
        }
    }

    /// <summary>The text of a UTF-8 file (a byte-order mark is skipped), read as <see cref="TryReadAll"/> does.</summary>
    public static bool TryReadText(string path, long maxBytes, out string? text, out string? problem)
    {
        text = null;
        if (!TryReadAll(path, maxBytes, out byte[]? bytes, out problem)) return false;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        text = System.Text.Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>The UTF-8 byte-order mark some editors put at the start of a text file.</summary>
    public static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool ReadBounded(SafeFileHandle handle, long maxBytes, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        long claimed = 0;
        try
        {
            claimed = RandomAccess.GetLength(handle);
        }
        catch (IOException)
        {
            // Not every file can tell its length; the read below does not rely on it.
        }
        if (claimed > maxBytes) return Fail(TooLarge(claimed, maxBytes), out problem);
        // Never trust the claimed length: a file can grow while it is read, and some report 0. The buffer is the
        // claimed size (no copy at the end for the usual file); a probe past it tells whether there is more.
        var buffer = new byte[(int)Math.Min(claimed > 0 ? claimed : 4096, maxBytes)];
        int total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                if (RandomAccess.Read(handle, probe, total) <= 0) break;
                if (total >= maxBytes) return Fail(TooLarge(total + 1, maxBytes), out problem);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes));
                buffer[total++] = probe[0];
                continue;
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        bytes = buffer;
        problem = null;
        return true;
    }

    private static string TooLarge(long size, long max) =>
        max >= 1024 * 1024 ? $"the file is more than {max / (1024 * 1024)} MB" : $"the file is more than {max} bytes";

    // ----- Linux: open without waiting, then ask the open file what it is -----

    private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28; // the layout of struct statx is the same on every architecture
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfIfo = 0x1000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfSock = 0xC000;

    private static bool s_nativeWorks = true;

    private static SafeFileHandle? OpenPlainLinuxOrManaged(string path, out string? problem)
    {
        try
        {
            return OpenPlainLinux(path, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (or not found under its usual name): the slower, thread-guarded way.
            s_nativeWorks = false;
            return OpenPlainManaged(path, out problem);
        }
    }

    private static SafeFileHandle? OpenPlainLinux(string path, out string? problem)
    {
        // Non-blocking open: a pipe with no writer opens at once instead of waiting for one.
        int fd = NativeMethods.open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno switch
            {
                2 or 20 => "there is no such file",
                13 or 1 => "permission denied",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[256];
        if (NativeMethods.statx(fd, "", AtEmptyPath, StatxType, stat) != 0)
        {
            handle.Dispose();
            problem = "its kind cannot be told: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        int type = BitConverter.ToUInt16(stat, StatxModeOffset) & SIfMt;
        if (type == SIfReg)
        {
            problem = null;
            return handle;
        }
        handle.Dispose();
        problem = type switch
        {
            SIfDir => "it is a folder, not a file",
            SIfIfo => "it is a pipe, not a plain file",
            SIfChr or SIfBlk => "it is a device, not a plain file",
            SIfSock => "it is a socket, not a plain file",
            _ => "it is not a plain file",
        };
        return null;
    }

    // ----- elsewhere: no pipes to fear on Windows; on other systems the open gets a second at most -----

    private static SafeFileHandle? OpenPlainManaged(string path, out string? problem)
    {
        if (Directory.Exists(path)) return FailHandle("it is a folder, not a file", out problem);
        if (!File.Exists(path)) return FailHandle("there is no such file", out problem);
        Task<SafeFileHandle> open = Task.Run(() => File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        if (!open.Wait(TimeSpan.FromSeconds(1))) return FailHandle("it did not open within a second (not a plain file?)", out problem);
        problem = null;
        return open.Result;
    }

    private static SafeFileHandle? FailHandle(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private static bool Fail(string why, out string? problem)
    {
        problem = why;
        return false;
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
