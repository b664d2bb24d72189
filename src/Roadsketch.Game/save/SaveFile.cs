using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// One save file in the data directory: reading it (first-run record when it is missing, the broken file set aside
/// when it cannot be read), and writing it so that a crash mid-write never leaves a torn file.
/// </summary>
internal sealed class SaveFile<T> where T : class, new()
{
    private readonly IRecordCodec<T> _layout;
    private readonly Func<T> _firstRun;

    // The last decoded file, for the settings that the music player reads every frame. It is keyed on the file's
    // path, length and last write time, so a file changed by anyone is decoded again; our own writes drop it at
    // once. Callers always get a copy, never this instance. Swapped whole, so a reader never sees half of one.
    private volatile Decoded? _last;
    private volatile string? _lastOpenFailure;

    public SaveFile(string fileName, IRecordCodec<T> layout, Func<T> firstRun)
    {
        FileName = fileName;
        _layout = layout;
        _firstRun = firstRun;
    }

    public string FileName { get; }

    /// <summary>The temporary file a write goes to before it replaces the real one.</summary>
    public string TempFileName => FileName + ".tmp";

    /// <summary>Where a file that could not be read is kept, so the player's data can still be recovered.</summary>
    public string BadFileName => FileName + ".bad";

    /// <summary>Runs after the new contents are on disk and before they replace the old file (tests stop a write there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool Exists() => File.Exists(DataDirectory.PathOf(FileName));

    /// <summary>Whether the last write reached the disk (true before the first one), for screens that say "saved".</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>The largest save file read: a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 << 10;

    /// <summary>
    /// A fresh record: the file's, the first-run record when there is no file or it cannot be read, or null when the
    /// file holds a record of another class. A file that was read but cannot be decoded (or holds a number that is
    /// not finite) is damaged and set aside; one that cannot be opened at all (no permission, locked, not a regular
    /// file) is left where it is.
    /// </summary>
    public T? Read()
    {
        var path = DataDirectory.PathOf(FileName);
        var info = new FileInfo(path);
        if (!info.Exists) return _firstRun();

        var last = _last;
        if (last is not null && last.Matches(path, info)) return last.Record is null ? null : _layout.Copy(last.Record);

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileRefusedException e) when (e.TooLarge)
        {
            return Damaged(path, info, e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not the player's data gone bad, only out of reach for now: nothing is moved, the next read tries again.
            var failure = $"{path}: cannot be opened ({Describe(e)}); left as it is; using first-run values";
            if (failure != _lastOpenFailure) SaveFiles.Log(failure);
            _lastOpenFailure = failure;
            return _firstRun();
        }
        _lastOpenFailure = null;

        T? record;
        var corrected = new List<string>();
        try
        {
            record = _layout.Decode(new MemoryStream(bytes, writable: false), corrected);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Damaged(path, info, e);
        }

        if (record is null) SaveFiles.Log($"{path}: holds no {_layout.ClassName} record; reading it as none");
        if (corrected.Count > 0)
            SaveFiles.Log($"{path}: stats outside what the car drive takes were brought into range: {string.Join(", ", corrected)}");
        _last = new Decoded(path, info.Length, info.LastWriteTimeUtc, record);
        return record is null ? null : _layout.Copy(record);
    }

    private T Damaged(string path, FileInfo info, Exception e)
    {
        var setAside = SetAside(path);
        SaveFiles.Log($"{path}: cannot be read ({Describe(e)}); {setAside}; using first-run values");
        // Remember the failure only when the file is still there, so it is not reported again every frame.
        if (File.Exists(path)) _last = new Decoded(path, info.Length, info.LastWriteTimeUtc, _firstRun());
        return _firstRun();
    }

    /// <summary>Removes the temporary file a write killed halfway left behind; returns whether there was one.</summary>
    public bool RemoveLeftover()
    {
        var temp = DataDirectory.PathOf(TempFileName);
        if (!File.Exists(temp)) return false;
        try
        {
            File.Delete(temp);
            SaveFiles.Log($"{temp}: removed, left over from a save that did not finish");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{temp}: left over from a save that did not finish, and cannot be removed ({Describe(e)})");
            return false;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="record"/>. The bytes go to a temporary file beside it, are flushed to
    /// disk, and then take the file's place by rename, and the folder is flushed too, so the file is always either
    /// the old one or the new one, also after a power cut. A write that fails is logged (and said once on standard
    /// error) and leaves the old file as it was.
    /// </summary>
    public void Write(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bytes = _layout.Encode(record);
        string? temp = null;
        var target = DataDirectory.PathOf(FileName);
        try
        {
            var directory = DataDirectory.EnsureCreated();
            temp = Path.Combine(directory, TempFileName);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
            // The rename is only safe from a power cut once the folder's entries are on disk too.
            FolderFlush.Flush(directory);
            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LastWriteSucceeded = false;
            SaveFiles.Log($"{target}: not saved ({Describe(e)}); the previous file is unchanged");
            SaveFiles.WriteFailed(DataDirectory.Current, Describe(e));
            TryDelete(temp);
        }
        finally
        {
            _last = null;
        }
    }

    private string SetAside(string path)
    {
        try
        {
            // The newest broken copy is the one worth keeping: it replaces an older one.
            File.Move(path, path + ".bad", overwrite: true);
            return $"kept as {BadFileName}";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"could not be kept aside ({Describe(e)})";
        }
    }

    // A log entry is one line, whatever the exception's message holds.
    private static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    private static void TryDelete(string? path)
    {
        if (path is null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }

    private sealed class Decoded(string path, long length, DateTime lastWriteUtc, T? record)
    {
        public T? Record { get; } = record;

        public bool Matches(string otherPath, FileInfo info) =>
            info.Length == length && info.LastWriteTimeUtc == lastWriteUtc && otherPath == path;
    }
}
