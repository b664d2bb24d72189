/*
 * Checks how the data directory is chosen, which file names may be joined to it, and how a scope
 * overrides it for a while. Resolve gets its environment through a function, so those cases run on
 * made-up variables. The scope test works on DataDirectory.Current instead, and expects nested
 * scopes to unwind in reverse order.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Save;

public class DataDirectoryTests
{
    /// <summary>
    /// A blank value counts as not given: "  " and "" in the third row fall through to /xdg. A
    /// relative XDG_DATA_HOME is passed over too, so the last row ends under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Cases() => new()
    {
        // explicit, ROADSKETCH_DATA_DIR, XDG_DATA_HOME, HOME -> directory
        { "/cmd", "/env", "/xdg", "/home/p", "/cmd" },
        { null, "/env", "/xdg", "/home/p", "/env" },
        { "  ", "", "/xdg", "/home/p", "/xdg/roadsketch" },
        { null, null, null, "/home/p", "/home/p/.local/share/roadsketch" },
        { null, null, "relative/xdg", "/home/p", "/home/p/.local/share/roadsketch" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_directory_comes_from_the_command_line_then_the_environment_then_the_platform(
        string? explicitDirectory, string? variable, string? xdg, string? home, string expected)
    {
        // The per-user fallback differs by platform; the order above it does not.
        if (!OperatingSystem.IsLinux() && expected.Contains("roadsketch")) return;
        // Names missing from this dictionary come back as null, like an unset variable.
        var environment = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = variable, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home,
        };

        Assert.Equal(Path.GetFullPath(expected), DataDirectory.Resolve(explicitDirectory, name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("../level.gsv")]
    [InlineData("sub/level.gsv")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void Only_a_plain_file_name_is_joined_to_the_directory(string name)
    {
        // ThrowsAny also accepts classes derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => DataDirectory.PathOf(name));
    }

    [Fact]
    public void A_scope_holds_until_it_is_disposed_and_then_gives_back_the_one_before()
    {
        // Compared again at the end, so the test does not depend on which directory was current
        // before it.
        var outside = DataDirectory.Current;
        var first = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "roadsketch-scope-a"));
        var second = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "roadsketch-scope-b"));

        using (DataDirectory.BeginScope(first))
        {
            using (DataDirectory.BeginScope(second)) Assert.Equal(second, DataDirectory.Current);
            Assert.Equal(first, DataDirectory.Current);
            Assert.Equal(Path.Combine(first, "level.gsv"), DataDirectory.PathOf("level.gsv"));
        }

        Assert.Equal(outside, DataDirectory.Current);
    }
}
