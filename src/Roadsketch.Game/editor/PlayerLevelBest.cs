using System.Globalization;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The one result a player's level keeps: its best run, in levels/STEM.best beside the level (frames, car, coins).
/// A better run replaces it; nothing else of the game's saves is touched by a player's level.
/// </summary>
public static class PlayerLevelBest
{
    public const long MaxFileBytes = 256;

    public sealed record Run(int Frames, int Car, int Coins)
    {
        public float Seconds => Frames / 60f;
    }

    public static string PathOf(string stem) => Path.Combine(PlayerLevelFiles.Folder, stem + ".best");

    public static Run? Read(string stem)
    {
        try
        {
            var text = RegularFile.ReadAllText(PathOf(stem), MaxFileBytes);
            int frames = 0, car = 0, coins = 0;
            foreach (var word in text.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = word.Split('=');
                if (kv.Length != 2 || !int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out int v)) continue;
                if (kv[0] == "frames") frames = v;
                else if (kv[0] == "car") car = v;
                else if (kv[0] == "coins") coins = v;
            }
            return frames > 0 ? new Run(frames, car, coins) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the run when it is the level's first or a faster one; a write that fails is only logged.</summary>
    public static bool Record(string stem, int frames, int car, int coins)
    {
        if (!PlayerLevelNames.IsStem(stem) || frames <= 0) return false;
        if (Read(stem) is { } best && best.Frames <= frames) return false;
        try
        {
            Directory.CreateDirectory(PlayerLevelFiles.Folder);
            AtomicFile.Write(PathOf(stem), Encoding.UTF8.GetBytes(
                string.Create(CultureInfo.InvariantCulture, $"frames={frames} car={car} coins={coins}\n")));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFiles.Log($"{PathOf(stem)}: best run not saved ({e.Message.ReplaceLineEndings(" ")})");
            return false;
        }
    }
}
