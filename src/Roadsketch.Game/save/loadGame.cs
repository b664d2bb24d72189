namespace Roadsketch.Game;

/// <summary>Reads the settings record from "Data.gsv".</summary>
public static class loadGame
{
    /// <summary>
    /// A fresh settings record: the saved one, the first-run one when there is no file (nothing is written) or the
    /// file cannot be read (it is set aside as "Data.gsv.bad"), or null when the file holds another class. Callers
    /// that need a record use <see cref="SaveFiles.SettingsOrFirstRun"/>.
    /// </summary>
    public static savingGame? loadPlayer() => SaveFiles.Settings.Read();
}
