/*
 * Interrupts the joint write of level.gsv and carDataPP.gsv at chosen steps, or plants odd files
 * beside them, and checks what a later read or SaveFiles.RemoveLeftovers makes of it. Steps are
 * reached through the static SaveFiles.StepHook, which gets a step name and a path and may throw
 * as a failing disk would; SnapshotAt and SaveStepsFor install such hooks and put the earlier one
 * back on Dispose. Some tests call SaveFiles directly, others tap through a GarageVisit. Because
 * the hook is static, the class belongs to an xUnit collection, whose tests do not run at the same
 * time.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Garage;

namespace Roadsketch.Game.Tests.Save;

/// <summary>
/// A purchase or an upgrade writes the money and the cars as one change: stopped at any step, the next start
/// finds the old pair or the new one, and the garage shows a purchase only once both files hold it.
/// </summary>
[Collection("save files")]
public class PairTests
{
    /// <summary>
    /// The step from which the new pair counts. It must stay spelled as in PairSteps: Array.IndexOf
    /// would otherwise give -1 and every step would pass as decided.
    /// </summary>
    private const string JournalWritten = "journal written saves.journal";

    /// <summary>
    /// In the order the write reaches them, since the test compares positions. Each entry is the
    /// hook's step name, a space and the file name without its folder.
    /// </summary>
    private static readonly string[] PairSteps =
    [
        "staged level.gsv.tmp", "staged carDataPP.gsv.tmp", "journal staged saves.journal.tmp", JournalWritten,
        "replacing level.gsv", "replaced level.gsv", "replacing carDataPP.gsv", "replaced carDataPP.gsv",
        "journal removed saves.journal",
    ];

    public static TheoryData<string> Steps() => new(PairSteps);

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_pair_stopped_at_any_step_reads_as_the_old_pair_or_the_new_one_after_the_next_start(string step)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var (oldLevel, oldCars) = (Samples.Level(), Samples.Cars());
        var (newLevel, newCars) = (new LAVELsAVER { monycont = 5 }, SaveFiles.FirstRunCars());
        // The old pair goes to disk before a hook is installed, so a stop before the journal has
        // something to fall back on.
        Assert.True(SaveFiles.WriteLevelAndCars(oldLevel, oldCars));

        // What a kill at that step leaves on disk: the folder as it is at that moment.
        var killed = dir.Path + "-killed";
        // SnapshotAt must come second: it copies the folder and then calls the SaveSteps hook,
        // which throws. The other way round, SaveSteps would keep this folder's steps to itself
        // and no copy would be made.
        using (new SaveSteps(dir) { FailAt = step })
        using (var snapshot = new SnapshotAt(dir, step, killed))
            SaveFiles.WriteLevelAndCars(newLevel, newCars);
        // The live folder has seen whatever the failed write did after the exception, which a
        // killed process could not do. The copy takes its place under the same path.
        Directory.Delete(dir.Path, recursive: true);
        Directory.Move(killed, dir.Path);

        SaveFiles.RemoveLeftovers();

        // "journal staged saves.journal.tmp" is at 2, before the journal's 3, so the old pair is
        // expected; "replacing level.gsv" is at 4, so the new one is, though neither file had been
        // replaced yet.
        bool decided = Array.IndexOf(PairSteps, step) >= Array.IndexOf(PairSteps, JournalWritten);
        RecordAssert.SameFields(decided ? newLevel : oldLevel, levelDataReder.dataLevel());
        RecordAssert.SameFields(decided ? newCars : oldCars, CarDataReder.savedCarData());
        // Exact equality also rules out a remaining journal or temporary file. The cars file comes
        // first because the names are sorted.
        Assert.Equal([SaveFiles.CarsFileName, SaveFiles.LevelFileName],
            Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row uses one of its two columns: a step to fail at, or a folder to put in the way. The
    /// steps named come before the journal is written, so nothing of the purchase may remain.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "staged level.gsv.tmp", "" },
        { "staged carDataPP.gsv.tmp", "" },
        { "journal staged saves.journal.tmp", "" },
        // A folder with the player's things in it where the cars file's temporary file goes.
        { "", SaveFiles.CarsFileName + ".tmp" },
        { "", SavePair.JournalTempFileName },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_purchase_that_cannot_be_saved_is_not_made_and_the_refusal_says_so(string failAt, string folderInTheWay)
    {
        using var visit = GarageVisit.Open(SaveFiles.FirstRunCars(), GarageVisit.Money(30000, completed: 6));
        // The inner "mine" keeps the folder from being empty, and so from being cleared away as a
        // leftover.
        if (folderInTheWay != "") Directory.CreateDirectory(Path.Combine(visit.Game.DataDir, folderInTheWay, "mine"));
        var levelBytes = File.ReadAllBytes(visit.LevelFile);
        var carsBytes = File.ReadAllBytes(visit.CarsFile);
        // Installed after the garage has opened, so that opening it cannot use up the single
        // failure.
        using var dir = new SaveStepsFor(visit.Game.DataDir, failAt);

        visit.Tap("BUGGY");
        visit.Tap("BUY");

        Assert.True(visit.Shown("carbuyErroCanves"));
        Assert.Equal("NOT SAVED, NOTHING BOUGHT!!", visit.Text("erromasseage"));
        Assert.False(visit.Field<AudioSource>("buyingSounds").IsPlaying);
        Assert.True(visit.Field<AudioSource>("ErroSound").IsPlaying);
        // The BUGGY's lock is carlock2 while its ownership is carbuy3 here and car3buy in the
        // save; the numbers differ by one.
        Assert.True(visit.Shown("carlock2"));
        Assert.Equal("30000$", visit.Text("score"));
        Assert.False(visit.Garage.carbuy3);
        Assert.Equal(levelBytes, File.ReadAllBytes(visit.LevelFile));
        Assert.Equal(carsBytes, File.ReadAllBytes(visit.CarsFile));
        // GetFiles lists files but not folders, so the folder put in the way does not count here.
        Assert.Empty(Directory.GetFiles(visit.Game.DataDir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(visit.Game.DataDir, "*.journal"));
    }

    [Fact]
    public void An_upgrade_that_cannot_be_saved_takes_no_money_and_gives_no_step()
    {
        using var visit = GarageVisit.Open(SaveFiles.FirstRunCars(), GarageVisit.Money(5000));
        var levelBytes = File.ReadAllBytes(visit.LevelFile);
        var carsBytes = File.ReadAllBytes(visit.CarsFile);
        visit.Tap("JEEP");
        visit.Garage.upGraged();
        // The level's temporary file is already staged when the cars' one fails, so the refusal
        // has to undo a half-prepared pair. The hook is gone again after this one tap.
        using (new SaveStepsFor(visit.Game.DataDir, "staged carDataPP.gsv.tmp"))
            visit.Garage.engineUpgradeButton();

        Assert.Equal("NOT SAVED, NOTHING BOUGHT!!", visit.Text("erromasseage"));
        Assert.True(visit.Shown("carbuyErroCanves"));
        Assert.False(visit.Field<AudioSource>("buyingSounds").IsPlaying);
        Assert.Equal("5000$", visit.Text("nowScoreValueForBuyPanel"));
        Assert.Equal(800f, visit.Garage.carEn1);
        Assert.Equal(levelBytes, File.ReadAllBytes(visit.LevelFile));
        Assert.Equal(carsBytes, File.ReadAllBytes(visit.CarsFile));

        // With the disk back, the same tap buys the step.
        visit.Garage.engineUpgradeButton();
        // Read back from disk: the engine goes from 800 to 900 and the money from 5000 to 0, so
        // the step costs 5000 and the refused tap took nothing.
        Assert.Equal(900f, visit.SavedCars().carSpeed1);
        Assert.Equal(0f, visit.SavedLevel().monycont);
        Assert.True(visit.Field<AudioSource>("buyingSounds").IsPlaying);
    }

    [Fact]
    public void A_purchase_decided_but_stopped_before_the_cars_file_took_its_place_is_shown_and_finished()
    {
        using var visit = GarageVisit.Open(SaveFiles.FirstRunCars(), GarageVisit.Money(30000));
        // This step comes after the journal is written and level.gsv replaced, so the failure no
        // longer refuses the purchase: the garage must show it as made.
        using (new SaveStepsFor(visit.Game.DataDir, "replacing carDataPP.gsv"))
        {
            visit.Tap("BUGGY");
            visit.Tap("BUY");
        }

        Assert.True(visit.Field<AudioSource>("buyingSounds").IsPlaying);
        Assert.False(visit.Shown("carlock2"));
        // The next read finishes the pair: the two files agree.
        Assert.True(visit.SavedCars().car3buy);
        // 30000 less the BUGGY's 25000. This value was in place before the stop; the cars file is
        // the one the read had to finish.
        Assert.Equal(5000f, visit.SavedLevel().monycont);
        Assert.Empty(Directory.GetFiles(visit.Game.DataDir, "*.journal"));
    }

    /// <summary>
    /// A well-formed journal has a heading, one line per file with name, length and 64 hex digits
    /// of SHA-256, then "end". Each row breaks that in one way; the first column is just a label.
    /// </summary>
    public static TheoryData<string, string> HostileJournals() => new()
    {
        { "not a journal", "hello\n" },
        { "names a file outside the pair", "roadsketch save pair 1\n../level.gsv 10 " + new string('0', 64) +
                                           "\ncarDataPP.gsv 10 " + new string('0', 64) + "\nend\n" },
        { "names one file twice", "roadsketch save pair 1\nlevel.gsv 10 " + new string('0', 64) +
                                  "\nlevel.gsv 10 " + new string('0', 64) + "\nend\n" },
        { "cut short", "roadsketch save pair 1\nlevel.gsv 10 " },
    };

    [Theory]
    [MemberData(nameof(HostileJournals))]
    public void A_journal_the_game_did_not_write_is_kept_aside_and_the_saves_stay_as_they_are(string what, string text)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Assert.True(SaveFiles.WriteLevelAndCars(Samples.Level(), Samples.Cars()));
        File.WriteAllText(dir.File(SavePair.JournalFileName), text);
        // A complete, readable level record, so that putting it in place by mistake would show as
        // a changed level below.
        File.WriteAllBytes(dir.File(SaveFiles.LevelFileName + ".tmp"), LevelLayout.Instance.Encode(new LAVELsAVER()));

        SaveFiles.RemoveLeftovers();

        RecordAssert.SameFields(Samples.Level(), levelDataReder.dataLevel());
        RecordAssert.SameFields(Samples.Cars(), CarDataReder.savedCarData());
        Assert.Equal(text, File.ReadAllText(dir.File(SavePair.JournalFileName + ".bad")));
        Assert.False(File.Exists(dir.File(SaveFiles.LevelFileName + ".tmp")), what);
    }

    /// <summary>
    /// Pipes are made with mkfifo, and creating links can need extra rights on Windows, so those
    /// cases are listed for Linux alone.
    /// </summary>
    public static TheoryData<string> JournalObstacles() => OperatingSystem.IsLinux()
        ? ["over 4 KiB", "pipe", "folder", "link to a journal", "dangling link"]
        : ["over 4 KiB", "folder"];

    [Theory]
    [MemberData(nameof(JournalObstacles))]
    public void Something_at_the_journals_name_that_the_game_did_not_write_is_set_aside_and_the_shop_goes_on(string what)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Assert.True(SaveFiles.WriteLevelAndCars(Samples.Level(), Samples.Cars()));
        string journal = dir.File(SavePair.JournalFileName);
        // A journal as the game writes them, elsewhere, for the link to point at.
        string elsewhere = dir.Path + "-elsewhere";
        File.WriteAllText(elsewhere, "roadsketch save pair 1\nlevel.gsv 10 " + new string('0', 64) +
                                     "\ncarDataPP.gsv 10 " + new string('0', 64) + "\nend\n");
        try
        {
            switch (what)
            {
                // The heading with its line break is 23 characters, so the file has 5023 bytes,
                // over the 4096 limit, though it begins like a real journal.
                case "over 4 KiB": File.WriteAllText(journal, "roadsketch save pair 1\n" + new string('x', 5000)); break;
                // Opening a pipe to read waits for a writer, so code that simply opened it would
                // hang instead of failing.
                case "pipe": using (var p = System.Diagnostics.Process.Start("mkfifo", [journal])) p.WaitForExit(); break;
                case "folder": Directory.CreateDirectory(journal); File.WriteAllText(Path.Combine(journal, "keep"), "mine"); break;
                // The target's text is well formed, so this one has to be refused for being a
                // link, not for its contents.
                case "link to a journal": File.CreateSymbolicLink(journal, elsewhere); break;
                default: File.CreateSymbolicLink(journal, dir.Path + "-nowhere"); break;
            }

            SaveFiles.RemoveLeftovers();
            var level = new LAVELsAVER { monycont = 5 };
            // The write needs the journal's name for itself, so a true result shows that the
            // obstacle has really moved.
            Assert.True(SaveFiles.WriteLevelAndCars(level, SaveFiles.FirstRunCars()), what);

            RecordAssert.SameFields(level, levelDataReder.dataLevel());
            // LinkTarget looks at the link itself, so it notices one whether or not its target
            // exists.
            Assert.False(File.Exists(journal) || Directory.Exists(journal) || new FileInfo(journal).LinkTarget is not null);
            Assert.True(Path.Exists(journal + ".bad") || new FileInfo(journal + ".bad").LinkTarget is not null);
            Assert.Contains(log.Lines, l => l.Contains("not a journal the game wrote") && l.Contains(".bad"));
            // What the link pointed at is the player's, untouched.
            Assert.True(File.Exists(elsewhere));
        }
        finally
        {
            // It lies next to the data directory, not inside it, and is deleted even when an
            // assertion fails.
            File.Delete(elsewhere);
        }
    }

    [Theory]
    // which of the journal's length and hash of the level file's temporary file are its own -> put in place
    [InlineData("length and hash", true)]
    [InlineData("length only", false)]
    [InlineData("hash only", false)]
    public void A_journal_puts_in_place_only_a_temporary_file_of_the_length_and_hash_it_names(string right, bool taken)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        Assert.True(SaveFiles.WriteLevelAndCars(Samples.Level(), Samples.Cars()));
        var bytes = LevelLayout.Instance.Encode(new LAVELsAVER { monycont = 5 });
        File.WriteAllBytes(dir.File(SaveFiles.LevelFileName + ".tmp"), bytes);
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        // "hash only" keeps the true hash but claims one byte too many; "length only" keeps the
        // length and gets a hash that does not belong to the bytes.
        int length = right.StartsWith("length") ? bytes.Length : bytes.Length + 1;
        if (right == "length only") hash = new string('0', 64);
        // The cars file was put in place before the interruption: its temporary file is gone.
        File.WriteAllText(dir.File(SavePair.JournalFileName), $"roadsketch save pair 1\nlevel.gsv {length} {hash}\n" +
                                                               $"carDataPP.gsv 10 {new string('0', 64)}\nend\n");

        SaveFiles.RemoveLeftovers();

        RecordAssert.SameFields(taken ? new LAVELsAVER { monycont = 5 } : Samples.Level(), levelDataReder.dataLevel());
        // Holds in all three cases: a refused temporary file is removed, and a well-formed journal
        // leaves no .bad copy.
        Assert.Equal([SaveFiles.CarsFileName, SaveFiles.LevelFileName],
            Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>Copies the data directory aside at the step named, as a kill at that moment would leave it.</summary>
    private sealed class SnapshotAt : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the earlier hook and
        /// not the one installed below.
        /// </summary>
        private readonly Action<string, string>? _previous = SaveFiles.StepHook;

        public SnapshotAt(TempDataDirectory dir, string step, string into)
        {
            SaveFiles.StepHook = (what, path) =>
            {
                // The first match wins; a repeat of the step cannot write over the copy.
                if ($"{what} {Path.GetFileName(path)}" == step && !Directory.Exists(into))
                {
                    Directory.CreateDirectory(into);
                    foreach (var file in Directory.GetFiles(dir.Path)) File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
                }
                // Called after copying because the earlier hook may throw, which is how the write
                // gets stopped.
                _previous?.Invoke(what, path);
            };
        }

        public void Dispose() => SaveFiles.StepHook = _previous;
    }

    /// <summary><see cref="SaveSteps"/> for a data directory that is not a <see cref="TempDataDirectory"/>, failing once.</summary>
    private sealed class SaveStepsFor : IDisposable
    {
        private readonly Action<string, string>? _previous = SaveFiles.StepHook;

        public SaveStepsFor(string directory, string failAt)
        {
            // Captured by the hook and set before the throw, so a later write through the same
            // step succeeds.
            bool failed = false;
            SaveFiles.StepHook = (what, path) =>
            {
                // The path check leaves writes into other folders alone. Steps are not passed on
                // to the earlier hook while this one is installed.
                if (!failed && path.StartsWith(directory, StringComparison.Ordinal) &&
                    $"{what} {Path.GetFileName(path)}" == failAt)
                {
                    failed = true;
                    throw new IOException($"the disk gave up at '{failAt}'");
                }
            };
        }

        public void Dispose() => SaveFiles.StepHook = _previous;
    }
}
