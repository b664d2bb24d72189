namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// Whatever lies by a save's temporary name (NAME.tmp) in the data folder, left by a crash or put there by hand,
/// neither blocks that save for ever nor sends it elsewhere, and a folder that cannot be cleared is named as the
/// cause.
/// </summary>
[Collection("save files")]
public class LeftoverTests
{
    [Fact]
    public void A_folder_by_a_temporary_name_is_cleared_at_start_when_empty_and_named_as_the_cause_when_not()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var warned = new List<string>();
        using var warn = new WarnCapture(warned);
        Directory.CreateDirectory(dir.File(SaveFiles.LevelFileName + ".tmp"));
        Directory.CreateDirectory(Path.Combine(dir.File(SaveFiles.CarsFileName + ".tmp"), "mine"));

        SaveFiles.RemoveLeftovers();
        lavelSavingProcedure.saver(Samples.Level());
        CarProperiesSaving.savingCarEngine(Samples.Cars());

        Assert.False(Directory.Exists(dir.File(SaveFiles.LevelFileName + ".tmp")));
        RecordAssert.SameFields(Samples.Level(), levelDataReder.dataLevel());
        Assert.True(Directory.Exists(Path.Combine(dir.File(SaveFiles.CarsFileName + ".tmp"), "mine")));
        Assert.False(SaveFiles.Cars.LastWriteSucceeded);
        Assert.Contains(log.Lines, l => l.Contains("carDataPP.gsv: not saved") &&
                                        l.Contains("a folder 'carDataPP.gsv.tmp' is in the way of the temporary file"));
        Assert.Contains(log.Lines, l => l.Contains("carDataPP.gsv.tmp: a folder is where the save's temporary file goes"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("denied", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(warned, l => l.Contains("is in the way of saving it"));
    }

    [Fact]
    public async Task A_pipe_or_a_link_by_a_temporary_name_neither_blocks_the_save_nor_sends_it_elsewhere()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Directory.CreateDirectory(dir.Path);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [dir.File(SaveFiles.SettingsFileName + ".tmp")]))
            mkfifo.WaitForExit();
        var elsewhere = dir.Path + "-elsewhere";
        File.WriteAllText(elsewhere, "not the game's");
        File.CreateSymbolicLink(dir.File(SaveFiles.LevelFileName + ".tmp"), elsewhere);

        // A write that opened the pipe would wait for a reader for ever: bounded here, so it fails instead.
        await Task.Run(() =>
        {
            save.savingGame(Samples.Settings());
            lavelSavingProcedure.saver(Samples.Level());
        }).WaitAsync(TimeSpan.FromMinutes(1));

        RecordAssert.SameFields(Samples.Settings(), loadGame.loadPlayer());
        RecordAssert.SameFields(Samples.Level(), levelDataReder.dataLevel());
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(dir.File(SaveFiles.LevelFileName)).LinkTarget);
        File.Delete(elsewhere);
    }
}
