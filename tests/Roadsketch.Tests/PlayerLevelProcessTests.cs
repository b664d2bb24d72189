/*
 * Starts the game as a separate process on level files written into a temporary folder, and judges
 * it by exit status, output and the files left behind. Level builds the files through the editor
 * and the writer, so the program reads what a player's own level would contain; the refused file
 * is written by hand.
 */
using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

/// <summary>The command line of players' levels: --verify's one line and exit status, and --level playing a file.</summary>
public class PlayerLevelProcessTests
{
    /// <summary>
    /// The change runs on the editor's level just before writing, so it can make a level the
    /// editor's own calls did not. The name is also the file name: the same name twice in one
    /// folder overwrites the first file.
    /// </summary>
    private static string Level(TempDirectory temp, string name, Action<PlayerLevel>? change = null)
    {
        var editor = LevelEditor.New(name);
        editor.Place(LevelPartKind.Coin, new System.Numerics.Vector2(20f, 0f), CoinPattern.Run);
        change?.Invoke(editor.Level);
        string path = Path.Combine(temp.Path, name + ".scene");
        File.WriteAllText(path, PlayerLevelWriter.Write(editor.Level));
        return path;
    }

    [Fact]
    public void Verify_prints_one_line_and_says_by_its_exit_status_whether_the_level_was_won()
    {
        using var temp = new TempDirectory();
        string data = Path.Combine(temp.Path, "data");

        // Three outcomes have three exit statuses here: 0 for won, 3 for a level that was read but
        // not won, 1 for a file refused.
        var won = GameProcess.Run(["--verify", Level(temp, "short"), "--car", "3", "--data-dir", data]);
        Assert.True(won.ExitCode == 0, won.ToString());
        // Line endings are made alike first, so the pattern's newline also matches on Windows.
        Assert.Matches("^verified: won in [0-9]+ frames with car 3\n$", won.Stdout.ReplaceLineEndings("\n"));

        // The finish far beyond the ground's end: the car falls off it.
        var lost = GameProcess.Run(["--verify", Level(temp, "cliff", l =>
        {
            int i = l.Parts.FindIndex(p => p.Kind == LevelPartKind.Finish);
            // The with expression makes a changed copy, so it has to be stored back into the list.
            l.Parts[i] = l.Parts[i] with { Position = new System.Numerics.Vector2(400f, 1f) };
        }), "--data-dir", data]);
        Assert.True(lost.ExitCode == 3, lost.ToString());
        Assert.Matches("^verified: not won: .+ at x=-?[0-9]+\\.[0-9]\n$", lost.Stdout.ReplaceLineEndings("\n"));

        string refused = Path.Combine(temp.Path, "refused.scene");
        File.WriteAllText(refused, "object spy\n  engine\n");
        var bad = GameProcess.Run(["--verify", refused, "--data-dir", data]);
        Assert.Equal(1, bad.ExitCode);
        Assert.Equal($"{refused}:2: object 'spy': component 'engine' is not one this file may use", Assert.Single(bad.StderrLines));
        Assert.Empty(bad.Stdout);
    }

    [Fact]
    public void Level_plays_a_file_headless_as_a_level_with_the_car_on_its_start_pad()
    {
        using var temp = new TempDirectory();
        var run = GameProcess.Run(["--level", Level(temp, "short"), "--headless", "--frames", "120",
            "--data-dir", Path.Combine(temp.Path, "data")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches("^frames=120 scene=17 .* car=-?[0-9.]+,[0-9.]+ .* lives=3 coins=0", run.Stdout);
        // Playing a level file for these 120 frames must leave no level.gsv in the data folder.
        Assert.False(File.Exists(Path.Combine(temp.Path, "data", "level.gsv")));
    }
}
