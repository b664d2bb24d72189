/*
 * Puts damaged bytes where save files belong, or blocks a save part-way, and checks what the
 * readers return, what is logged and which files remain. The read tests share one path: bytes go
 * into a temporary data folder, the game's own reader runs, and the first-run record comes back
 * with the bytes moved to a .bad file, unless they still decode. The tests of failed writes expect
 * one logged line and no exception. The last test pins the order of flushes and renames. The save
 * code keeps static state, so the shared collection stops these test classes from running in
 * parallel with each other.
 */
using System.Text;

namespace Roadsketch.Game.Tests.Save;

/// <summary>A broken save file never stops the game, and the player's bytes are kept beside it.</summary>
[Collection("save files")]
public class BrokenFileTests
{
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var valid = CarDataLayout.Instance.Encode(Samples.Cars());
        // The offsets are tied to the cars layout: a 17-byte header, a 21-byte library record,
        // then the class record at 38, with its object id at 39, name length at 43 and member
        // count at 55 (15 becomes 16). Fifteen member names fill 59 to 259, member kinds start at
        // 260 and primitive types at 275, so 262 and 277 both hit the third member. Renaming a
        // member, the class or the library moves these positions.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", Encoding.UTF8.GetBytes("carSpeed=500\n") },
            { "header only", valid[..17] },
            { "end marker missing", valid[..^1] },
            { "root object id not in the file", With(valid, 39, 0x10) },
            { "member count too large", With(valid, 55, 0x10) },
            { "a member kind that does not exist", With(valid, 262, 0x33) },
            { "a primitive type that does not exist", With(valid, 277, 0x33) },
            { "class name length beyond the file", With(valid, 43, 0x7F) },
            { "a byte after the end marker", [.. valid, 0] },
            { "a second record after the end marker", [.. valid, .. valid] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_the_first_run_record_logs_one_line_and_is_kept_aside(string what, byte[] bytes)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        dir.Put(SaveFiles.CarsFileName, bytes);

        // The first read moves the file aside, so the later two find no file and take the
        // first-run path without logging. That is why three reads must leave exactly one line.
        for (var frame = 0; frame < 3; frame++)
            RecordAssert.SameFields(SaveFiles.FirstRunCars(), CarDataReder.savedCarData());

        Assert.True(File.Exists(dir.File(SaveFiles.CarsFileName + ".bad")), what);
        // The kept copy is compared byte for byte, so a reader that re-encoded or shortened the
        // file before setting it aside would fail here.
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(SaveFiles.CarsFileName + ".bad")));
        Assert.False(File.Exists(dir.File(SaveFiles.CarsFileName)));
        Assert.Contains(SaveFiles.CarsFileName + ".bad", Assert.Single(log.Lines));

        // The next save goes in as usual beside the kept copy.
        CarProperiesSaving.savingCarEngine(Samples.Cars());
        RecordAssert.SameFields(Samples.Cars(), CarDataReder.savedCarData());
    }

    [Fact]
    public void The_newest_broken_copy_is_the_one_kept()
    {
        using var dir = new TempDataDirectory();
        dir.Put(SaveFiles.LevelFileName, [1, 2, 3]);
        levelDataReder.dataLevel();
        // There is a single .bad name for each save file, so setting this second file aside has to
        // replace the copy that holds 1, 2, 3.
        dir.Put(SaveFiles.LevelFileName, [4, 5]);
        levelDataReder.dataLevel();

        Assert.Equal([4, 5], File.ReadAllBytes(dir.File(SaveFiles.LevelFileName + ".bad")));
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_reads_as_the_first_run_record()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // Each row pairs a file with its reader and the record expected from it, so one loop
        // covers the three layouts. The expected records are built once and compared with every
        // read.
        var files = new (string Name, byte[] Bytes, Func<object?> Read, object FirstRun)[]
        {
            (SaveFiles.CarsFileName, CarDataLayout.Instance.Encode(Samples.Cars()), SaveFiles.CarsOrFirstRun, SaveFiles.FirstRunCars()),
            (SaveFiles.LevelFileName, LevelLayout.Instance.Encode(Samples.Level()), SaveFiles.LevelOrFirstRun, SaveFiles.FirstRunLevel()),
            (SaveFiles.SettingsFileName, SettingsLayout.Instance.Encode(Samples.Settings()), SaveFiles.SettingsOrFirstRun, SaveFiles.FirstRunSettings()),
        };

        foreach (var file in files)
            for (var length = 0; length < file.Bytes.Length; length++)
            {
                // The slice leaves out the byte at the index length, so the cases run from an
                // empty file to one that lacks only its last byte. The whole file is never tried.
                dir.Put(file.Name, file.Bytes[..length]);
                RecordAssert.SameFields(file.FirstRun, file.Read());
                Assert.Equal(file.Bytes[..length], File.ReadAllBytes(dir.File(file.Name + ".bad")));
                // The next round depends on this: with the damaged file gone from its place, each
                // truncation is judged on its own.
                Assert.False(File.Exists(dir.File(file.Name)));
            }

        // A file of n bytes has n truncations, lengths 0 to n - 1, and each logs one line. The
        // cars file of 346 bytes alone accounts for 346 of them.
        Assert.Equal(files.Sum(f => f.Bytes.Length), log.Lines.Count);
    }

    [Fact]
    public void Random_bytes_and_damaged_files_never_throw_and_always_give_a_record()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // The fixed seed repeats the same sequence of files on each run, so a failure at some i
        // can be reproduced.
        var random = new Random(20240611);
        var valid = SettingsLayout.Instance.Encode(Samples.Settings());
        var bad = dir.File(SaveFiles.SettingsFileName + ".bad");

        for (var i = 0; i < 4000; i++)
        {
            byte[] bytes;
            if (i < 2000)
            {
                bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                // Some start like a real stream, so the decoder gets past the first byte.
                if (i % 2 == 0 && bytes.Length > 0) bytes[0] = 0;
            }
            else
            {
                // A valid file with a few bytes damaged.
                bytes = (byte[])valid.Clone();
                // One to three bytes are overwritten. A hit may land on the same index twice or
                // write the value already there, so some of these files are still valid.
                for (var hits = random.Next(1, 4); hits > 0; hits--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            dir.Put(SaveFiles.SettingsFileName, bytes);
            // The copy from an earlier round must go first, because its presence after the read is
            // what tells the two outcomes apart. Deleting a file that does not exist does nothing.
            File.Delete(bad);

            var record = SaveFiles.SettingsOrFirstRun();

            Assert.NotNull(record);
            // Both outcomes are allowed, but not a mixture: either the bytes were set aside and
            // the record is the first-run one, or the file is untouched. In the second case the
            // record's values are not checked, since a damaged value can still decode.
            if (File.Exists(bad))
            {
                Assert.Equal(bytes, File.ReadAllBytes(bad));
                Assert.False(File.Exists(dir.File(SaveFiles.SettingsFileName)));
                RecordAssert.SameFields(SaveFiles.FirstRunSettings(), record);
            }
            else
            {
                // Still well-formed (a damaged value, or another class): the file stays where it was.
                Assert.Equal(bytes, File.ReadAllBytes(dir.File(SaveFiles.SettingsFileName)));
            }
        }
    }

    [Fact]
    public void A_failed_write_logs_one_line_does_not_throw_and_keeps_the_old_file()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        save.savingGame(Samples.Settings());
        // Something in the way of the temporary file, as a read-only or full disk would be.
        Directory.CreateDirectory(dir.File(SaveFiles.SettingsFileName + ".tmp"));

        save.savingGame(new savingGame());

        Assert.Contains("not saved", Assert.Single(log.Lines));
        RecordAssert.SameFields(Samples.Settings(), loadGame.loadPlayer());
    }

    [Fact]
    public void A_write_with_no_directory_to_go_to_logs_one_line_and_does_not_throw()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        // The data folder does not exist until something is saved, so a plain file can take its
        // path. Only the parent has to be there for that file to be written.
        Directory.CreateDirectory(Path.GetDirectoryName(dir.Path)!);
        File.WriteAllText(dir.Path, "a file where the data directory should be");

        lavelSavingProcedure.saver(Samples.Level());

        Assert.Contains("not saved", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_write_that_fails_at_its_rename_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        CarProperiesSaving.savingCarEngine(Samples.Cars());
        // Created after the first save, so Seen holds only the steps of the save that is made to
        // fail.
        using var steps = new SaveSteps(dir) { FailAt = "replacing carDataPP.gsv" };

        CarProperiesSaving.savingCarEngine(new GameCarData());

        // The new bytes were on disk beside the old file when the rename failed.
        Assert.Equal(["flushed carDataPP.gsv.tmp", "staged carDataPP.gsv.tmp", "replacing carDataPP.gsv"], steps.Seen);
        RecordAssert.SameFields(Samples.Cars(), CarDataReder.savedCarData());
        // The staged temporary file has to be cleaned up by the failed save itself, as no restart
        // happens here.
        Assert.Equal([SaveFiles.CarsFileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.False(SaveFiles.Cars.LastWriteSucceeded);
        Assert.Contains("not saved", Assert.Single(log.Lines));

        // A leftover temporary file of any kind does not stop the next save.
        steps.FailAt = null;
        File.WriteAllBytes(dir.File(SaveFiles.CarsFileName + ".tmp"), [0, 1, 0]);
        CarProperiesSaving.savingCarEngine(new GameCarData());
        RecordAssert.SameFields(new GameCarData(), CarDataReder.savedCarData());
        Assert.Equal([SaveFiles.CarsFileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Every_file_is_flushed_before_its_rename_and_every_rename_followed_by_a_flush_of_the_folder()
    {
        using var dir = new TempDataDirectory();
        using var steps = new SaveSteps(dir);
        var folder = Path.GetFileName(dir.Path);

        lavelSavingProcedure.saver(Samples.Level());
        Assert.Equal(["flushed level.gsv.tmp", "staged level.gsv.tmp", "replacing level.gsv", "replaced level.gsv",
            $"folder flushed {folder}"], steps.Seen);

        // Without this the list would still begin with the five steps of the single save above.
        steps.Clear();
        // Both new files are staged before the journal is written, and the journal is flushed to
        // the folder before either rename. It is removed only after both renames are flushed, so a
        // crash between the two renames leaves the journal behind as a mark of the unfinished
        // pair.
        Assert.True(SaveFiles.WriteLevelAndCars(Samples.Level(), Samples.Cars()));
        Assert.Equal([
            "flushed level.gsv.tmp", "staged level.gsv.tmp", "flushed carDataPP.gsv.tmp", "staged carDataPP.gsv.tmp",
            "flushed saves.journal.tmp", "journal staged saves.journal.tmp", "journal written saves.journal",
            $"folder flushed {folder}",
            "replacing level.gsv", "replaced level.gsv", "replacing carDataPP.gsv", "replaced carDataPP.gsv",
            $"folder flushed {folder}", "journal removed saves.journal", $"folder flushed {folder}",
        ], steps.Seen);
    }

    private static byte[] With(byte[] bytes, int index, byte value)
    {
        // Works on a copy, because the rows of the table are all built from the same valid array.
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }
}
