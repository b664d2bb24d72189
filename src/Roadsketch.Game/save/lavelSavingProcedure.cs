namespace Roadsketch.Game;

/// <summary>Writes the level record to "level.gsv".</summary>
public static class lavelSavingProcedure
{
    /// <summary>Replaces the whole file with <paramref name="LevelData"/>; a failed write is logged and keeps the old file.</summary>
    public static void saver(LAVELsAVER LevelData) => SaveFiles.Level.Write(LevelData);
}
