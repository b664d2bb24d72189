namespace Roadsketch.Tools.Tests;

public sealed class IconVerbTests
{
    [Fact]
    public void The_icon_verb_draws_the_committed_icon_files()
    {
        using var run = new GeneratedFiles("icon");
        run.AssertSameAsCommitted("packaging/roadsketch.png", "icon");
        run.AssertSameAsCommitted("packaging/roadsketch.ico", "icon");
    }
}
