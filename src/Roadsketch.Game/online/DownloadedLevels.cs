using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// A level downloaded from a level server, taken into MY LEVELS as a dropped file or a pasted share code is: checked
/// as a level to be played by the one player-level loader with all its limits, then written again by the editor's
/// own writer under a name of its own (a name another level has gets the next free one, "-2", "-3", ...). The same
/// level downloaded again is the file it was kept in the first time (its name and content unchanged), not a copy.
/// Off the frame's thread: it reads and writes files.
/// </summary>
public static class DownloadedLevels
{
    /// <summary>What became of a downloaded level: the stem of its file in the levels folder, or the line saying why
    /// it could not be kept there (it is still a level that can be played).</summary>
    public sealed record Kept(PlayerLevel Level, string? Stem, string? NotKept);

    // Files of the level's name looked at for the same level before a new one is written.
    private const int MostLookedAt = 100;

    /// <summary>Checks <paramref name="text"/> and keeps it in the levels folder; throws the loader's one line when it
    /// is refused.</summary>
    public static Kept Keep(SceneFileSource source, string label, string text)
    {
        if (Encoding.UTF8.GetByteCount(text) > SceneFileSource.MaxFileBytes)
            throw new SceneLoadException($"{label}: cannot be read: larger than {RegularFile.Describe(SceneFileSource.MaxFileBytes)}");
        PlayerLevelFiles.Check(source, label, text);
        var level = PlayerLevelReader.Read(text);
        if (Already(level) is { } stem) return new Kept(level, stem, null);
        try
        {
            return new Kept(level, PlayerLevelFiles.SaveNew(level), null);
        }
        catch (SceneLoadException e)
        {
            return new Kept(level, null, e.Message);
        }
    }

    // The file of the same level, kept by an earlier download: one of the level's name with the same content.
    private static string? Already(PlayerLevel level)
    {
        string stem = PlayerLevelNames.FileStem(level.Name);
        string hash = level.ContentHash();
        for (int n = 1; n <= MostLookedAt; n++)
        {
            string candidate = n == 1 ? stem : $"{stem}-{n}";
            string path = PlayerLevelFiles.PathOf(candidate);
            if (!File.Exists(path)) return null;
            if (PlayerLevelFiles.IsLink(path)) continue;
            try
            {
                var kept = PlayerLevelReader.Read(PlayerLevelFiles.ReadFile(path));
                if (kept.Name == level.Name && kept.ContentHash() == hash) return candidate;
            }
            catch (Exception e) when (e is SceneLoadException or FormatException or IOException or UnauthorizedAccessException)
            {
                // A file that does not read is not the level: the next one.
            }
        }
        return null;
    }
}
