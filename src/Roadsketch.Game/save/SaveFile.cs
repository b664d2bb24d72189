using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// One save file in the data directory: reading it (first-run record when it is missing, the broken file set aside
/// when it cannot be read), and writing it so that a crash mid-write never leaves a torn file. A file that is there
/// but cannot be opened is never written over: its record is not saved until the file can be read again.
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

    private readonly bool _inPair;

    /// <param name="inPair">The file is written in pairs with another (<see cref="SavePair"/>): a read finishes a
    /// pair that was decided but not yet put in place, so that the two files read always agree.</param>
    public SaveFile(string fileName, IRecordCodec<T> layout, Func<T> firstRun, bool inPair = false)
    {
        FileName = fileName;
        _layout = layout;
        _firstRun = firstRun;
        _inPair = inPair;
    }

    public string FileName { get; }

    /// <summary>The temporary file a write goes to before it replaces the real one.</summary>
    public string TempFileName => FileName + ".tmp";

    /// <summary>Where a file that could not be read is kept, so the player's data can still be recovered.</summary>
    public string BadFileName => FileName + ".bad";

    public bool Exists() => File.Exists(DataDirectory.PathOf(FileName));

    /// <summary>Whether the last write reached the disk (true before the first one), for screens that say "saved".</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>
    /// Why the file is not being written, in a few words: it is there but could not be opened when last read.
    /// Null while the file can be read (or is missing) and so may be replaced.
    /// </summary>
    public string? Unreadable =>
        _unreadable is { } u && u.Path == DataDirectory.PathOf(FileName) ? u.Why : null;

    // The file found unreadable and why, kept with its path: the data directory may change (tests, --data-dir).
    private volatile Blocked? _unreadable;

    private sealed record Blocked(string Path, string Why);

    /// <summary>The largest save file read: a real one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 << 10;

    /// <summary>
    /// A fresh record: the file's, the first-run record when there is no file or it cannot be read, or null when the
    /// file holds a record of another class. A file that was read but cannot be decoded (or holds a number that is
    /// not finite, or bytes after its end) is damaged and set aside; so is one that holds another class. One that
    /// cannot be opened at all (no permission, locked, not a regular file) is left where it is, and until it can be
    /// read again nothing is written over it.
    /// </summary>
    public T? Read()
    {
        if (_inPair) SaveFiles.FinishPendingPair();
        var path = DataDirectory.PathOf(FileName);
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path))
        {
            Readable();
            return _firstRun();
        }

        var last = _last;
        if (last is not null && last.Matches(path, info)) return last.Record is null ? null : _layout.Copy(last.Record);

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the read: a first run as far as this file goes.
            Readable();
            return _firstRun();
        }
        catch (FileRefusedException e) when (e.TooLarge)
        {
            Readable();
            return Damaged(path, info, e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not the player's data gone bad, only out of reach for now: nothing is moved, nothing is written over
            // it, and the next read tries again.
            var failure = $"{path}: cannot be opened ({Describe(e)}); left as it is and not saved over; using first-run values";
            if (failure != _lastOpenFailure) SaveFiles.Log(failure);
            _lastOpenFailure = failure;
            var why = $"'{path}' cannot be opened ({e.Message.ReplaceLineEndings(" ")})";
            _unreadable = new Blocked(path, why);
            SaveFiles.NotBeingSaved(FileName, why);
            return _firstRun();
        }
        Readable();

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

        if (record is null)
        {
            // Another program's record, or another of the game's: not this file's, and the next save would lose it.
            SaveFiles.Log($"{path}: holds no {_layout.ClassName} record; {SetAside(path)}; reading it as none");
            // Kept where it is (the folder is read-only): remembered, so it is not reported every frame.
            if (File.Exists(path)) _last = new Decoded(path, info.Length, info.LastWriteTimeUtc, null);
            return null;
        }
        if (corrected.Count > 0)
            SaveFiles.Log($"{path}: stats outside what the car drive takes were brought into range: {string.Join(", ", corrected)}");
        _last = new Decoded(path, info.Length, info.LastWriteTimeUtc, record);
        return _layout.Copy(record);
    }

    private void Readable()
    {
        _lastOpenFailure = null;
        _unreadable = null;
    }

    private T Damaged(string path, FileInfo info, Exception e)
    {
        var setAside = SetAside(path);
        SaveFiles.Log($"{path}: cannot be read ({Describe(e)}); {setAside}; using first-run values");
        // Remember the failure only when the file is still there, so it is not reported again every frame.
        if (File.Exists(path)) _last = new Decoded(path, info.Length, info.LastWriteTimeUtc, _firstRun());
        return _firstRun();
    }

    /// <summary>
    /// Clears what a write killed halfway left behind: a temporary file is removed, an empty folder of that name
    /// too; anything else in the way (a folder with something in it) is reported, naming what it is. Returns
    /// whether there was a leftover.
    /// </summary>
    public bool RemoveLeftover()
    {
        var temp = DataDirectory.PathOf(TempFileName);
        if (Directory.Exists(temp))
        {
            try
            {
                Directory.Delete(temp);
                SaveFiles.Log($"{temp}: an empty folder where the save's temporary file goes; removed");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveFiles.Log($"{temp}: a folder is where the save's temporary file goes, and it is not empty: " +
                              $"{FileName} cannot be saved until it is moved away");
                SaveFiles.NotBeingSaved(FileName, $"a folder '{temp}' is in the way of saving it");
            }
            return true;
        }
        if (!File.Exists(temp)) return false;
        try
        {
            File.Delete(temp);
            SaveFiles.Log($"{temp}: removed, left over from a save that did not finish");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{temp}: left over from a save that did not finish, and cannot be removed ({Describe(e)})");
        }
        return true;
    }

    /// <summary>
    /// Replaces the file with <paramref name="record"/>. The bytes go to a temporary file beside it, are flushed to
    /// disk, and then take the file's place by rename, and the folder is flushed too, so the file is always either
    /// the old one or the new one, also after a power cut. A write that fails, or that would go over a file that
    /// could not be read, is logged (and said once on standard error), leaves the old file as it was and no
    /// temporary file behind, and returns false.
    /// </summary>
    public bool Write(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A purchase interrupted after it was decided is finished first: this write goes on top of it.
        SaveFiles.FinishPendingPair();
        if (Refusal() is { } why) return Refused(why);
        var target = DataDirectory.PathOf(FileName);
        try
        {
            Replace(Stage(record));
            // The rename is only safe from a power cut once the folder's entries are on disk too.
            SaveFiles.FlushFolder(Path.GetDirectoryName(target)!);
            return Succeeded();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(Describe(e));
            // By name: staging may have failed after the file was written.
            TryDelete(DataDirectory.PathOf(TempFileName));
            return false;
        }
        finally
        {
            _last = null;
        }
    }

    /// <summary>
    /// Why this file must not be written now, or null: it is there but cannot be opened (found by the last read or
    /// now). Reading it first also sets aside a damaged file or one of another class, so its bytes are kept.
    /// </summary>
    internal string? Refusal()
    {
        // Found unreadable by the read this record came from: even if the file opens now, the record was made
        // from first-run values and must not replace the player's. The next read that succeeds lifts this.
        if (Unreadable is { } earlier) return earlier;
        Read();
        return Unreadable;
    }

    /// <summary>
    /// The record's bytes in the temporary file, flushed to disk; returns its path. Whatever lies at that name is
    /// taken away first (a pipe there would block the write for ever); a folder there is an error naming it.
    /// </summary>
    internal string Stage(T record)
    {
        var bytes = _layout.Encode(record);
        // What the reader would refuse is never written: the file would be lost whole at the next start.
        if (bytes.Length > MaxFileBytes)
            throw new InvalidDataException($"the record takes {bytes.Length} bytes, more than the {MaxFileBytes} a save file may hold");
        var directory = DataDirectory.EnsureCreated();
        var temp = Path.Combine(directory, TempFileName);
        if (Directory.Exists(temp))
            throw new IOException($"a folder '{TempFileName}' is in the way of the temporary file");
        File.Delete(temp);
        // A new file only: if something took the name since, the write fails rather than go through it.
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            SaveFiles.FlushToDisk(stream);
        }
        SaveFiles.Step("staged", temp);
        return temp;
    }

    /// <summary>Renames the staged file over the real one (the folder flush is the caller's).</summary>
    internal void Replace(string temp)
    {
        var target = DataDirectory.PathOf(FileName);
        SaveFiles.Step("replacing", target);
        File.Move(temp, target, overwrite: true);
        _last = null;
        SaveFiles.Step("replaced", target);
    }

    internal bool Succeeded()
    {
        LastWriteSucceeded = true;
        _last = null;
        return true;
    }

    internal void Failed(string why)
    {
        LastWriteSucceeded = false;
        _last = null;
        SaveFiles.Log($"{DataDirectory.PathOf(FileName)}: not saved ({why}); the previous file is unchanged");
        SaveFiles.WriteFailed(DataDirectory.Current, why);
    }

    /// <summary>A write not even tried, for a reason already said (<see cref="SaveFiles.NotBeingSaved"/>).</summary>
    internal bool Refused(string why, bool log = true)
    {
        LastWriteSucceeded = false;
        if (log) SaveFiles.Log($"{DataDirectory.PathOf(FileName)}: not saved, so as not to write over it: {why}");
        return false;
    }

    private string SetAside(string path)
    {
        _last = null;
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
    internal static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    internal static void TryDelete(string? path)
    {
        if (path is null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write takes it away before it stages its own.
        }
    }

    private sealed class Decoded(string path, long length, DateTime lastWriteUtc, T? record)
    {
        public T? Record { get; } = record;

        public bool Matches(string otherPath, FileInfo info) =>
            info.Exists && info.Length == length && info.LastWriteTimeUtc == lastWriteUtc && otherPath == path;
    }
}
