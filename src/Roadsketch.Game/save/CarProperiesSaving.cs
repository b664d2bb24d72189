namespace Roadsketch.Game;

/// <summary>Writes the cars record to "carDataPP.gsv".</summary>
public static class CarProperiesSaving
{
    /// <summary>Replaces the whole file with <paramref name="dataofcar"/>; a failed write is logged and keeps the old file.</summary>
    public static void savingCarEngine(GameCarData dataofcar) => SaveFiles.Cars.Write(dataofcar);
}
