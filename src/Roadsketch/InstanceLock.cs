using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>
/// One game per data folder: "roadsketch.lock" there is held open and locked (an advisory lock on Linux and macOS,
/// a file opened unshared on Windows) for as long as the game runs, and the system lets it go when the process ends
/// however it ends, so a crash leaves nothing to clean. The file itself stays: removing it would let a start that
/// opened it just before lock a file no other start can see. It holds the owner's process id, for a person looking.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "roadsketch.lock";

    private FileStream? _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>The lock on the data folder in force (the file made if missing). Null when another start holds it
    /// (<paramref name="heldBy"/> then names the folder), and null too when the folder or the file cannot be used at
    /// all: a game that can write nothing there has nothing to guard (<paramref name="heldBy"/> null).</summary>
    public static InstanceLock? TryTake(out string? heldBy)
    {
        heldBy = null;
        string path;
        try
        {
            path = Path.Combine(DataDirectory.EnsureCreated(), FileName);
            // Opening a pipe would block the start, and a device is nothing to lock.
            if (RegularFile.NotRegular(path) is not null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException)
        {
            return null;
        }
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            heldBy = Path.GetDirectoryName(path);
            return null;
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // The id is for people; the lock holds without it.
        }
        return new InstanceLock(file);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
