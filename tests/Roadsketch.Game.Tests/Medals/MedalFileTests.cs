/*
 * Checks how BestRuns reads and writes the medals file, often by putting raw bytes in a temporary
 * data directory, then looking at the answers and at what lies on disk. Each test opens its
 * TempDataDirectory before its first BestRuns call, because the static calls find their files
 * there. Three outcomes are kept apart: a file that reads, one whose content is refused and moves
 * to a .bad name, and one that cannot be opened and stays in place. Other tests cover the limits
 * on ids, levels and file size.
 */
using System.Text;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Save;

namespace Roadsketch.Game.Tests.Medals;

// The medals file comes from outside like every save: whatever it holds, the game reads it or sets it aside.
[Collection("save files")]
public class MedalFileTests
{
    /// <summary>
    /// The switch is off here because a missing file reads as on; that way an answer taken from
    /// this text cannot be mistaken for the default.
    /// </summary>
    private const string Good = "roadsketch medals 1\nghost off\nbest level1 4991 232 3 3\nbest my-level.2 60 0 0 1\n";

    [Fact]
    public void A_written_file_reads_back_to_the_same_runs_and_switch_and_a_missing_one_is_the_first_run()
    {
        using var dir = new TempDataDirectory();
        Assert.Null(BestRuns.Of("level1"));
        Assert.True(BestRuns.GhostOn);
        Assert.False(File.Exists(dir.File(BestRuns.FileName)), "reading writes nothing");

        // The calls above have already found no file, so this also shows that the empty answer is
        // not held on to once a file appears.
        dir.Put(BestRuns.FileName, Encoding.UTF8.GetBytes(Good));
        Assert.Equal(new BestRun(4991, 232, 3, 3), BestRuns.Of("level1"));
        Assert.Equal(new BestRun(60, 0, 0, 1), BestRuns.Of("my-level.2"));
        Assert.False(BestRuns.GhostOn);

        BestRuns.GhostOn = true;
        Assert.True(BestRuns.Offer("level2", new BestRun(5371, 91, 3, 3)));
        // The first-version text comes back under header 2, and level2, offered last, stands
        // between the two older runs: lines are ordered by id, not by when they were added.
        Assert.Equal("roadsketch medals 2\nghost on\nbest level1 4991 232 3 3\nbest level2 5371 91 3 3\nbest my-level.2 60 0 0 1\n",
            File.ReadAllText(dir.File(BestRuns.FileName)));
        Assert.False(File.Exists(dir.File(BestRuns.FileName + ".tmp")));
    }

    [Fact]
    public void Fly_overs_seen_are_kept_a_first_version_file_reads_as_none_seen_and_marking_keeps_its_runs()
    {
        using var dir = new TempDataDirectory();
        Assert.False(BestRuns.FlyOverSeen("level1"));
        Assert.False(File.Exists(dir.File(BestRuns.FileName)), "asking writes nothing");

        // A file from before the fly-over: its runs and switch read, no level seen.
        dir.Put(BestRuns.FileName, Encoding.UTF8.GetBytes(Good));
        Assert.False(BestRuns.FlyOverSeen("level1"));
        Assert.Equal(new BestRun(4991, 232, 3, 3), BestRuns.Of("level1"));

        // Marked out of order, and level2 twice: a repeated mark still answers true, yet the file
        // below holds one seen line per level, ordered by id. A doubled line would make the reader
        // refuse the whole file.
        Assert.True(BestRuns.MarkFlyOverSeen("level2"));
        Assert.True(BestRuns.MarkFlyOverSeen("level1"));
        Assert.True(BestRuns.MarkFlyOverSeen("level2"));
        Assert.True(BestRuns.FlyOverSeen("level2"));
        Assert.False(BestRuns.FlyOverSeen("level3"));
        Assert.Equal("roadsketch medals 2\nghost off\nbest level1 4991 232 3 3\nbest my-level.2 60 0 0 1\nseen level1\nseen level2\n",
            File.ReadAllText(dir.File(BestRuns.FileName)));
        // A later best run keeps the marks.
        Assert.True(BestRuns.Offer("level3", new BestRun(100, 0, 3, 1)));
        Assert.True(BestRuns.FlyOverSeen("level1"));

        // A bad id is answered with false, not with an exception, and asking about it afterwards
        // is harmless too.
        Assert.False(BestRuns.MarkFlyOverSeen("../level4"));
        Assert.False(BestRuns.FlyOverSeen("../level4"));
    }

    /// <summary>
    /// Each row pairs a label, used in a failure message, with the file's raw bytes. One broken
    /// line condemns the whole file; good lines beside it are not rescued. Some rows sit just past
    /// a limit: 216001 steps is one more than an hour at 60 steps a second (3600 * 60 = 216000),
    /// and an id of "my." plus 65 letters is one letter too long. The 1001 bare-number ids keep
    /// their lines short, about 17 KB in all, so that the count is what trips and not the size.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "empty", [] },
        { "another header", Bytes("roadsketch medals 3\nghost on\n") },
        { "a fly-over seen in a first-version file", Bytes("roadsketch medals 1\nghost on\nseen level1\n") },
        { "a fly-over seen twice", Bytes("roadsketch medals 2\nghost on\nseen level1\nseen level1\n") },
        { "a fly-over seen of a bad id", Bytes("roadsketch medals 2\nghost on\nseen ../level1\n") },
        { "a seen line with more in it", Bytes("roadsketch medals 2\nghost on\nseen level1 3\n") },
        { "the last seen line without its line end", Bytes("roadsketch medals 2\nghost on\nseen level1") },
        { "more fly-overs seen than a game holds", Bytes("roadsketch medals 2\nghost on\n" + string.Concat(Enumerable.Range(0, 1001).Select(i => $"seen {i}\n"))) },
        { "no line end at the end", Bytes("roadsketch medals 1\nghost on") },
        { "the switch missing", Bytes("roadsketch medals 1\nbest level1 60 0 0 1\n") },
        { "the switch neither on nor off", Bytes("roadsketch medals 1\nghost maybe\n") },
        { "carriage returns", Bytes("roadsketch medals 1\r\nghost on\r\n") },
        { "an unknown line", Bytes("roadsketch medals 1\nghost on\nworst level1 60 0 0 1\n") },
        { "a field missing", Bytes("roadsketch medals 1\nghost on\nbest level1 60 0 0\n") },
        { "a negative time", Bytes("roadsketch medals 1\nghost on\nbest level1 -60 0 0 1\n") },
        { "no time", Bytes("roadsketch medals 1\nghost on\nbest level1 0 0 0 1\n") },
        { "over an hour", Bytes("roadsketch medals 1\nghost on\nbest level1 216001 0 0 1\n") },
        { "a number past int", Bytes("roadsketch medals 1\nghost on\nbest level1 99999999999999999999 0 0 1\n") },
        { "leading zeros", Bytes("roadsketch medals 1\nghost on\nbest level1 060 0 0 1\n") },
        { "a fraction", Bytes("roadsketch medals 1\nghost on\nbest level1 60.5 0 0 1\n") },
        { "four stars", Bytes("roadsketch medals 1\nghost on\nbest level1 60 0 0 4\n") },
        { "no stars", Bytes("roadsketch medals 1\nghost on\nbest level1 60 0 0 0\n") },
        { "an id with a path in it", Bytes("roadsketch medals 1\nghost on\nbest ../level1 60 0 0 1\n") },
        { "an id too long", Bytes($"roadsketch medals 1\nghost on\nbest my.{new string('a', 65)} 60 0 0 1\n") },
        { "an id twice", Bytes("roadsketch medals 1\nghost on\nbest level1 60 0 0 1\nbest level1 70 0 0 1\n") },
        { "not UTF-8", [.. Bytes("roadsketch medals 1\nghost on\nbest level"), 0xFF, .. Bytes(" 60 0 0 1\n")] },
        { "a NUL byte", Bytes("roadsketch medals 1\nghost on\0\n") },
        { "larger than a save may be", Bytes("roadsketch medals 1\nghost on\n" + string.Concat(Enumerable.Range(0, 3000).Select(i => $"best l{i} 60 0 0 1\n"))) },
        { "more levels than a game holds", Bytes("roadsketch medals 1\nghost on\n" + string.Concat(Enumerable.Range(0, 1001).Select(i => $"best {i} 6 0 0 1\n"))) },
    };

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_once_and_the_game_goes_on_from_no_medals(string what, byte[] bytes)
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        dir.Put(BestRuns.FileName, bytes);

        // The first round sets the file aside; the next two find none and must give the same
        // defaults without a further log line, which Assert.Single checks below.
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Null(BestRuns.Of("level1"));
            Assert.True(BestRuns.GhostOn);
        }

        Assert.Equal(bytes, File.ReadAllBytes(dir.File(BestRuns.FileName + ".bad")));
        Assert.False(File.Exists(dir.File(BestRuns.FileName)), what);
        Assert.Contains("kept as medals.gsv.bad", Assert.Single(log.Lines));

        // The next win writes a good file; the damaged one stays aside for the player.
        Assert.True(BestRuns.Offer("level1", new BestRun(100, 1, 2, 1)));
        Assert.Equal(new BestRun(100, 1, 2, 1), BestRuns.Of("level1"));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(BestRuns.FileName + ".bad")));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_a_pipe_does_not_block_the_game()
    {
        using var dir = new TempDataDirectory();
        // A folder under the file's name exists but cannot be read as a file. That says nothing
        // about damaged content, so it must not be renamed to .bad.
        Directory.CreateDirectory(dir.File(BestRuns.FileName));
        Assert.Null(BestRuns.Of("level1"));
        Assert.True(Directory.Exists(dir.File(BestRuns.FileName)));
        Assert.False(File.Exists(dir.File(BestRuns.FileName + ".bad")));
        // The name has to be free again, since mkfifo fails on a path that exists.
        Directory.Delete(dir.File(BestRuns.FileName));

        if (!OperatingSystem.IsLinux()) return;
        // Opening a named pipe for reading normally waits until someone writes to it. Nobody does
        // here, so a plain open in the reader would hang this test at the next BestRuns call; the
        // 30 seconds limit only mkfifo itself.
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", dir.File(BestRuns.FileName));
        Assert.True(mkfifo.WaitForExit(30_000));
        Assert.Null(BestRuns.Of("level1"));
        Assert.False(File.Exists(dir.File(BestRuns.FileName + ".bad")));
    }

    /// <summary>
    /// Among the refused ids are one with path separators, one with a space, which would split the
    /// fields of its best line, and one with a leading dot. No file may appear, so the refusal has
    /// to come before any write.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../../etc/passwd")]
    [InlineData("a b")]
    [InlineData(".hidden")]
    public void A_run_under_a_bad_id_is_not_kept(string id)
    {
        using var dir = new TempDataDirectory();
        Assert.False(BestRuns.Offer(id, new BestRun(100, 0, 3, 1)));
        Assert.False(File.Exists(dir.File(BestRuns.FileName)));
    }

    [Fact]
    public void The_file_keeps_at_most_1000_levels_and_the_best_run_of_a_further_one_is_refused_with_a_line()
    {
        using var dir = new TempDataDirectory();
        using var log = new SaveLogCapture(dir);
        var full = new StringBuilder("roadsketch medals 1\nghost on\n");
        // Exactly 1000 levels, the most the reader accepts: the same text with one more line would
        // be set aside as damaged.
        for (int i = 0; i < 1000; i++) full.Append(System.Globalization.CultureInfo.InvariantCulture, $"best my.l{i} 600 0 0 1\n");
        dir.Put(BestRuns.FileName, Encoding.UTF8.GetBytes(full.ToString()));

        // This id has no run yet, so only the level count stands in its way; notSaved reports that
        // the run was lost for that reason.
        Assert.False(BestRuns.Offer("my.one-more", new BestRun(60, 0, 0, 1), out bool notSaved));
        Assert.True(notSaved);
        // The text still has its first-version header, which any rewrite would have turned into 2,
        // so the refused run did not cause a write.
        Assert.Equal(full.ToString(), File.ReadAllText(dir.File(BestRuns.FileName)));
        Assert.Contains(log.Lines, l => l.Contains("'my.one-more' is not kept") && l.Contains("1000 levels"));
        Assert.Null(BestRuns.Of("my.one-more"));

        // A level it holds still keeps a better run, and every other best run is still there.
        Assert.True(BestRuns.Offer("my.l5", new BestRun(30, 0, 0, 1), out notSaved));
        Assert.False(notSaved);
        Assert.Equal(new BestRun(30, 0, 0, 1), BestRuns.Of("my.l5"));
        Assert.Equal(new BestRun(600, 0, 0, 1), BestRuns.Of("my.l999"));

        // The writer never writes what the reader would refuse.
        var book = new MedalBook();
        // Filling the book directly goes round the check in Offer, so the layout itself has to
        // throw at 1001 levels.
        for (int i = 0; i < 1001; i++) book.Best[$"my.l{i}"] = new BestRun(60, 0, 0, 1);
        Assert.Throws<InvalidDataException>(() => MedalBookLayout.Instance.Encode(book));
    }

    [Fact]
    public void A_best_run_that_would_make_the_file_larger_than_a_save_may_be_is_not_saved_and_the_file_is_kept()
    {
        using var dir = new TempDataDirectory();
        // 900 players' levels under the longest names a level may have: about 83 KB of best lines.
        string Id(int i) => "my." + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + new string('x', MedalBookLayout.MaxIdLength - 7);
        int kept = 0;
        bool notSaved = false;
        // All ids are equally long, so each line takes about 92 bytes (83 KB over 900) and 64 KB
        // is passed after some 700 offers, well before the 1000-level limit could be the cause.
        // The loop stops at the first run that is not saved.
        for (int i = 0; i < 900 && !notSaved; i++)
            if (BestRuns.Offer(Id(i), new BestRun(216_000, 100_000, 99, 3), out notSaved)) kept++;
        Assert.True(notSaved, "a file over the limit was written");
        // The upper bound is 65,536 bytes. The lower one shows that runs were accepted until the
        // file was nearly full, not refused early.
        Assert.InRange(new FileInfo(dir.File(BestRuns.FileName)).Length, 60_000, 64 << 10);
        // The file on disk still reads, with every run it held.
        Assert.Equal(new BestRun(216_000, 100_000, 99, 3), BestRuns.Of(Id(kept - 1)));
        // Ids count from 0 and the loop ends at the first refusal, so `kept` is also the index of
        // the refused run: after three accepted offers, 0 to 2 are held and 3 is not.
        Assert.Null(BestRuns.Of(Id(kept)));
        Assert.Equal(new BestRun(216_000, 100_000, 99, 3), BestRuns.Of(Id(0)));
    }

    [Fact]
    public void Every_players_level_the_folder_lists_keeps_its_best_run()
    {
        using var dir = new TempDataDirectory();
        string longest = new('a', 64);
        // Two rules must agree here: a level name may have 64 characters, and its medal id adds
        // "my." for 67. If longer names were allowed without raising the id limit, such levels
        // would be listed but their best runs refused.
        Assert.True(PlayerLevelNames.IsStem(longest));
        Assert.False(PlayerLevelNames.IsStem(longest + "a"));

        Assert.True(BestRuns.Offer(PlayerLevelSession.BestRunId(longest), new BestRun(90, 1, 2, 2)));
        Assert.Equal(new BestRun(90, 1, 2, 2), BestRuns.Of("my." + longest));
        Assert.Contains($"best my.{longest} 90 1 2 2\n", File.ReadAllText(dir.File(BestRuns.FileName)));
    }

    [Fact]
    public void The_three_original_files_are_not_touched_by_medals()
    {
        using var dir = new TempDataDirectory();
        BestRuns.Offer("level1", new BestRun(100, 0, 3, 1));
        BestRuns.GhostOn = false;
        // The exact list also fails on a .tmp or .bad file left behind by the two changes.
        Assert.Equal([BestRuns.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
