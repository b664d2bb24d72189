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
            int fd = Libc.open(directory, Libc.OpenReadOnly);
            if (fd < 0) return false;
            try
            {
                return Libc.fsync(fd) == 0;
            }
            finally
            {
                Libc.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
