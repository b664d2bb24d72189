namespace Roadsketch.Tools.Tests;

/// <summary>
/// The verbs that write content, run into a temporary folder: what they write must be what the repository holds,
/// so that a change to a generator, or to the game code it uses, shows here until the files are written anew.
/// </summary>
public sealed class ContentVerbTests
{
    private static readonly string[] Looks =
        ["meadow", "autumn", "dusk", "desert", "canyon", "snow", "night", "volcano", "glacier", "sunset"];

    [Fact]
    public void The_levels_verb_writes_the_committed_levels_and_looks()
    {
        using var run = new GeneratedFiles("levels");
        Assert.DoesNotContain("climbs", run.Output);
        for (int level = 2; level <= 11; level++)
            run.AssertSameAsCommitted($"content/scenes/{level + 4:00}-level{level}.scene", $"levels {level}", WhyLevelMoved);
        foreach (string look in Looks)
            run.AssertSameAsCommitted($"content/prefabs/looks/{look}.prefab", "levels", WhyLevelMoved);
    }

    // The heights of the pickups, checkpoints and finish come from the autopilot's line over the level's physics world.
    private static string? WhyLevelMoved(string line) =>
        line.StartsWith("include coin.prefab", StringComparison.Ordinal) || line.StartsWith("include fuel.prefab", StringComparison.Ordinal) ||
        line.StartsWith("include checkpoint.prefab", StringComparison.Ordinal) || line.StartsWith("include end-marker.prefab", StringComparison.Ordinal)
            ? "This height comes from the autopilot's line (RoadSight reading the level's physics world): a change to the " +
              "autopilot, its line or the physics moved it, and the level's pickups must follow."
            : null;

    [Fact]
    public void The_editor_scene_verb_writes_the_committed_editor_scene()
    {
        using var run = new GeneratedFiles("editor-scene");
        run.AssertSameAsCommitted("content/scenes/16-editor.scene", "editor-scene");
    }

    [Fact]
    public void The_table_verb_prints_the_table_the_readme_shows()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Verbs.Run(["table"], stdout, TextWriter.Null));
        string table = stdout.ToString().Replace("\r\n", "\n");
        Assert.StartsWith("| level | scene | name |", table);
        Assert.Equal(13, table.TrimEnd('\n').Split('\n').Length);
        string readme = File.ReadAllText(Path.Combine(GeneratedFiles.RepositoryRoot, "README.md")).Replace("\r\n", "\n");
        Assert.True(readme.Contains(table, StringComparison.Ordinal),
            "README.md's table of the levels is not what `dotnet run --project tools/Roadsketch.Tools -- table` prints now " +
            "(the car of each place and the fuel spacing come from the game's tables): paste the table in anew.\n" + table);
    }
}
