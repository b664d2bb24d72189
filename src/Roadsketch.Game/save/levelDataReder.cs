namespace Roadsketch.Game;

/// <summary>Reads the level record from "level.gsv".</summary>
public static class levelDataReder
{
    /// <summary>
    /// A fresh level record: the saved one, the first-run one when there is no file (nothing is written) or the
    /// file cannot be read (it is set aside as "level.gsv.bad"), or null when the file holds another class. Callers
    /// that need a record use <see cref="SaveFiles.LevelOrFirstRun"/>.
    /// </summary>
    public static LAVELsAVER? dataLevel() => SaveFiles.Level.Read();
}
