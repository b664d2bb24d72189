using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Roadsketch.Engine;

/// <summary>
/// Reads files that come from outside the game (scripts, scenes, saves) safely: only regular files, never more
/// than a given number of bytes. A pipe would block the game forever and a device such as /dev/zero would fill
/// the memory, so on Linux the file is opened without blocking and its type is checked on the open handle itself
/// before a byte is read; elsewhere a folder is refused and the size bound still holds.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file, or a <see cref="FileRefusedException"/> / the usual IO exceptions.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        using var stream = Open(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            // One byte past the limit is enough to know the file is too large.
            int want = (int)Math.Min(chunk.Length, limit + 1 - buffer.Length);
            int read = stream.Read(chunk, 0, want);
            if (read == 0) break;
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit) throw new FileRefusedException($"larger than {Describe(limit)}", tooLarge: true);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        int skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>"64 KiB (65536 bytes)", as the messages put a limit.</summary>
    public static string Describe(long limit) =>
        limit >= 1 << 20 && limit % (1 << 20) == 0 ? $"{limit >> 20} MiB ({limit} bytes)"
        : limit >= 1 << 10 && limit % (1 << 10) == 0 ? $"{limit >> 10} KiB ({limit} bytes)"
        : $"{limit} bytes";

    /// <summary>
    /// Null when <paramref name="path"/> is missing or a regular file; else what it is ("a pipe", "a device", "a
    /// folder"...), for a writer that must not open it (opening a pipe to write blocks until someone reads).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux() || _noNativeChecks) return null;
        try
        {
            var status = new byte[256];
            if (Libc.statx(AtCurrentFolder, path, 0, StatxType, status) != 0) return null;
            int type = BitConverter.ToUInt16(status, StatxModeOffset) & 0xF000;
            return type == 0x8000 ? null : KindOf(type);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool _noNativeChecks;

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux() && !_noNativeChecks)
        {
            try
            {
                return OpenChecked(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without statx (glibc before 2.28): the size bound below still holds.
                _noNativeChecks = true;
            }
        }
        if (Directory.Exists(path)) throw new FileRefusedException("not a regular file (it is a folder)");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
    }

    private static FileStream OpenChecked(string path)
    {
        int fd = Libc.open(path, Libc.OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0) throw OpenFailure(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[256];
            if (Libc.statx(fd, "", AtEmptyPath, StatxType, status) != 0)
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            int type = BitConverter.ToUInt16(status, StatxModeOffset) & 0xF000;
            if (type != 0x8000) throw new FileRefusedException($"not a regular file (it is {KindOf(type)})");
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string KindOf(int type) => type switch
    {
        0x1000 => "a pipe",
        0x2000 or 0x6000 => "a device",
        0x4000 => "a folder",
        0xC000 => "a socket",
        _ => "not a plain file",
    };

    private static Exception OpenFailure(int errno, string path)
    {
        var message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            2 or 20 => new FileNotFoundException(message, path),
            1 or 13 => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at byte 28.
    private const int StatxModeOffset = 28;
}
