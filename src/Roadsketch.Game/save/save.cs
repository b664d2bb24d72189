namespace Roadsketch.Game;

/// <summary>Writes the settings record to "Data.gsv".</summary>
public static class save
{
    /// <summary>Replaces the whole file with <paramref name="gameData"/>; a failed write is logged and keeps the old file.</summary>
    public static void savingGame(savingGame gameData) => SaveFiles.Settings.Write(gameData);
}
