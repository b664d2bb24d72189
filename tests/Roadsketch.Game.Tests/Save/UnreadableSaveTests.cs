using Roadsketch.Engine;
using Roadsketch.Game.Tests.Garage;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// A save file that is there but cannot be opened holds the player's progress out of reach for now: the game plays
/// on with first-run values, never writes over it, and says so once on standard error and on the settings screen.
/// </summary>
[Collection("save files")]
public class UnreadableSaveTests
{
    public static TheoryData<string> Obstacles() => OperatingSystem.IsLinux() ? ["pipe", "folder"] : ["folder"];

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_refused_purchase_and_a_new_run_of_level_one_leave_an_unreadable_level_file_as_it_is(string obstacle)
    {
        var warned = new List<string>();
        using var warn = new WarnCapture(warned);
        var cars = Samples.Cars();
        byte[]? carsBytes = null;

        using (var garage = GameLevel.Load(GarageRules.GarageScene, dir =>
               {
                   GarageVisit.Write(dir, cars, null);
                   carsBytes = File.ReadAllBytes(Path.Combine(dir, SaveFiles.CarsFileName));
                   Block(Path.Combine(dir, SaveFiles.LevelFileName), obstacle);
               }))
        {
            garage.Tap("BUGGY");
            garage.Tap("BUY");

            var level = Path.Combine(garage.DataDir, SaveFiles.LevelFileName);
            Assert.True(IsBlocked(level, obstacle), "the level file was written over");
            // The pair is one change: the cars file is not written either.
            Assert.Equal(carsBytes, File.ReadAllBytes(Path.Combine(garage.DataDir, SaveFiles.CarsFileName)));
            Assert.Empty(Directory.GetFiles(garage.DataDir, "*.tmp"));
        }

        using (var level1 = GameLevel.Load(3, dir => Block(Path.Combine(dir, SaveFiles.LevelFileName), obstacle)))
        {
            level1.Frames(2);
            Assert.True(IsBlocked(Path.Combine(level1.DataDir, SaveFiles.LevelFileName), obstacle));
        }

        Assert.Equal(2, warned.Count);
        Assert.All(warned, line => Assert.StartsWith("roadsketch: progress is not being saved: '", line));
        Assert.All(warned, line => Assert.Contains(SaveFiles.LevelFileName + "' cannot be opened", line));
    }

    [Fact]
    public void The_settings_screen_says_in_the_warning_colour_that_progress_is_not_being_saved()
    {
        using var warn = new WarnCapture(new List<string>());
        using var game = GameLevel.Load(4, dir => Block(Path.Combine(dir, SaveFiles.LevelFileName), "folder"));
        game.Frames(1);
        var notice = game.First<SaveNotice>();

        Assert.True(notice.Notice!.Enabled);
        Assert.Equal("PROGRESS IS NOT BEING SAVED!!", notice.Notice.Value);
        var colour = notice.Notice.Color;
        Assert.True(colour.R > 200 && colour.G < 140, $"not a warning colour: {colour}");

        // SAVE still saves the settings, and the warning comes back once the moment of "SAVED" is over.
        game.Tap("SAVE");
        game.Frames(1);
        Assert.Equal("SAVED", notice.Notice.Value);
        Assert.Equal(new Color(0x7e, 0xe0, 0x81), notice.Notice.Color);
        game.Frames(120);
        Assert.Equal("PROGRESS IS NOT BEING SAVED!!", notice.Notice.Value);
        Assert.True(notice.Notice.Enabled);
    }

    [Fact]
    public void Once_the_file_can_be_read_again_saving_goes_on()
    {
        using var dir = new TempDataDirectory();
        using var warn = new WarnCapture(new List<string>());
        Block(dir.File(SaveFiles.LevelFileName), "folder");
        RecordAssert.SameFields(SaveFiles.FirstRunLevel(), levelDataReder.dataLevel());
        lavelSavingProcedure.saver(Samples.Level());
        Assert.False(SaveFiles.LevelSaved);
        Assert.Equal(SaveFiles.NotBeingSavedMessage, SaveFiles.SaveProblem);

        Directory.Delete(dir.File(SaveFiles.LevelFileName), recursive: true);
        File.WriteAllBytes(dir.File(SaveFiles.LevelFileName), LevelLayout.Instance.Encode(Samples.Level()));
        var read = levelDataReder.dataLevel()!;
        read.monycont += 100;
        lavelSavingProcedure.saver(read);

        Assert.True(SaveFiles.LevelSaved);
        Assert.NotEqual(SaveFiles.NotBeingSavedMessage, SaveFiles.SaveProblem);
        Assert.Equal(Samples.Level().monycont + 100, levelDataReder.dataLevel()!.monycont);
    }

    [Fact]
    public void A_record_made_while_the_file_could_not_be_read_is_never_written_over_it_once_it_can()
    {
        using var dir = new TempDataDirectory();
        using var warn = new WarnCapture(new List<string>());
        Block(dir.File(SaveFiles.LevelFileName), "folder");
        // First-run values, as a caller that must have a record gets them.
        var fromFirstRun = SaveFiles.LevelOrFirstRun();

        // The player's file is back before the write comes, with no read in between.
        Directory.Delete(dir.File(SaveFiles.LevelFileName), recursive: true);
        var players = LevelLayout.Instance.Encode(Samples.Level());
        File.WriteAllBytes(dir.File(SaveFiles.LevelFileName), players);
        fromFirstRun.monycont += 100;
        lavelSavingProcedure.saver(fromFirstRun);

        Assert.Equal(players, File.ReadAllBytes(dir.File(SaveFiles.LevelFileName)));
        Assert.False(SaveFiles.LevelSaved);
    }

    internal static void Block(string path, string obstacle)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (obstacle == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "keep"), "the player's own folder");
            return;
        }
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    // A pipe the game wrote over would be a regular file now.
    private static bool IsBlocked(string path, string obstacle) =>
        obstacle == "folder" ? Directory.Exists(path) : RegularFileRefuses(path);

    private static bool RegularFileRefuses(string path)
    {
        try
        {
            RegularFile.ReadAllBytes(path, 16);
            return false;
        }
        catch (FileRefusedException)
        {
            return true;
        }
    }
}
