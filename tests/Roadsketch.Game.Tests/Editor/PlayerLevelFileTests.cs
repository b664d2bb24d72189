/*
 * Checks players' level files on a real disk, from writing through listing to refusal. Each test
 * gets its own temporary directory, which the constructor makes the data directory until Dispose,
 * and PlayerLevelFiles finds its folder through that scope. Levels get there by Save or SaveNew,
 * or as text written by hand, and are read back by Load for one file, Check for text in memory and
 * List for the folder. Load, Check and Save report a refusal by throwing SceneLoadException, while
 * List keeps going and puts the line in the entry's Error.
 */
using System.Diagnostics;
using System.Text;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>
/// Players' level files: what SAVE writes loads back to the same level, and a file from outside is hostile until the
/// content loader with its limits and the players' allow-list has read it: every refusal is one line, never a crash.
/// </summary>
public class PlayerLevelFileTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test runs going on at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"roadsketch-levels-{Guid.NewGuid():N}");
    private readonly IDisposable _scope;
    private readonly SceneFileSource _source = new(GameLevel.RealContent, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);

    public PlayerLevelFileTests()
    {
        // Makes the data directory but not the levels folder in it. Save creates that itself; a
        // test that writes there by hand first has to create it.
        Directory.CreateDirectory(_dir);
        _scope = DataDirectory.BeginScope(_dir);
    }

    public void Dispose()
    {
        // The scope ends first, so the data directory no longer points at a folder that is being
        // deleted.
        _scope.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The text of a whole level that loads, with the extra lines at its end, so that a refusal can
    /// only come from what was added.
    /// </summary>
    private static string Minimal(string extra = "") => PlayerLevelWriter.Write(LevelEditor.New("Test").Level) + extra;

    [Fact]
    public void A_saved_level_loads_back_to_the_same_level_and_the_same_world()
    {
        var level = PlayerLevelProofTests.CopyOf(4);
        level.Name = "Dusk copy";
        // The proof carries the hash of the level as it is now, so any change to the content has
        // to come before this line.
        level.Proof = new LevelProof(2, 1234, level.ContentHash());
        PlayerLevelFiles.Save(level, "dusk-copy");

        var back = PlayerLevelFiles.Load(_source, PlayerLevelFiles.PathOf("dusk-copy"));

        Assert.Equal(level.ContentHash(), back.ContentHash());
        // The hash covers the content; comparing the whole text also catches a lost name or proof.
        Assert.Equal(PlayerLevelWriter.Write(level), PlayerLevelWriter.Write(back));
        Assert.True(back.Proven);
        Assert.Equal(("Dusk copy", "dusk", 1234), (back.Name, back.Look, back.Proof!.Frames));
        // Save writes to a .tmp name beside the level first, and none may be left once it is done.
        Assert.Empty(Directory.GetFiles(PlayerLevelFiles.Folder, "*.tmp"));
        // One change and the badge is gone.
        back.Parts.RemoveAt(back.Parts.Count - 1);
        // Proven is worked out from the level as it stands, not remembered from loading: without
        // the last part its hash no longer matches the proof's.
        Assert.False(back.Proven);
    }

    /// <summary>A proof names the simulation version it was made under; one of another version (or from before proofs
    /// named theirs: version 1) no longer makes the level PROVEN but asks for it to be proven again, and a level changed
    /// since is NOT PROVEN whatever its proof's version.</summary>
    [Theory]
    [InlineData(null, false, "PROVEN")]
    [InlineData("simulation=1 ", false, "PROVE AGAIN")]
    [InlineData("", false, "PROVE AGAIN")]
    [InlineData(null, true, "NOT PROVEN")]
    [InlineData("", true, "NOT PROVEN")]
    public void A_proof_of_another_simulation_version_asks_for_the_level_to_be_proven_again(
        string? simulationField, bool changedSince, string badge)
    {
        var level = PlayerLevelProofTests.CopyOf(2);
        level.Proof = new LevelProof(2, 5372, level.ContentHash());
        string text = PlayerLevelWriter.Write(level);
        string current = $" simulation={SimulationVersion.Current} ";
        // Pins the form of the proof line, because the replacements below do nothing if the writer
        // spells it otherwise.
        Assert.Matches($"\n# proof: car=2 frames=5372 seconds=[0-9.]+{current}content=[0-9a-f]{{16}}\n", text);
        // The slice drops the leading space and keeps the trailing one, so a replacement brings
        // its own trailing space. Null leaves the line as written. The PROVE AGAIN rows need the
        // current version to be other than 1.
        if (simulationField is not null) text = text.Replace(current[1..], simulationField);
        // Turns the include into a comment: the file still loads, but its content no longer has
        // the hash the proof names.
        if (changedSince) text = text.Replace("\ninclude coin.prefab as coin", "\n#include coin.prefab as coin");
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        File.WriteAllText(PlayerLevelFiles.PathOf("old-proof"), text);

        var back = PlayerLevelFiles.Load(_source, PlayerLevelFiles.PathOf("old-proof"));

        Assert.Equal(5372, back.Proof!.Frames);
        Assert.Equal(simulationField is null ? SimulationVersion.Current : 1, back.Proof.Simulation);
        Assert.Equal(badge, MyLevelsPage.Badge(PlayerLevelFiles.LevelRow.Of(back)));
        Assert.Equal(badge == "PROVEN", back.Proven);
    }

    /// <summary>
    /// Each row is a label for the case, the lines added to a good level, and a piece of the
    /// message the refusal must hold.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "climbs out of the prefabs", "include ../../outside.prefab as x\n", "must be a plain path inside prefabs/" },
        { "a prefab not on the list", "include car1.prefab as spare\n", "prefab 'car1.prefab' is not one this file may include" },
        { "a component not on the list", "object spy\n  Rigidbody2D Mass=5\n", "component 'Rigidbody2D' is not one this file may use" },
        { "a component added to an object", "add ground0 engine\n", "component 'engine' is not one this file may use" },
        { "a component set on a prefab's object", "set ui/switches:PUSETHEGAME can=none\n", "component 'PUSETHEGAME' is not one this file may use" },
        { "objects nested too deep", Nested(70), "objects nest more than 64 levels deep" },
        { "a number out of range", "object far pos=1e9,0\n", "" },
        { "broken syntax", "object\n", "" },
    };

    /// <summary>
    /// A chain in which each object is the child of the one before: Nested(3) gives n0, n1 under n0
    /// and n2 under n1. A depth of 70 therefore goes past the limit of 64.
    /// </summary>
    private static string Nested(int depth)
    {
        var s = new StringBuilder("object n0\n");
        for (int i = 1; i < depth; i++) s.Append($"object n{i} parent=n{i - 1}\n");
        return s.ToString();
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_hostile_file_is_refused_with_one_line_naming_it(string what, string extra, string expected)
    {
        // The path only names the file in messages; Check is given the text and nothing is written
        // there.
        var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Check(_source, "levels/bad.scene", Minimal(extra)));
        Assert.StartsWith("levels/bad.scene:", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains(expected, e.Message);
        // The label serves only to tell the cases apart in the test results.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_file_past_the_loaders_size_is_refused_before_it_is_read_whole()
    {
        string path = Path.Combine(_dir, "huge.scene");
        // SetLength gives the file its size, one byte over the limit, without writing the content.
        // The using closes it before Load opens it.
        using (var f = File.Create(path)) f.SetLength(SceneFileSource.MaxFileBytes + 1);
        var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Load(_source, path));
        Assert.Contains("larger than 4 MiB", e.Message);
        // The same limit holds for text that never was a file. The padding is a comment in a good
        // level, so nothing but the size can be refused.
        var text = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Check(_source, "levels/huge.scene",
            Minimal("# " + new string('x', (int)SceneFileSource.MaxFileBytes) + "\n")));
        Assert.Contains("larger than 4 MiB", text.Message);
    }

    [Fact]
    public void A_fifo_or_a_device_is_refused_without_blocking()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(_dir, "pipe.scene");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit(10_000);
        // Opening a fifo to read waits for a writer and /dev/zero never ends, so Load must turn
        // them down by what they are, not by what they hold. A folder gets the same answer.
        foreach (var path in new[] { fifo, "/dev/zero", _dir })
        {
            var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Load(_source, path));
            Assert.Contains("cannot be read", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [Fact]
    public void The_levels_folder_lists_good_files_and_refused_ones_with_their_line()
    {
        // This save comes first because it also creates the folder the next two writes need.
        PlayerLevelFiles.Save(LevelEditor.New("Good one").Level, "good-one");
        File.WriteAllText(PlayerLevelFiles.PathOf("bad-one"), Minimal("object x\n  Rigidbody2D\n"));
        File.WriteAllText(Path.Combine(PlayerLevelFiles.Folder, ".hidden.scene"), Minimal());

        var entries = PlayerLevelFiles.List(_source);

        // Sorted by stem, not by the order of writing. The hidden file holds a good level and is
        // still left out, without even an error row.
        Assert.Equal(["bad-one", "good-one"], entries.Select(e => e.Stem));
        Assert.Contains("Rigidbody2D", entries[0].Error);
        Assert.Equal("Good one", entries[1].Level!.Name);
    }

    /// <summary>
    /// Waits for mkfifo to end, so the pipe is there when this returns.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit(10_000);
    }

    [Fact]
    public async Task A_pipe_at_the_temporary_name_never_blocks_a_save_and_a_folder_there_is_one_line_with_the_old_file_kept()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        // Has to be the very name Save uses for its temporary file, or the pipe would not be in
        // its way.
        string temp = PlayerLevelFiles.PathOf("piped") + ".tmp";
        MakeFifo(temp);
        var level = LevelEditor.New("Piped").Level;
        // Bounded: a save that opens the pipe waits for a reader for ever.
        await Task.Run(() => PlayerLevelFiles.Save(level, "piped")).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(PlayerLevelWriter.Write(level), File.ReadAllText(PlayerLevelFiles.PathOf("piped")));
        Assert.False(Path.Exists(temp));

        Directory.CreateDirectory(temp);
        // With a file inside, the folder is not empty and a plain delete cannot clear it away.
        File.WriteAllText(Path.Combine(temp, "inside"), "x");
        level.Name = "Changed";
        var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Save(level, "piped"));
        Assert.StartsWith("levels/piped.scene: not saved: ", e.Message);
        // The level file is replaced only after the temporary one is written, so the failed save
        // leaves the earlier name in it.
        Assert.Contains("# name: Piped\n", File.ReadAllText(PlayerLevelFiles.PathOf("piped")));
    }

    [Fact]
    public void What_a_save_killed_halfway_left_is_gone_at_the_next_start()
    {
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        PlayerLevelFiles.Save(LevelEditor.New("Kept").Level, "kept");
        File.WriteAllText(PlayerLevelFiles.PathOf("kept") + ".tmp", "# Roadsketch player level\n# name: half");
        if (OperatingSystem.IsLinux()) MakeFifo(PlayerLevelFiles.PathOf("other") + ".tmp");

        // Starting the game does the sweep; the runtime itself is not needed here.
        GameBoot.CreateRuntime(GameLevel.RealContent);

        Assert.Empty(Directory.GetFileSystemEntries(PlayerLevelFiles.Folder, "*.tmp"));
        Assert.Contains("# name: Kept\n", File.ReadAllText(PlayerLevelFiles.PathOf("kept")));
    }

    [Fact]
    public void A_new_level_never_goes_over_a_file_of_the_same_name()
    {
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        File.WriteAllText(PlayerLevelFiles.PathOf("hill"), "mine");
        File.WriteAllText(PlayerLevelFiles.PathOf("hill-2"), "mine too");

        // Both hill and hill-2 are taken, so the count goes on to the first free name.
        Assert.Equal("hill-3", PlayerLevelFiles.SaveNew(LevelEditor.New("Hill").Level));
        Assert.Equal("mine", File.ReadAllText(PlayerLevelFiles.PathOf("hill")));
        Assert.Equal("mine too", File.ReadAllText(PlayerLevelFiles.PathOf("hill-2")));
        Assert.Contains("# name: Hill\n", File.ReadAllText(PlayerLevelFiles.PathOf("hill-3")));
        // Taken between the look and the write: the write fails rather than go over it.
        Assert.Throws<IOException>(() => AtomicFile.Write(PlayerLevelFiles.PathOf("hill"), "new"u8, overwrite: false));
        Assert.Equal("mine", File.ReadAllText(PlayerLevelFiles.PathOf("hill")));
    }

    [Fact]
    public void Names_no_level_may_have_do_not_count_against_the_listing_cap()
    {
        // There are twenty more bad names than the cap, so if they counted, no place would be left
        // for the two levels.
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        // '#' sorts before every letter, so these come first in the folder's order.
        for (int i = 0; i < PlayerLevelFiles.MaxListed + 20; i++)
            File.WriteAllText(Path.Combine(PlayerLevelFiles.Folder, $"#{i:000}.scene"), "");
        PlayerLevelFiles.Save(LevelEditor.New("Alpha").Level, "alpha");
        PlayerLevelFiles.Save(LevelEditor.New("Beta").Level, "beta");

        Assert.Equal(["alpha", "beta"], PlayerLevelFiles.List(_source).Select(e => e.Stem));
    }

    [Fact]
    public void A_link_in_the_folder_is_listed_refused_and_nothing_of_what_it_points_to_is_shown()
    {
        // Lies outside the levels folder but inside the test's directory, so Dispose removes it
        // too.
        string secret = Path.Combine(_dir, "secret.txt");
        File.WriteAllText(secret, "root:x:0:0:root:/root:/bin/bash\n");
        Directory.CreateDirectory(PlayerLevelFiles.Folder);
        // The link has a name a level may have, so it is what the entry is, not its name, that
        // gets it refused.
        File.CreateSymbolicLink(PlayerLevelFiles.PathOf("linked"), secret);

        var entry = Assert.Single(PlayerLevelFiles.List(_source));

        Assert.Null(entry.Level);
        // Compared as a whole line, which leaves no room for any text from the link's target.
        Assert.Equal("levels/linked.scene: refused: a link to another file, not a level file", entry.Error);
    }

    [Fact]
    public void The_listing_says_how_far_it_has_come_and_stops_when_asked()
    {
        // Saved out of order, so the sorted result cannot come from the order of writing.
        foreach (var stem in new[] { "c", "a", "b" }) PlayerLevelFiles.Save(LevelEditor.New(stem).Level, stem);
        var heard = new List<(int, int)>();

        Assert.Equal(["a", "b", "c"], PlayerLevelFiles.List(_source, PlayerLevelFiles.Folder, (done, all) => heard.Add((done, all))).Select(e => e.Stem));
        Assert.Equal([(1, 3), (2, 3), (3, 3)], heard);
        // A token cancelled beforehand ends the listing with an exception, not with a shorter
        // list.
        Assert.Throws<OperationCanceledException>(() => PlayerLevelFiles.List(_source, PlayerLevelFiles.Folder, cancel: new CancellationToken(true)));
    }

    [Fact]
    public void A_file_is_read_again_only_when_its_size_or_time_changed()
    {
        // The name has four letters, as has the one that replaces it, so the file's size stays the
        // same.
        PlayerLevelFiles.Save(LevelEditor.New("Aaaa").Level, "one");
        string path = PlayerLevelFiles.PathOf("one");
        var written = File.GetLastWriteTimeUtc(path);
        Assert.Equal("Aaaa", Assert.Single(PlayerLevelFiles.List(_source)).Level!.Name);

        // Same size, same time: the row read before stands.
        File.WriteAllText(path, File.ReadAllText(path).Replace("# name: Aaaa", "# name: Bbbb"));
        // Writing set a new time; putting the old one back makes the file look untouched although
        // its content differs.
        File.SetLastWriteTimeUtc(path, written);
        Assert.Equal("Aaaa", Assert.Single(PlayerLevelFiles.List(_source)).Level!.Name);

        // The size is still the same, so the time alone brings about the new reading.
        File.SetLastWriteTimeUtc(path, written.AddSeconds(5));
        Assert.Equal("Bbbb", Assert.Single(PlayerLevelFiles.List(_source)).Level!.Name);
        File.WriteAllText(path, File.ReadAllText(path) + "object x\n  Rigidbody2D\n");
        // Now the time is the one last seen and only the size has grown. The good row remembered
        // for this file must give way to the refusal.
        File.SetLastWriteTimeUtc(path, written.AddSeconds(5));
        Assert.Contains("Rigidbody2D", Assert.Single(PlayerLevelFiles.List(_source)).Error);
    }

    [Theory]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("My Level/2", "my-level-2")]
    [InlineData("...", "level")]
    [InlineData("CON", "con")]
    public void Level_names_make_file_names_that_stay_in_the_folder(string name, string stem)
    {
        // Letters are lowered and each run of other signs becomes one hyphen, with none left at
        // the ends: "../../etc/passwd" gives "etc-passwd". Three dots leave nothing, so the stem
        // falls back to "level".
        Assert.Equal(stem, PlayerLevelNames.FileStem(name));
        Assert.True(PlayerLevelNames.IsStem(stem));
        // The input is 502 characters with a line break near its end, well past what a name may
        // hold.
        Assert.True(PlayerLevelNames.OneLine(new string('a', 500) + "\nx").Length <= PlayerLevelNames.MaxLength);
    }
}
