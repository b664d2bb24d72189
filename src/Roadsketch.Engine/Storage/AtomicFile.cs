namespace Roadsketch.Engine;

/// <summary>
/// Replaces a file whole or not at all: the bytes go to a temporary file beside it (NAME.tmp), are flushed to disk,
/// take the file's place by rename, and the folder is flushed too, so that after a crash or a power cut the file is
/// either the old one or the new one. A failure leaves the old file as it was, removes the temporary file and throws.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        string temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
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
                // The next write truncates a leftover temporary file.
            }
            throw;
        }
    }
}
