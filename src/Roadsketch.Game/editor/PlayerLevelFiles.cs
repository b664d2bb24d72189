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

    /// <summary>The most levels MY LEVELS lists: a folder filled by hand with more is cut short.</summary>
    public const int MaxListed = 500;

    public static string Folder => Path.Combine(DataDirectory.Current, FolderName);

    /// <summary>A level file in the folder: its level as the editor reads it, or the one line that refused it.</summary>
    public sealed record Entry(string Stem, string Path, PlayerLevel? Level, string? Error)
    {
        public BestRun? Best => BestRuns.Of(PlayerLevelSession.BestRunId(Stem));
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

    /// <summary>Reads, checks and recognises a level file.</summary>
    public static PlayerLevel Load(SceneFileSource source, string path)
    {
        var text = ReadFile(path);
        Check(source, Label(path), text);
        return PlayerLevelReader.Read(text);
    }

    /// <summary>The levels in the folder, by file name; files that are refused are listed with their line.</summary>
    public static List<Entry> List(SceneFileSource source)
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(Folder)) return entries;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal).Take(MaxListed).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return entries;
        }
        foreach (var path in files)
        {
            string stem = Path.GetFileNameWithoutExtension(path);
            if (!PlayerLevelNames.IsStem(stem)) continue;
            try
            {
                entries.Add(new Entry(stem, path, Load(source, path), null));
            }
            catch (SceneLoadException e)
            {
                entries.Add(new Entry(stem, path, null, e.Message));
            }
        }
        return entries;
    }

    public static string PathOf(string stem) => Path.Combine(Folder, stem + Extension);

    /// <summary>A stem for a new level's name that no file in the folder has yet.</summary>
    public static string UniqueStem(string name)
    {
        string stem = PlayerLevelNames.FileStem(name);
        if (!File.Exists(PathOf(stem))) return stem;
        for (int n = 2; n < 10000; n++)
            if (!File.Exists(PathOf($"{stem}-{n}"))) return $"{stem}-{n}";
        return $"{stem}-{Guid.NewGuid():N}";
    }

    /// <summary>Writes the level to levels/STEM.scene whole or not at all; throws the one line of a failure.</summary>
    public static void Save(PlayerLevel level, string stem)
    {
        if (!PlayerLevelNames.IsStem(stem)) throw new ArgumentException($"'{stem}' is not a level file name", nameof(stem));
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(PathOf(stem), Encoding.UTF8.GetBytes(PlayerLevelWriter.Write(level)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{FolderName}/{stem}{Extension}: not saved: {e.Message}".ReplaceLineEndings(" "));
        }
    }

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
    }

    /// <summary>
    /// Takes a level from outside (a file dropped on the window, a pasted share code) into the folder: checked as a
    /// file to be played, then written again by the editor's own writer under a name of its own. Returns the stem.
    /// </summary>
    public static string Import(SceneFileSource source, string label, string text)
    {
        Check(source, label, text);
        var level = PlayerLevelReader.Read(text);
        string stem = UniqueStem(level.Name);
        Save(level, stem);
        return stem;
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
