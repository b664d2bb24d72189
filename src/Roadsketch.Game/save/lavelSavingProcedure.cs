namespace Roadsketch.Game;

/// <summary>Writes the level record to "level.gsv".</summary>
public static class lavelSavingProcedure
{
    /// <summary>Replaces the whole file with <paramref name="LevelData"/>; a failed write is logged, keeps the old file
    /// and returns false.</summary>
    public static bool saver(LAVELsAVER LevelData) => SaveFiles.Level.Write(LevelData);
}
