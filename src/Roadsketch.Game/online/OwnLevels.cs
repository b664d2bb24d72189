using System.Globalization;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The game's own eleven levels as a level server knows them: by the content hash of their scene files (the
/// same 64-bit FNV-1a as a player's level), so that a server and a game of another content never mix their runs.
/// A run's tape names them "level1" to "level11".
/// </summary>
public static class OwnLevels
{
    /// <summary>"level1" to "level11".</summary>
    public static string IdOf(int level) => "level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>1 to 11 for "level1" to "level11"; null for anything else.</summary>
    public static int? LevelNumber(string id) =>
        id.StartsWith("level", StringComparison.Ordinal) &&
        int.TryParse(id.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= LevelProgress.Levels &&
        IdOf(n) == id ? n : null;

    /// <summary>The text of level <paramref name="level"/>'s scene file in the content folder.</summary>
    public static string SceneText(string contentRoot, int level)
    {
        var source = new SceneFileSource(contentRoot);
        string path = source.SceneFile(LevelProgress.BuildIndexOf(level)) ??
                      throw new SceneLoadException($"level {level} has no scene file in {contentRoot}");
        return RegularFile.ReadAllText(Path.Combine(contentRoot, path), SceneFileSource.MaxFileBytes);
    }

    public static string ContentHash(string contentRoot, int level) => PlayerLevelWriter.HashOf(SceneText(contentRoot, level));
}
