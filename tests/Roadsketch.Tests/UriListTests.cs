/*
 * Feeds UTF-8 bytes of a URI list to UriList.Paths and checks which local paths come out, in which
 * order and how many.
 */
using System.Text;
using Roadsketch.Desktop;

namespace Roadsketch.Tests;

public class UriListTests
{
    /// <summary>
    /// Only file URIs yield a path: the http line and the bare path drop out. An escape needs two
    /// hex digits, so %2f becomes a slash while %zz and %4 stay as typed.
    /// </summary>
    [Theory]
    [InlineData("file:///home/p/a%20level.scene\r\n", "/home/p/a level.scene")]
    [InlineData("file://laptop/home/p/x.scene\r\n", "/home/p/x.scene")]
    [InlineData("# a comment\r\nfile:///a\r\n\r\nhttp://example.org/b\r\n/plain/path\n", "/a|/plain/path")]
    [InlineData("file:///caf%C3%A9%2fx%zz%4\r\n", "/café/x%zz%4")]
    [InlineData("file://no-path-after-the-host\r\nfile:///ok", "/ok")]
    [InlineData("#\r\n", "")]
    public void A_uri_list_gives_its_file_paths_with_the_escapes_undone(string list, string expected)
    {
        var paths = UriList.Paths(Encoding.UTF8.GetBytes(list), 16);
        Assert.Equal(expected, string.Join('|', paths));
    }

    [Fact]
    public void A_list_longer_than_the_most_is_cut_to_its_first_paths()
    {
        var list = string.Concat(Enumerable.Range(0, 40).Select(i => $"file:///f{i}\r\n"));
        Assert.Equal(["/f0", "/f1", "/f2"], UriList.Paths(Encoding.UTF8.GetBytes(list), 3));
    }
}
