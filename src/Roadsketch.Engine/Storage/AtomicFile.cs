namespace Roadsketch.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it (NAME.tmp), are flushed to disk,
/// take the file's place by rename, and the folder is flushed too, so that after a crash or a power cut the file is
/// either the old one or the new one. Whatever lies at the temporary file's name is taken away first and the file is
/// made new, so a pipe or a device there cannot block or take the write; a folder there is an error naming it. A
/// failure leaves the old file as it was, removes the temporary file and throws.
///
/// A path that another process may write at the same time (one named on the command line: a recording, a
/// screenshot) goes through a temporary name of this process's own (NAME.PID.tmp), so that two runs never write into
/// each other's temporary file; files in the data folder keep NAME.tmp, which the folder's lock keeps to one process
/// and which the next start finds and removes when a kill left it behind.
/// </summary>
public static class AtomicFile
{
    /// <param name="overwrite">False: a file already at <paramref name="path"/> stays, and the write throws.</param>
    /// <param name="shared">Other processes may write <paramref name="path"/> too: the temporary name is this
    /// process's own.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool overwrite = true, bool shared = false)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        string temp = shared ? SharedTempOf(full) : TempOf(full);
        if (Directory.Exists(temp)) throw new IOException($"a folder '{Path.GetFileName(temp)}' is in the way of the temporary file");
        try
        {
            File.Delete(temp);
            // A new file only: if something took the name since, the write fails rather than go through it.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite);
            FolderFlush.Flush(folder);
        }
        catch
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next write takes a leftover temporary file away first.
            }
            throw;
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempOf(string path) => path + ".tmp";

    /// <summary>The temporary file a shared write of <paramref name="path"/> goes through in this process.</summary>
    public static string SharedTempOf(string path) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.tmp");
}
