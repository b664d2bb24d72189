/*
 * Exchanges save files with Peer, a separate reader and writer of the format that has record
 * classes of its own. Peer's bytes are put in the data folder and read through the game's readers,
 * or the game's savers write and Peer reads; RecordAssert then compares fields by name. The later
 * tests feed in records that fit badly, and separate three outcomes: defaults filled in, first-run
 * values, or null with the file kept as .bad.
 */
namespace Roadsketch.Game.Tests.Save;

/// <summary>Files written by another implementation of the format are read, and ours are read by it.</summary>
[Collection("save files")]
public class PeerTests
{
    [Fact]
    public void Records_written_by_another_program_under_its_own_library_name_are_read()
    {
        using var dir = new TempDataDirectory();
        var cars = Copy<Peer.Cars>(Samples.Cars());
        var level = Copy<Peer.Level>(Samples.Level());
        var settings = Copy<Peer.Settings>(Samples.Settings());
        // The second argument is the root class name the game looks for; the library name is left
        // to Peer's default, so it differs from the third argument used in the byte comparison
        // below.
        dir.Put(SaveFiles.CarsFileName, Peer.Write(cars, "GameCarData"));
        dir.Put(SaveFiles.LevelFileName, Peer.Write(level, "LAVELsAVER"));
        dir.Put(SaveFiles.SettingsFileName, Peer.Write(settings, "savingGame"));

        RecordAssert.SameFields(cars, CarDataReder.savedCarData());
        RecordAssert.SameFields(level, levelDataReder.dataLevel());
        RecordAssert.SameFields(settings, loadGame.loadPlayer());
    }

    [Fact]
    public void Our_files_are_read_by_another_program()
    {
        using var dir = new TempDataDirectory();
        CarProperiesSaving.savingCarEngine(Samples.Cars());
        lavelSavingProcedure.saver(Samples.Level());
        save.savingGame(Samples.Settings());

        // The expected record decides which fields are checked, so here it is the game's own: a
        // field that Peer lacks fails the test.
        RecordAssert.SameFields(Samples.Cars(), Peer.Read<Peer.Cars>(File.ReadAllBytes(dir.File(SaveFiles.CarsFileName)), "GameCarData"));
        RecordAssert.SameFields(Samples.Level(), Peer.Read<Peer.Level>(File.ReadAllBytes(dir.File(SaveFiles.LevelFileName)), "LAVELsAVER"));
        RecordAssert.SameFields(Samples.Settings(), Peer.Read<Peer.Settings>(File.ReadAllBytes(dir.File(SaveFiles.SettingsFileName)), "savingGame"));
    }

    [Fact]
    public void Given_our_library_name_the_other_program_writes_exactly_our_bytes()
    {
        // Comparing bytes also catches differences that reading back by name would hide, such as
        // the order of members.
        Assert.Equal(CarDataLayout.Instance.Encode(Samples.Cars()),
            Peer.Write(Copy<Peer.Cars>(Samples.Cars()), "GameCarData", "Roadsketch.Game"));
        Assert.Equal(LevelLayout.Instance.Encode(Samples.Level()),
            Peer.Write(Copy<Peer.Level>(Samples.Level()), "LAVELsAVER", "Roadsketch.Game"));
        Assert.Equal(SettingsLayout.Instance.Encode(Samples.Settings()),
            Peer.Write(Copy<Peer.Settings>(Samples.Settings()), "savingGame", "Roadsketch.Game"));
    }

    [Fact]
    public void Members_are_taken_by_name_unknown_ones_ignored_and_missing_ones_keep_the_constructor_value()
    {
        using var dir = new TempDataDirectory();
        dir.Put(SaveFiles.CarsFileName, Peer.Write(new Peer.CarsOfAnotherVersion(), "GameCarData"));

        // Built on the constructor's values, not on SaveFiles.FirstRunCars: the three fields set
        // here come from the file, the rest from the constructor.
        var expected = new GameCarData { carSpeed = 610, carSpeed3 = 950, car4buy = true };
        RecordAssert.SameFields(expected, CarDataReder.savedCarData());
    }

    [Fact]
    public void A_member_of_another_type_makes_the_file_unreadable_and_it_is_kept_aside()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var bytes = Peer.Write(new Peer.CarsWithIntegerPower(), "GameCarData");
        dir.Put(SaveFiles.CarsFileName, bytes);

        // An unreadable member gives first-run cars, unlike a root of another class, which reads
        // as null in the next test.
        RecordAssert.SameFields(SaveFiles.FirstRunCars(), CarDataReder.savedCarData());
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(SaveFiles.CarsFileName + ".bad")));
        Assert.False(File.Exists(dir.File(SaveFiles.CarsFileName)));
        // Single demands exactly one log line, and that line has to name the member at fault.
        Assert.Contains("carSpeed", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_root_of_another_class_reads_as_none_and_is_kept_aside_so_no_save_goes_over_it()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // The game's own cars record in the settings file, and a namespaced name, are other classes too.
        var files = new (string Name, byte[] Bytes)[]
        {
            (SaveFiles.CarsFileName, Peer.Write(new Peer.Scoreboard(), "Scoreboard")),
            (SaveFiles.LevelFileName, Peer.Write(new Peer.Level(), "Roadsketch.Game.LAVELsAVER")),
            (SaveFiles.SettingsFileName, CarDataLayout.Instance.Encode(new GameCarData())),
        };
        foreach (var (name, bytes) in files) dir.Put(name, bytes);

        Assert.Null(CarDataReder.savedCarData());
        Assert.Null(levelDataReder.dataLevel());
        Assert.Null(loadGame.loadPlayer());
        // Repeats the reads as a game loop would: the answer must stay the same and no further
        // line may be logged.
        for (var frame = 0; frame < 3; frame++)
        {
            RecordAssert.SameFields(SaveFiles.FirstRunCars(), SaveFiles.CarsOrFirstRun());
            RecordAssert.SameFields(SaveFiles.FirstRunLevel(), SaveFiles.LevelOrFirstRun());
            RecordAssert.SameFields(SaveFiles.FirstRunSettings(), SaveFiles.SettingsOrFirstRun());
        }

        // Whatever the game saves next, the other record's bytes are kept beside it, reported once.
        lavelSavingProcedure.saver(Samples.Level());
        // Only the level was saved, yet all three files must have their copies, so setting aside
        // does not wait for a save.
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(dir.File(name + ".bad")));
        // One line per file, although each was read four times.
        Assert.Equal(3, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains(".bad", l));
    }

    /// <summary>
    /// Walks the target's public fields and fetches each from the source by name. A field missing
    /// in the source throws; one that only the source has is dropped silently.
    /// </summary>
    private static T Copy<T>(object from) where T : new()
    {
        var to = new T();
        foreach (var field in typeof(T).GetFields())
            field.SetValue(to, from.GetType().GetField(field.Name)!.GetValue(from));
        return to;
    }
}
