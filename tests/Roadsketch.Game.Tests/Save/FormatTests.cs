namespace Roadsketch.Game.Tests.Save;

[Collection("save files")]
public class FormatTests
{
    // The cars record as the constructor makes it (500, 12 and 0.1 for every car, nothing bought), byte by byte.
    private static readonly string[] ConstructorCarsFixture =
    [
        "00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00", // header: root 1, header -1, version 1.0
        "0C 02 00 00 00 0F 52 6F 61 64 73 6B 65 74 63 68 2E 47 61 6D 65", // library 2 "Roadsketch.Game"
        "05 01 00 00 00 0B 47 61 6D 65 43 61 72 44 61 74 61 0F 00 00 00", // class 1 "GameCarData", 15 members
        "08 63 61 72 53 70 65 65 64", // carSpeed
        "0E 63 61 72 53 75 73 70 65 6E 74 69 6F 6E 31", // carSuspention1
        "11 63 61 72 46 75 65 6C 43 6F 6E 73 75 6D 74 69 6F 6E", // carFuelConsumtion
        "09 63 61 72 53 70 65 65 64 31", // carSpeed1
        "0F 63 61 72 53 75 73 70 65 6E 74 69 6F 6E 31 31", // carSuspention11
        "12 63 61 72 46 75 65 6C 43 6F 6E 73 75 6D 74 69 6F 6E 31", // carFuelConsumtion1
        "09 63 61 72 53 70 65 65 64 32", // carSpeed2
        "0F 63 61 72 53 75 73 70 65 6E 74 69 6F 6E 32 31", // carSuspention21
        "12 63 61 72 46 75 65 6C 43 6F 6E 73 75 6D 74 69 6F 6E 32", // carFuelConsumtion2
        "07 63 61 72 32 62 75 79", // car2buy
        "07 63 61 72 33 62 75 79", // car3buy
        "07 63 61 72 34 62 75 79", // car4buy
        "09 63 61 72 53 70 65 65 64 33", // carSpeed3
        "0F 63 61 72 53 75 73 70 65 6E 74 69 6F 6E 33 31", // carSuspention31
        "12 63 61 72 46 75 65 6C 43 6F 6E 73 75 6D 74 69 6F 6E 33", // carFuelConsumtion3
        "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00", // every member Primitive
        "0B 0B 0B 0B 0B 0B 0B 0B 0B 01 01 01 0B 0B 0B", // Single x9, Boolean x3, Single x3
        "02 00 00 00", // library 2
        "00 00 FA 43  00 00 40 41  CD CC CC 3D", // car type 1: 500, 12, 0.1
        "00 00 FA 43  00 00 40 41  CD CC CC 3D", // car type 2
        "00 00 FA 43  00 00 40 41  CD CC CC 3D", // car type 3
        "00 00 00", // nothing bought
        "00 00 FA 43  00 00 40 41  CD CC CC 3D", // car type 4
        "0B", // message end
    ];

    internal static byte[] Hex(IEnumerable<string> lines) =>
        Convert.FromHexString(string.Concat(lines).Replace(" ", ""));

    [Fact]
    public void A_constructor_made_cars_record_is_written_byte_for_byte_and_reads_back_unchanged()
    {
        using var dir = new TempDataDirectory();

        CarProperiesSaving.savingCarEngine(new GameCarData());

        Assert.Equal(Convert.ToHexString(Hex(ConstructorCarsFixture)),
            Convert.ToHexString(File.ReadAllBytes(dir.File(SaveFiles.CarsFileName))));
        RecordAssert.SameFields(new GameCarData(), CarDataReder.savedCarData());
    }

    [Fact]
    public void All_three_records_round_trip_field_for_field_and_a_second_write_replaces_the_first()
    {
        using var dir = new TempDataDirectory();
        var cars = Samples.Cars();
        var level = Samples.Level();
        var settings = Samples.Settings();

        // A longer first file shows that nothing of it survives the second write.
        CarProperiesSaving.savingCarEngine(new GameCarData { carSpeed = -1 });
        lavelSavingProcedure.saver(new LAVELsAVER { monycont = 1e9f, isnext = true });
        save.savingGame(new savingGame { titeOn = true });
        File.AppendAllText(dir.File(SaveFiles.CarsFileName), "trailing bytes of an older, longer file");
        CarProperiesSaving.savingCarEngine(cars);
        lavelSavingProcedure.saver(level);
        save.savingGame(settings);

        RecordAssert.SameFields(cars, CarDataReder.savedCarData());
        RecordAssert.SameFields(level, levelDataReder.dataLevel());
        RecordAssert.SameFields(settings, loadGame.loadPlayer());
        Assert.Equal(346, new FileInfo(dir.File(SaveFiles.CarsFileName)).Length);
    }

    [Fact]
    public void Every_read_hands_out_a_fresh_record_and_sees_every_save()
    {
        using var dir = new TempDataDirectory();
        save.savingGame(Samples.Settings());

        var first = loadGame.loadPlayer()!;
        first.MusicVolume = 0.75f;
        Assert.Equal(Samples.Settings().MusicVolume, loadGame.loadPlayer()!.MusicVolume);
        Assert.NotSame(loadGame.loadPlayer(), loadGame.loadPlayer());

        save.savingGame(first);
        Assert.Equal(0.75f, loadGame.loadPlayer()!.MusicVolume);

        // Seen even where the file system's clock is too coarse to tell the two writes apart.
        var path = dir.File(SaveFiles.SettingsFileName);
        var written = File.GetLastWriteTimeUtc(path);
        first.MusicVolume = 0.5f;
        save.savingGame(first);
        File.SetLastWriteTimeUtc(path, written);
        Assert.Equal(0.5f, loadGame.loadPlayer()!.MusicVolume);

        // A file replaced from outside the game, same length and all, is read afresh too.
        var outside = new savingGame { MusicVolume = 0.25f };
        var bytes = SettingsLayout.Instance.Encode(outside);
        File.WriteAllBytes(dir.File(SaveFiles.SettingsFileName), bytes);
        File.SetLastWriteTimeUtc(dir.File(SaveFiles.SettingsFileName), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(0.25f, loadGame.loadPlayer()!.MusicVolume);
    }
}
