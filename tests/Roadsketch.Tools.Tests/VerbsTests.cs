/*
 * Exercises the command line through Verbs.Run, checking exit codes (0 done, 1 failed while
 * writing, 2 wrong usage), which stream carries the message and which files appear. The steepness
 * tests call LevelsVerb.Steep directly with hand-made height lines built by Polyline, so the
 * limits are checked without generating a level.
 */
namespace Roadsketch.Tools.Tests;

public sealed class VerbsTests
{
    [Theory]
    [InlineData(new string[0], 2, "usage:")]
    [InlineData(new[] { "--help" }, 0, "usage:")]
    [InlineData(new[] { "draw" }, 2, "usage:")]
    [InlineData(new[] { "icon", "extra" }, 2, "usage:")]
    [InlineData(new[] { "table", "3" }, 2, "usage:")]
    [InlineData(new[] { "levels", "1" }, 2, "'1' is not a generated level (2 to 11; level 1 is kept by hand)")]
    [InlineData(new[] { "levels", "12" }, 2, "'12' is not a generated level")]
    [InlineData(new[] { "levels", "3", "+4" }, 2, "'+4' is not a generated level")]
    [InlineData(new[] { "levels", "--out" }, 2, "'--out' is not a generated level")]
    public void A_command_line_that_names_no_job_says_why_and_writes_nothing(string[] args, int exit, string says)
    {
        string folder = Directory.CreateTempSubdirectory("roadsketch-tools-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The folder is appended so that anything written by mistake would land where the last
            // assertion looks. The empty line and --help run as they stand, since extra arguments
            // would make them other cases.
            string[] line = args.Length > 0 && args[0] != "--help" ? [.. args, "--out", folder] : args;
            // Here --out must stay last with no folder after it, to show that it is then read as a
            // level name.
            if (args is ["levels", "--out"]) line = ["levels", "--out"];
            Assert.Equal(exit, Verbs.Run(line, stdout, stderr));
            // Asked for, the usage is the output; otherwise it goes with the error.
            Assert.Contains(says, (exit == 0 ? stdout : stderr).ToString());
            Assert.Equal("", (exit == 0 ? stderr : stdout).ToString());
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_with_one_line()
    {
        // GetTempFileName creates the file, so the path is already taken when the verb tries to
        // use it as a folder.
        string file = Path.GetTempFileName();
        try
        {
            var stderr = new StringWriter();
            // --out names a file: no folder can be made under it.
            Assert.Equal(1, Verbs.Run(["editor-scene", "--out", file], TextWriter.Null, stderr));
            Assert.StartsWith("editor-scene: ", stderr.ToString());
            // The trimmed text must not split further, which rules out a stack trace after the
            // message.
            Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The slopes are 0, 39 / 100 = 0.39 up and 69 / 100 = 0.69 down; the test of too steep
    /// stretches uses 0.45 and 0.75, so the two together bracket the limits.
    /// </summary>
    public static TheoryData<string, double[]> Lines => new()
    {
        // name, then (x, height) corners of the drawn line, straight between them, flat beyond
        { "flat", [0, 0, 500, 0] },
        { "a climb the car takes", [100, 0, 200, 39] },
        { "a fall the car holds", [100, 0, 200, -69] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_within_the_cars_reach_is_not_reported(string name, double[] corners)
    {
        Assert.True(LevelsVerb.Steep(LevelPlans.All[0], Polyline(corners)).Count == 0, name);
    }

    [Fact]
    public void A_stretch_too_steep_to_climb_or_to_hold_is_reported_where_it_is()
    {
        var plan = LevelPlans.All[0];
        // 0.45 a unit up from x = 100 to 120, then 0.75 a unit down to x = 160.
        var steep = LevelsVerb.Steep(plan, Polyline([100, 0, 120, 9, 160, -21]));
        // The climb is reported from its foot at 100 up to 116, the last whole x with four units
        // of climb left before the corner at 120. The bound of 156 below stands equally far before
        // the end of the fall at 160.
        Assert.Equal([100, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111, 112, 113, 114, 115, 116],
            steep.Where(s => s.Rise > 0).Select(s => s.X));
        Assert.All(steep.Where(s => s.Rise > 0), s => Assert.InRange(s.Rise, 0.45 - 1e-9, 0.45 + 1e-9));
        Assert.Contains(steep, s => s.X == 130 && Math.Abs(s.Rise + 0.75) < 1e-9);
        Assert.DoesNotContain(steep, s => s.X < 100 || s.X > 156);
    }

    // A line through (x, y) corners, flat before the first and after the last.
    private static Func<double, double> Polyline(double[] corners) => x =>
    {
        if (x <= corners[0]) return corners[1];
        // Corners must come in rising x, as the first one at or beyond x ends the segment used.
        // With corners (100, 0) and (120, 9), x = 110 gives 0 + 9 * 10 / 20 = 4.5.
        for (int i = 2; i < corners.Length; i += 2)
            if (x <= corners[i])
                return corners[i - 1] + (corners[i + 1] - corners[i - 1]) * (x - corners[i - 2]) / (corners[i] - corners[i - 2]);
        return corners[^1];
    };

    [Fact]
    public void The_levels_verb_writes_only_the_levels_named_and_their_looks()
    {
        using var run = new GeneratedFiles("levels", "7", "9");
        Assert.Equal(0, run.ExitCode);
        // Scene files are numbered four above their level. The names are sorted because GetFiles
        // promises no order.
        Assert.Equal(["11-level7.scene", "13-level9.scene"],
            Directory.GetFiles(Path.Combine(run.Folder, "content", "scenes")).Select(Path.GetFileName).Order());
        Assert.Equal(["snow.prefab", "volcano.prefab"],
            Directory.GetFiles(Path.Combine(run.Folder, "content", "prefabs", "looks")).Select(Path.GetFileName).Order());
        // A level written without its predecessors must still equal the committed one, so no level
        // may depend on what was drawn before it in the same run.
        run.AssertSameAsCommitted("content/scenes/11-level7.scene", "levels 7");
    }
}
