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

    internal static readonly SaveFile<GameCarData> Cars = new(CarsFileName, CarDataLayout.Instance, FirstRunCars, inPair: true);
    internal static readonly SaveFile<LAVELsAVER> Level = new(LevelFileName, LevelLayout.Instance, FirstRunLevel, inPair: true);
    internal static readonly SaveFile<savingGame> Settings = new(SettingsFileName, SettingsLayout.Instance, FirstRunSettings);

    /// <summary>
    /// Where a save problem goes, one plain line each (a file set aside, a write that failed). The game points it
    /// at the runtime's debug log; until then lines go to standard error.
    /// </summary>
    public static Action<string> Log { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>
    /// Where the player hears that saving does not work, once per run (and once per file that cannot be read):
    /// standard error, since the debug log may live
    /// in the very folder that cannot be written. The game goes on without saving.
    /// </summary>
    public static Action<string> Warn
    {
        get => _warn;
        set
        {
            _warn = value;
            _warned = 0;
            lock (NotSaved) NotSaved.Clear();
        }
    }

    private static Action<string> _warn = line => Console.Error.WriteLine(line);
    private static int _warned;
    private static readonly HashSet<string> NotSaved = new();

    /// <summary>What a screen says when a purchase or an upgrade could not be saved and so did not happen.</summary>
    public const string NothingBoughtMessage = "NOT SAVED, NOTHING BOUGHT!!";

    /// <summary>What a screen says when a result or the settings could not be saved.</summary>
    public const string NotSavedMessage = "NOT SAVED!!";

    /// <summary>What a screen says while a save file is there but cannot be read, and so is not being saved.</summary>
    public const string NotBeingSavedMessage = "PROGRESS IS NOT BEING SAVED!!";

    internal static void WriteFailed(string directory, string why)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            Warn($"roadsketch: cannot save in '{directory}' ({why}); the game goes on without saving");
    }

    /// <summary>Said once per file and run: a save file that is there but cannot be written over.</summary>
    internal static void NotBeingSaved(string fileName, string why)
    {
        bool first;
        lock (NotSaved) first = NotSaved.Add(DataDirectory.PathOf(fileName));
        if (first) Warn($"roadsketch: progress is not being saved: {why}; the game goes on without saving it");
    }

    /// <summary>
    /// Null while every save file can be read and written; else <see cref="NotBeingSavedMessage"/> (a file there
    /// that cannot be read) or <see cref="NotSavedMessage"/> (the last write of a file failed), for screens.
    /// </summary>
    public static string? SaveProblem =>
        (Cars.Unreadable ?? Level.Unreadable ?? Settings.Unreadable) is not null ? NotBeingSavedMessage
        : Cars.LastWriteSucceeded && Level.LastWriteSucceeded && Settings.LastWriteSucceeded ? null
        : NotSavedMessage;

    /// <summary>Whether the last write of the level file (a result, a purchase) reached the disk.</summary>
    public static bool LevelSaved => Level.LastWriteSucceeded;

    /// <summary>Whether the last write of the settings file reached the disk.</summary>
    public static bool SettingsSaved => Settings.LastWriteSucceeded;

    /// <summary>
    /// Writes the level record and the cars record as one change (a purchase or an upgrade): afterwards both files
    /// hold the new records, or, when this returns false, both still hold the old ones.
    /// </summary>
    public static bool WriteLevelAndCars(LAVELsAVER level, GameCarData cars) => SavePair.Write(level, cars);

    /// <summary>Finishes a purchase whose journal is in place; false when there is one that cannot be finished.</summary>
    internal static bool FinishPendingPair() => SavePair.FinishPending();

    /// <summary>
    /// Called at every step of a write with what happened and the path: "flushed", "staged", "replacing",
    /// "replaced", "folder flushed", "journal staged", "journal written", "journal removed". Tests watch the order of the
    /// steps and stop a write at one by throwing.
    /// </summary>
    internal static Action<string, string>? StepHook { get; set; }

    internal static void Step(string what, string path) => StepHook?.Invoke(what, path);

    /// <summary>Puts a file's bytes on disk before anything names it (a rename over a save, a journal).</summary>
    internal static void FlushToDisk(FileStream stream)
    {
        stream.Flush(flushToDisk: true);
        Step("flushed", stream.Name);
    }

    /// <summary>Puts the folder's entries (a rename, a removal) on disk, so they hold after a power cut.</summary>
    internal static void FlushFolder(string directory)
    {
        FolderFlush.Flush(directory);
        Step("folder flushed", directory);
    }

    /// <summary>
    /// What the game does once at start, before any save is read: a purchase whose journal is in place is finished;
    /// one that never got that far is dropped, with the temporary files of saves that a crash or a kill stopped
    /// halfway. The save files themselves are never touched otherwise: each is always a whole old or new record.
    /// </summary>
    public static void RemoveLeftovers()
    {
        SavePair.FinishPending();
        SavePair.DropIncomplete();
        Cars.RemoveLeftover();
        Level.RemoveLeftover();
        Settings.RemoveLeftover();
        BestRuns.RemoveLeftover();
    }

    /// <summary>
    /// The game's start: <see cref="RemoveLeftovers"/>, then a look at each save file, so that one that is there
    /// but cannot be read is said at once (standard error, and the settings screen's notice) rather than when the
    /// player first gets to use it; a damaged one is set aside then too.
    /// </summary>
    public static void CheckAtStart()
    {
        RemoveLeftovers();
        Cars.Read();
        Level.Read();
        Settings.Read();
        BestRuns.File.Read();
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

    /// <summary>Writes the first-run level record when there is no level file (nor anything else by its name).</summary>
    public static void EnsureLevelRecord()
    {
        var path = PathOf(LevelFileName);
        if (!File.Exists(path) && !Directory.Exists(path)) Level.Write(FirstRunLevel());
    }

    /// <summary>Whether the level file is there: until the first result is saved it is not. One that is there but
    /// cannot be opened (a folder at its name, say) counts: the run's result is still worked out and shown, as
    /// not saved.</summary>
    public static bool LevelFileExists() => Path.Exists(PathOf(LevelFileName)) || Level.Unreadable is not null;

    /// <summary>The full path of one of the save files in the data directory in force.</summary>
    public static string PathOf(string fileName) => DataDirectory.PathOf(fileName);
}
