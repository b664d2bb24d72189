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
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"roadsketch-levels-{Guid.NewGuid():N}");
    private readonly IDisposable _scope;
    private readonly SceneFileSource _source = new(GameLevel.RealContent, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);

    public PlayerLevelFileTests()
    {
        Directory.CreateDirectory(_dir);
        _scope = DataDirectory.BeginScope(_dir);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static string Minimal(string extra = "") => PlayerLevelWriter.Write(LevelEditor.New("Test").Level) + extra;

    [Fact]
    public void A_saved_level_loads_back_to_the_same_level_and_the_same_world()
    {
        var level = PlayerLevelProofTests.CopyOf(4);
        level.Name = "Dusk copy";
        level.Proof = new LevelProof(2, 1234, level.ContentHash());
        PlayerLevelFiles.Save(level, "dusk-copy");

        var back = PlayerLevelFiles.Load(_source, PlayerLevelFiles.PathOf("dusk-copy"));

        Assert.Equal(level.ContentHash(), back.ContentHash());
        Assert.Equal(PlayerLevelWriter.Write(level), PlayerLevelWriter.Write(back));
        Assert.True(back.Proven);
        Assert.Equal(("Dusk copy", "dusk", 1234), (back.Name, back.Look, back.Proof!.Frames));
        Assert.Empty(Directory.GetFiles(PlayerLevelFiles.Folder, "*.tmp"));
        // One change and the badge is gone.
        back.Parts.RemoveAt(back.Parts.Count - 1);
        Assert.False(back.Proven);
    }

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
        var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Check(_source, "levels/bad.scene", Minimal(extra)));
        Assert.StartsWith("levels/bad.scene:", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains(expected, e.Message);
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_file_past_the_loaders_size_is_refused_before_it_is_read_whole()
    {
        string path = Path.Combine(_dir, "huge.scene");
        using (var f = File.Create(path)) f.SetLength(SceneFileSource.MaxFileBytes + 1);
        var e = Assert.Throws<SceneLoadException>(() => PlayerLevelFiles.Load(_source, path));
        Assert.Contains("larger than 4 MiB", e.Message);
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
        PlayerLevelFiles.Save(LevelEditor.New("Good one").Level, "good-one");
        File.WriteAllText(PlayerLevelFiles.PathOf("bad-one"), Minimal("object x\n  Rigidbody2D\n"));
        File.WriteAllText(Path.Combine(PlayerLevelFiles.Folder, ".hidden.scene"), Minimal());

        var entries = PlayerLevelFiles.List(_source);

        Assert.Equal(["bad-one", "good-one"], entries.Select(e => e.Stem));
        Assert.Contains("Rigidbody2D", entries[0].Error);
        Assert.Equal("Good one", entries[1].Level!.Name);
    }

    [Theory]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("My Level/2", "my-level-2")]
    [InlineData("...", "level")]
    [InlineData("CON", "con")]
    public void Level_names_make_file_names_that_stay_in_the_folder(string name, string stem)
    {
        Assert.Equal(stem, PlayerLevelNames.FileStem(name));
        Assert.True(PlayerLevelNames.IsStem(stem));
        Assert.True(PlayerLevelNames.OneLine(new string('a', 500) + "\nx").Length <= PlayerLevelNames.MaxLength);
    }
}
