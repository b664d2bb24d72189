using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The game's three save files and what every caller needs around them: the file names, the first-run records,
/// the one fallback a caller uses when it must have a record, and where save problems are reported.
/// </summary>
public static class SaveFiles
{
    public const string CarsFileName = "carDataPP.gsv";
    public const string LevelFileName = "level.gsv";
    public const string SettingsFileName = "Data.gsv";

    internal static readonly SaveFile<GameCarData> Cars = new(CarsFileName, CarDataLayout.Instance, FirstRunCars);
    internal static readonly SaveFile<LAVELsAVER> Level = new(LevelFileName, LevelLayout.Instance, FirstRunLevel);
    internal static readonly SaveFile<savingGame> Settings = new(SettingsFileName, SettingsLayout.Instance, FirstRunSettings);

    /// <summary>
    /// Where a save problem goes, one plain line each (a file set aside, a write that failed). The game points it
    /// at the runtime's debug log; until then lines go to standard error.
    /// </summary>
    public static Action<string> Log { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>
    /// Where the player hears that saving does not work, once per run: standard error, since the debug log may live
    /// in the very folder that cannot be written. The game goes on without saving.
    /// </summary>
    public static Action<string> Warn
    {
        get => _warn;
        set
        {
            _warn = value;
            _warned = 0;
        }
    }

    private static Action<string> _warn = line => Console.Error.WriteLine(line);
    private static int _warned;

    internal static void WriteFailed(string directory, string why)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            Warn($"roadsketch: cannot save in '{directory}' ({why}); the game goes on without saving");
    }

    /// <summary>
    /// Removes the temporary files of saves that a crash or a kill stopped halfway; the game calls it once at start.
    /// The save files themselves are never touched: each is always a whole old or new record.
    /// </summary>
    public static void RemoveLeftovers()
    {
        Cars.RemoveLeftover();
        Level.RemoveLeftover();
        Settings.RemoveLeftover();
        BestRuns.RemoveLeftover();
    }

    /// <summary>The cars record a new player starts with.</summary>
    public static GameCarData FirstRunCars()
    {
        var cars = new GameCarData();
        cars.carSpeed = 500;
        cars.carSpeed1 = 800;
        cars.carSpeed2 = 400;
        cars.carSpeed3 = 900;
        cars.car2buy = false;
        cars.car3buy = false;
        cars.carFuelConsumtion = 0.1f;
        cars.carFuelConsumtion1 = 0.1f;
        cars.carFuelConsumtion2 = 0.1f;
        cars.carFuelConsumtion3 = 0.1f;
        cars.carSuspention1 = 3;
        cars.carSuspention11 = 3;
        cars.carSuspention21 = 4;
        cars.carSuspention31 = 3;
        return cars;
    }

    /// <summary>The level record a new player starts with: all zero, all false.</summary>
    public static LAVELsAVER FirstRunLevel() => new();

    /// <summary>The settings a new player starts with.</summary>
    public static savingGame FirstRunSettings()
    {
        var settings = new savingGame();
        settings.engineVolumeEffect = 0.1f;
        settings.engineSoundIsOn = false;
        settings.mainVolume = 0.2f;
        settings.musicOn = true;
        settings.MusicVolume = 1;
        settings.HDRProcceing = false;
        settings.mainOn = true;
        return settings;
    }

    /// <summary>The saved cars record, or the first-run one when the file holds none.</summary>
    public static GameCarData CarsOrFirstRun() => CarDataReder.savedCarData() ?? FirstRunCars();

    /// <summary>The saved level record, or the first-run one when the file holds none.</summary>
    public static LAVELsAVER LevelOrFirstRun() => levelDataReder.dataLevel() ?? FirstRunLevel();

    /// <summary>The saved settings record, or the first-run one when the file holds none.</summary>
    public static savingGame SettingsOrFirstRun() => loadGame.loadPlayer() ?? FirstRunSettings();

    /// <summary>Whether the level file exists: until the first result is saved it does not.</summary>
    public static bool LevelFileExists() => Level.Exists();

    /// <summary>The full path of one of the save files in the data directory in force.</summary>
    public static string PathOf(string fileName) => DataDirectory.PathOf(fileName);
}
