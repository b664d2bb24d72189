/*
 * Covers save files that are well-formed but hold impossible values, files that cannot be read
 * normally, leftovers of an interrupted save, and a data folder that cannot be written. Each case
 * checks three things together: the record the game goes on with, what happens to the file, and
 * how often the player or the log is told. Repeated reads or saves are deliberate, since a message
 * must not come back on every frame.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Save;

/// <summary>Save files that a hand, a crash or a broken machine left in a state the game never writes.</summary>
[Collection("save files")]
public class HostileSaveTests
{
    /// <summary>
    /// The encoder writes these values without complaint, so the files have a correct structure and
    /// only the check on the numbers can reject them.
    /// </summary>
    public static TheoryData<string, byte[]> NotFinite() => new()
    {
        { "engine power NaN", CarDataLayout.Instance.Encode(new GameCarData { carSpeed1 = float.NaN }) },
        { "suspension +Inf", CarDataLayout.Instance.Encode(new GameCarData { carSuspention21 = float.PositiveInfinity }) },
        { "money -Inf", LevelLayout.Instance.Encode(new LAVELsAVER { monycont = float.NegativeInfinity }) },
        { "volume NaN", SettingsLayout.Instance.Encode(new savingGame { MusicVolume = float.NaN }) },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_record_holding_a_number_that_is_not_finite_is_damaged(string what, byte[] bytes)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // The label picks the file: "money" means level, "volume" means settings, and anything
        // else means cars. A new row has to start with the matching word, or its bytes land under
        // the wrong name.
        string name = what.StartsWith("money") ? SaveFiles.LevelFileName
            : what.StartsWith("volume") ? SaveFiles.SettingsFileName : SaveFiles.CarsFileName;
        dir.Put(name, bytes);

        for (int frame = 0; frame < 3; frame++)
        {
            RecordAssert.SameFields(SaveFiles.FirstRunCars(), SaveFiles.CarsOrFirstRun());
            RecordAssert.SameFields(SaveFiles.FirstRunLevel(), SaveFiles.LevelOrFirstRun());
            RecordAssert.SameFields(SaveFiles.FirstRunSettings(), SaveFiles.SettingsOrFirstRun());
        }

        Assert.Equal(bytes, File.ReadAllBytes(dir.File(name + ".bad")));
        Assert.Contains("is not a finite number", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_stat_outside_the_range_the_drive_works_with_is_brought_into_it_with_one_line()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var cars = Samples.Cars();
        // Large but still finite, as a float reaches about 3.4e38, so it is brought into range
        // rather than treated as damage.
        cars.carSpeed = 3e38f;
        cars.carSuspention31 = -4;
        cars.carFuelConsumtion2 = 1000;
        CarProperiesSaving.savingCarEngine(cars);

        var read = CarDataReder.savedCarData()!;
        // A second read of the same file must not log the correction again.
        CarDataReder.savedCarData();

        Assert.Equal((5000f, 0.5f, 1f), (read.carSpeed, read.carSuspention31, read.carFuelConsumtion2));
        Assert.Equal(Samples.Cars().carSpeed1, read.carSpeed1);
        var line = Assert.Single(log.Lines);
        // The changes are listed in the order the members have in the file, not the order in which
        // they are set above.
        Assert.Contains("carSpeed 3E+38 -> 5000, carFuelConsumtion2 1000 -> 1, carSuspention31 -4 -> 0.5", line);
        // The file is the player's: it stays as it was until the game next saves.
        Assert.False(File.Exists(dir.File(SaveFiles.CarsFileName + ".bad")));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_alone_and_a_huge_one_is_set_aside()
    {
        // The mkfifo command is needed to make the pipe, so on other systems the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Directory.CreateDirectory(dir.Path);
        // A pipe where the settings should be would block a plain read for ever.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [dir.File(SaveFiles.SettingsFileName)]))
            mkfifo.WaitForExit();
        // One GiB, far above the 65536 bytes a save may have. Setting the length avoids writing
        // the content.
        using (var huge = File.Create(dir.File(SaveFiles.LevelFileName))) huge.SetLength(1 << 30);

        // The pipe stays in place and is met again on each round, yet it may be logged only once.
        // The huge file is moved away by the first read.
        for (int frame = 0; frame < 3; frame++)
        {
            RecordAssert.SameFields(SaveFiles.FirstRunSettings(), loadGame.loadPlayer());
            RecordAssert.SameFields(SaveFiles.FirstRunLevel(), levelDataReder.dataLevel());
        }

        Assert.True(File.Exists(dir.File(SaveFiles.SettingsFileName)));
        Assert.False(File.Exists(dir.File(SaveFiles.SettingsFileName + ".bad")));
        Assert.True(File.Exists(dir.File(SaveFiles.LevelFileName + ".bad")));
        // Sorted, so that the checks do not depend on which file was logged first.
        Assert.Collection(log.Lines.Order(),
            l => Assert.Contains("Data.gsv: cannot be opened (FileRefusedException: not a regular file (it is a pipe)); left as it is", l),
            l => Assert.Contains("level.gsv: cannot be read (FileRefusedException: larger than 64 KiB (65536 bytes)); kept as level.gsv.bad", l));

    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_the_next_start()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        CarProperiesSaving.savingCarEngine(Samples.Cars());
        File.WriteAllBytes(dir.File(SaveFiles.CarsFileName + ".tmp"), [0, 1, 0]);
        // This one has no finished settings file beside it, so the cleanup cannot depend on
        // finding a pair.
        File.WriteAllBytes(dir.File(SaveFiles.SettingsFileName + ".tmp"), []);

        var runtime = GameBoot.CreateRuntime(GameBoot.DefaultContentRoot);

        Assert.Equal([SaveFiles.CarsFileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        RecordAssert.SameFields(Samples.Cars(), CarDataReder.savedCarData());
        // The runtime's own log is checked, with one line for each of the two temporary files.
        Assert.Equal(2, runtime.Log.Recent.Count(l => l.Contains("left over from a save that did not finish")));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_said_once_on_standard_error_and_the_game_goes_on()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var warned = new List<string>();
        var previous = SaveFiles.Warn;
        // Warn is static, so the finally block has to put the old handler back, or later tests
        // would report into this list.
        SaveFiles.Warn = warned.Add;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dir.Path)!);
            File.WriteAllText(dir.Path, "a file where the data directory should be");

            save.savingGame(Samples.Settings());
            lavelSavingProcedure.saver(Samples.Level());
            CarProperiesSaving.savingCarEngine(Samples.Cars());
        }
        finally
        {
            SaveFiles.Warn = previous;
        }

        var line = Assert.Single(warned);
        Assert.StartsWith($"roadsketch: cannot save in '{dir.Path}' (", line);
        Assert.EndsWith("); the game goes on without saving", line);
        // Every failed save gets its own log line, three in all, while the warning is given just
        // once.
        Assert.Equal(3, log.Lines.Count);
    }
}
