using Roadsketch.Tests.Support;

namespace Roadsketch.Tools.Tests;

// What counts as the same picture when CI compares what the game draws with the committed one.
public class ScreenshotsVerbTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rs-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A 100 x 100 grey picture with `count` pixels' green channel moved by `by`.
    private PngImage Picture(string name, int count = 0, int by = 0)
    {
        const int size = 100;
        var raw = new byte[size * (1 + size * 4)];
        for (int y = 0, at = 0; y < size; y++)
        {
            raw[at++] = 0; // no filter
            for (int x = 0; x < size; x++, at += 4)
            {
                bool moved = y * size + x < count;
                raw[at] = 120;
                raw[at + 1] = (byte)(120 + (moved ? by : 0));
                raw[at + 2] = 120;
                raw[at + 3] = 255;
            }
        }
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, IconVerb.Png(raw, size));
        return PngImage.Read(path);
    }

    [Theory]
    [InlineData(0, 0, "same (0 pixels of 10000 differ)")]
    [InlineData(20, 130, "same (20 pixels of 10000 differ)")]
    [InlineData(21, 130, "differs (21 pixels of 10000 differ)")]
    [InlineData(10000, 24, "same (0 pixels of 10000 differ)")]
    [InlineData(10000, 25, "differs (10000 pixels of 10000 differ)")]
    [InlineData(10000, -25, "differs (10000 pixels of 10000 differ)")]
    public void A_picture_is_the_same_when_few_pixels_move_and_none_far(int count, int by, string verdict)
    {
        Assert.Equal(verdict, ScreenshotsVerb.Compare(Picture("committed.png"), Picture("drawn.png", count, by)));
    }

    [Fact]
    public void A_picture_of_another_size_differs()
    {
        string small = Path.Combine(_dir, "small.png");
        File.WriteAllBytes(small, IconVerb.Png(new byte[2 * (1 + 2 * 4)], 2));
        var other = PngImage.Read(small);
        Assert.Equal("differs: 2x2 drawn, 100x100 committed", ScreenshotsVerb.Compare(Picture("committed.png"), other));
    }

    // A picture without a recipe cannot be drawn again, so it goes stale unseen: every picture the READMEs link and
    // every file in docs/screenshots is one the verb draws.
    [Fact]
    public void Every_picture_the_readmes_show_and_every_committed_one_has_a_recipe()
    {
        string root = GeneratedFiles.RepositoryRoot;
        var recipes = ScreenshotsVerb.Shots.Select(s => s.Name).ToHashSet();
        var linked = new[] { "README.md", "bench/README.md" }
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(root, f)),
                @"\]\((?:\.\./)?docs/screenshots/([^)]+\.png)\)").Select(m => m.Groups[1].Value));
        var committed = Directory.GetFiles(Path.Combine(root, "docs", "screenshots"), "*.png").Select(Path.GetFileName);

        Assert.Empty(linked.Concat(committed!).Where(name => !recipes.Contains(name!)).Distinct());
        Assert.Contains("results-not-saved.png", linked);
    }
}
