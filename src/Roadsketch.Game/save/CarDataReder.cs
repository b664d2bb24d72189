namespace Roadsketch.Game;

/// <summary>Reads the cars record from "carDataPP.gsv".</summary>
public static class CarDataReder
{
    /// <summary>
    /// A fresh cars record: the saved one, the first-run one when there is no file (nothing is written) or the file
    /// cannot be read (it is set aside as "carDataPP.gsv.bad"), or null when the file holds another class. Callers
    /// that need a record use <see cref="SaveFiles.CarsOrFirstRun"/>.
    /// </summary>
    public static GameCarData? savedCarData() => SaveFiles.Cars.Read();
}
