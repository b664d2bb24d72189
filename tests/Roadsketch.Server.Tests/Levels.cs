using Roadsketch.Game;

namespace Roadsketch.Server.Tests;

/// <summary>Player levels for the tests, made by the game's own editor and writer.</summary>
public static class Levels
{
    /// <summary>A new level as the editor makes it, named <paramref name="name"/>: short, flat and won quickly.</summary>
    public static string Simple(string name) => PlayerLevelWriter.Write(LevelEditor.New(name).Level);

    /// <summary>Level <paramref name="number"/> of the game, copied as a player's level (as COPY LEVEL does).</summary>
    public static string CopyOf(int number)
    {
        var level = PlayerLevelReader.Read(OwnLevels.SceneText(GameBoot.DefaultContentRoot, number), LevelLooks.OfLevel(number));
        level.Name = $"COPY OF {number}";
        return PlayerLevelWriter.Write(level);
    }
}
