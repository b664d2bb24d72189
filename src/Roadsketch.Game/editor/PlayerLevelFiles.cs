using System.Collections.Concurrent;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Players' levels on disk: the folder levels/ in the data folder, one scene file NAME.scene each. Every file is
/// hostile until read: only a regular file of at most the loader's size, compiled by the content loader with every
/// limit and <see cref="PlayerLevelRules.Policy"/> on top. Whatever is refused is one line (a
/// <see cref="SceneLoadException"/>) naming the file and why.
/// </summary>
public static class PlayerLevelFiles
{
    public const string FolderName = "levels";
    public const string Extension = ".scene";

    /// <summary>The most levels MY LEVELS lists: the first this many file names (in order) that a level file may
    /// have; a folder filled by hand with more is cut short there, and files of other names are not counted.</summary>
    public const int MaxListed = 500;

    public static string Folder => Path.Combine(DataDirectory.Current, FolderName);

    /// <summary>A level file in the folder as MY LEVELS shows it: what its row shows, or the one line that refused it.</summary>
    public sealed record Entry(string Stem, string Path, LevelRow? Level, string? Error)
    {
        public BestRun? Best => BestRuns.Of(PlayerLevelSession.BestRunId(Stem));
    }

    /// <summary>What a row shows of a level: its name, author and look, and whether its proof still holds.</summary>
    public sealed record LevelRow(string Name, string Author, LevelLook Look, bool Proven, bool ProveAgain = false)
    {
        public static LevelRow Of(PlayerLevel level) =>
            new(level.Name, level.Author, level.LookOrDefault, level.Proven, level.ProveAgain);
    }

    /// <summary>The text of a level file: only a regular file no larger than the loader takes.</summary>
    public static string ReadFile(string path)
    {
        try
        {
            return RegularFile.ReadAllText(path, SceneFileSource.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SceneLoadException($"{Label(path)}: cannot be read: {e.Message}".ReplaceLineEndings(" "));
        }
    }

    /// <summary>Compiles the level as it would be played, without building it: throws its one line when refused.</summary>
    public static void Check(SceneFileSource source, string file, string text) =>
        source.PrepareOutside(new SceneFileSource.OutsideScene(file, text, PlayerLevelRules.Policy, "player level"));

    /// <summary>A content loader of its own over the game's content folder, for work off the frame's thread.</summary>
    public static SceneFileSource OwnSource(string contentRoot) =>
        new(contentRoot, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);

    /// <summary>Reads, checks and recognises a level file.</summary>
    public static PlayerLevel Load(SceneFileSource source, string path)
    {
        var text = ReadFile(path);
        Check(source, Label(path), text);
        return PlayerLevelReader.Read(text);
    }

    // What each file was found to be, by its path, size and time: a file unchanged since is not read again.
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written, Entry Entry)> Listed = new(StringComparer.Ordinal);

    /// <summary>The levels in the data directory's folder (see below).</summary>
    public static List<Entry> List(SceneFileSource source) => List(source, Folder);

    /// <summary>
    /// The levels in the folder, by file name; files that are refused are listed with their line. Slow with many or
    /// large files (each is read and compiled once, then kept while its size and time stay the same): call it off
    /// the frame's thread. <paramref name="progress"/> hears (files done, files to do) after each file.
    /// </summary>
    public static List<Entry> List(SceneFileSource source, string folder, Action<int, int>? progress = null,
        CancellationToken cancel = default)
    {
        var entries = new List<Entry>();
        List<string> stems;
        try
        {
            if (!Directory.Exists(folder)) return entries;
            stems = Directory.EnumerateFiles(folder, "*" + Extension).Select(System.IO.Path.GetFileNameWithoutExtension)
                .Where(stem => stem is not null && PlayerLevelNames.IsStem(stem)).Select(stem => stem!)
                .Order(StringComparer.Ordinal).Take(MaxListed).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entries;
        }
        foreach (var stem in stems)
        {
            cancel.ThrowIfCancellationRequested();
            entries.Add(EntryOf(source, stem, System.IO.Path.Combine(folder, stem + Extension)));
            progress?.Invoke(entries.Count, stems.Count);
        }
        // What is known of files no longer listed is dropped: the cache holds at most one listing's worth per folder.
        var listed = entries.Select(e => e.Path).ToHashSet(StringComparer.Ordinal);
        string prefix = System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar;
        foreach (var path in Listed.Keys)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && !listed.Contains(path)) Listed.TryRemove(path, out _);
        return entries;
    }

    private static Entry EntryOf(SceneFileSource source, string stem, string path)
    {
        var info = new FileInfo(path);
        long length = -1;
        DateTime written = default;
        try
        {
            if (info.Exists)
            {
                length = info.Length;
                written = info.LastWriteTimeUtc;
                if (Listed.TryGetValue(path, out var known) && known.Length == length && known.Written == written) return known.Entry;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            length = -1;
        }
        Entry entry;
        try
        {
            // A link is not followed: what it points to is not a level the player put here, and none of it is shown.
            if (IsLink(path)) throw new SceneLoadException($"{FolderName}/{stem}{Extension}: refused: {LinkRefused}");
            entry = new Entry(stem, path, LevelRow.Of(Load(source, path)), null);
        }
        catch (SceneLoadException e)
        {
            entry = new Entry(stem, path, null, e.Message);
        }
        if (length >= 0) Listed[path] = (length, written, entry);
        return entry;
    }

    /// <summary>Takes away the temporary files of saves that a kill or a crash stopped halfway.</summary>
    public static void RemoveLeftovers()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var temp in Directory.EnumerateFiles(Folder, "*" + Extension + ".tmp"))
            {
                File.Delete(temp);
                SaveFiles.Log($"{temp}: removed, left over from a save that did not finish");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover is harmless: the next save of that level takes it away before it writes.
        }
    }

    public static string PathOf(string stem) => Path.Combine(Folder, stem + Extension);

    /// <summary>A stem for a new level's name that no file in the folder has yet.</summary>
    public static string UniqueStem(string name)
    {
        string stem = PlayerLevelNames.FileStem(name);
        if (!Taken(stem)) return stem;
        for (int n = 2; n < 10000; n++)
            if (!Taken($"{stem}-{n}")) return $"{stem}-{n}";
        return $"{stem}-{Guid.NewGuid():N}";
    }

    private static bool Taken(string stem) => File.Exists(PathOf(stem)) || Directory.Exists(PathOf(stem));

    /// <summary>Writes the level over levels/STEM.scene whole or not at all; throws the one line of a failure.</summary>
    public static void Save(PlayerLevel level, string stem) => Write(level, stem, overwrite: true);

    /// <summary>
    /// Writes a level that has no file yet under a stem of its name that no file has, whole or not at all, and
    /// never over another level's file (one that takes the name meanwhile makes it take the next). Returns the stem.
    /// </summary>
    public static string SaveNew(PlayerLevel level)
    {
        for (int tries = 0; ; tries++)
        {
            string stem = UniqueStem(level.Name);
            try
            {
                Write(level, stem, overwrite: false);
                return stem;
            }
            catch (SceneLoadException) when (tries < 3 && Taken(stem))
            {
                // Another file took the name between the look and the rename: the next free name.
            }
        }
    }

    private static void Write(PlayerLevel level, string stem, bool overwrite)
    {
        if (!PlayerLevelNames.IsStem(stem)) throw new ArgumentException($"'{stem}' is not a level file name", nameof(stem));
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(PathOf(stem), Encoding.UTF8.GetBytes(PlayerLevelWriter.Write(level)), overwrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{FolderName}/{stem}{Extension}: not saved: {e.Message}".ReplaceLineEndings(" "));
        }
    }

    /// <summary>Deletes the level's file; once it is gone, its best run and its ghost go too (a new level saved under
    /// the same name starts without them).</summary>
    public static void Delete(string stem)
    {
        if (!PlayerLevelNames.IsStem(stem)) return;
        try
        {
            File.Delete(PathOf(stem));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{PathOf(stem)}: not deleted ({e.Message.ReplaceLineEndings(" ")})");
        }
        if (!File.Exists(PathOf(stem))) BestRuns.Forget(PlayerLevelSession.BestRunId(stem));
    }

    /// <summary>
    /// Takes a level from outside (a file dropped on the window, a pasted share code) into the folder: checked as a
    /// file to be played, then written again by the editor's own writer under a name of its own. Returns the stem.
    /// </summary>
    public static string Import(SceneFileSource source, string label, string text)
    {
        Check(source, label, text);
        return SaveNew(PlayerLevelReader.Read(text));
    }

    /// <summary>Why a link is refused where a level file is looked for.</summary>
    public const string LinkRefused = "a link to another file, not a level file";

    /// <summary>Whether <paramref name="path"/> is a symbolic link (a file that cannot be looked at counts as none).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>How messages name a file: its name alone, for a file in the levels folder its place there.</summary>
    public static string Label(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            if (string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(Folder), StringComparison.Ordinal))
                return $"{FolderName}/{name}";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        return path;
    }
}
