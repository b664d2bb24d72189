using System.Runtime.InteropServices;

namespace Roadsketch.Engine;

/// <summary>
/// Makes a rename in a folder durable: a file renamed into place is only safe from a power cut once the folder's
/// own entry list is on disk too. On Linux and macOS the folder is opened and synced; Windows needs nothing here.
/// </summary>
public static class FolderFlush
{
    /// <summary>Syncs <paramref name="directory"/>; false when the system would not (the rename itself stands).</summary>
    public static bool Flush(string directory)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(directory, 0);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
