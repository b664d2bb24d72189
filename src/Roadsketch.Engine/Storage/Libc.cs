using System.Runtime.InteropServices;

namespace Roadsketch.Engine;

/// <summary>The few C library calls the file checks need on Linux and macOS.</summary>
internal static class Libc
{
    public const int OpenReadOnly = 0;

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc")]
    public static extern int close(int fd);

    /// <summary>Linux only: the file's status into <paramref name="buffer"/> (struct statx).</summary>
    [DllImport("libc", SetLastError = true)]
    public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask,
        [Out] byte[] buffer);
}
