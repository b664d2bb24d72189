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
            string[] line = args.Length > 0 && args[0] != "--help" ? [.. args, "--out", folder] : args;
            if (args is ["levels", "--out"]) line = ["levels", "--out"];
            Assert.Equal(exit, Verbs.Run(line, stdout, stderr));
            Assert.Contains(says, stdout.ToString() + stderr.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_levels_verb_writes_only_the_levels_named_and_their_looks()
    {
        using var run = new GeneratedFiles("levels", "7", "9");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["11-level7.scene", "13-level9.scene"],
            Directory.GetFiles(Path.Combine(run.Folder, "content", "scenes")).Select(Path.GetFileName).Order());
        Assert.Equal(["snow.prefab", "volcano.prefab"],
            Directory.GetFiles(Path.Combine(run.Folder, "content", "prefabs", "looks")).Select(Path.GetFileName).Order());
        run.AssertSameAsCommitted("content/scenes/11-level7.scene", "levels 7");
    }
}
