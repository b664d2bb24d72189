/*
 * Checks what a player with no save files gets: fixed first-run records from the readers, no
 * folder or file created by reading, and a folder created by the first save. The last test goes
 * through a real level instead, loading it on fresh data and pressing the button after a win to
 * see what is saved.
 */
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Save;

[Collection("save files")]
public class FirstRunTests
{
    [Fact]
    public void With_no_files_the_readers_give_the_first_run_records_and_write_nothing()
    {
        using var dir = new TempDataDirectory();

        // The second round repeats the checks after the first has altered its own copies, and
        // shows that reading left nothing behind that changes the next answer.
        for (var round = 0; round < 2; round++)
        {
            var cars = CarDataReder.savedCarData();
            Assert.NotNull(cars);
            // These are not the constructor's values, which are 500 and 12 for every car, so the
            // numbers are written out here.
            Assert.Equal([500f, 800f, 400f, 900f], [cars.carSpeed, cars.carSpeed1, cars.carSpeed2, cars.carSpeed3]);
            Assert.Equal([3f, 3f, 4f, 3f], [cars.carSuspention1, cars.carSuspention11, cars.carSuspention21, cars.carSuspention31]);
            Assert.Equal([0.1f, 0.1f, 0.1f, 0.1f],
                [cars.carFuelConsumtion, cars.carFuelConsumtion1, cars.carFuelConsumtion2, cars.carFuelConsumtion3]);
            Assert.False(cars.car2buy || cars.car3buy || cars.car4buy);

            RecordAssert.SameFields(new LAVELsAVER(), levelDataReder.dataLevel());
            Assert.False(levelDataReder.dataLevel()!.isStarted);

            var settings = loadGame.loadPlayer();
            Assert.NotNull(settings);
            Assert.True(settings.musicOn);
            Assert.Equal(1f, settings.MusicVolume);
            Assert.True(settings.mainOn);
            Assert.Equal(0.2f, settings.mainVolume);
            Assert.False(settings.engineSoundIsOn);
            Assert.Equal(0.1f, settings.engineVolumeEffect);
            Assert.False(settings.HDRProcceing);
            Assert.True(settings.enginesoundOnOff);
            Assert.False(settings.titeOn);
            Assert.Equal(0f, settings.titeValue1);

            // A changed first-run record must not leak into the next read.
            cars.carSpeed = 1;
            settings.musicOn = false;
        }

        Assert.False(SaveFiles.LevelFileExists());
        Assert.False(Directory.Exists(dir.Path));
    }

    [Fact]
    public void The_first_write_creates_the_data_directory()
    {
        using var dir = new TempDataDirectory();

        lavelSavingProcedure.saver(new LAVELsAVER { monycont = 5 });

        Assert.True(SaveFiles.LevelFileExists());
        Assert.Equal([SaveFiles.LevelFileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_level_started_directly_on_a_fresh_data_folder_pays_a_win_as_the_menus_way_in_does()
    {
        using var game = GameLevel.Load(7);
        // Checked before any frame runs, so loading the level must itself have written the record.
        Assert.True(SaveFiles.LevelFileExists());
        RecordAssert.SameFields(SaveFiles.FirstRunLevel(), levelDataReder.dataLevel());
        game.Frames(1);

        new NEXTlEVALSCRIPT(game.Runtime).buckButton(true);

        // The completion bonus and three lives at 100 each; a fresh record goes on to the second level.
        var saved = levelDataReder.dataLevel()!;
        // The three lives make 300 of the 500, which leaves 200 for the completion bonus.
        Assert.Equal((500f, true, 6, 7), (saved.monycont, saved.isnext, saved.buildIndexNumbr, saved.NumbercompletedLevel));
    }
}
