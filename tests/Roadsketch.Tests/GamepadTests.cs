/*
 * Checks gamepad handling with no pad attached: how several readings merge into one, and how a
 * mapping file is turned into mapping text and a log line. The merge test works on plain values.
 * The database tests put a file, a folder, a pipe or nothing at the path in a temporary folder,
 * then compare both halves of the pair that Read returns. xunit builds a new instance for each
 * case, so no case sees another's folder.
 */
using System.Numerics;
using Roadsketch.Desktop;
using Roadsketch.Engine;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// Every connected pad read as one, and the mapping database a player puts beside the game.
public class GamepadTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Pads_count_as_one_a_button_on_any_and_each_stick_and_trigger_from_the_pad_pushed_furthest()
    {
        var inHand = new PadReading(GamepadButton.A, new Vector2(0.9f, 0f), Vector2.Zero, 0.2f, 1f);
        var atRest = new PadReading(GamepadButton.None, new Vector2(0.1f, 0.1f), new Vector2(0f, -0.5f), 0.6f, 0f);
        var broken = new PadReading(GamepadButton.B, new Vector2(float.NaN, 0f), Vector2.Zero, 0f, 0f);

        // Both orders are needed because of the NaN stick: comparisons with NaN are false, so a
        // running maximum that started from it could never be replaced. B still counts from that
        // pad.
        foreach (var order in new[] { new[] { inHand, atRest, broken }, new[] { broken, atRest, inHand } })
        {
            var one = PadReading.Merge(order);
            Assert.Equal(GamepadButton.A | GamepadButton.B, one.Held);
            Assert.Equal(new Vector2(0.9f, 0f), one.Left);
            Assert.Equal(new Vector2(0f, -0.5f), one.Right);
            Assert.Equal((0.6f, 1f), (one.LeftTrigger, one.RightTrigger));
        }
        Assert.Equal(new PadReading(GamepadButton.None, Vector2.Zero, Vector2.Zero, 0f, 0f), PadReading.Merge([]));
    }

    [Fact]
    public void The_mapping_database_gives_its_mapping_lines_and_one_log_line()
    {
        // Mixes CRLF and LF endings on purpose; the result has LF only, and the comment, blank and
        // unmapped lines are gone.
        string path = _dir.File(GamepadMappings.FileName,
            "# Game Controller DB, from the community\r\n\r\nnot a mapping\n030000005e0400008e02000014010000,Pad One,a:b0,b:b1,platform:Linux,\r\n" +
            "03000000aa000000bb00000000000000,Pad Two,a:b1,b:b0,platform:Windows,\n");

        var (mappings, line) = GamepadMappings.Read(path);

        Assert.Equal("030000005e0400008e02000014010000,Pad One,a:b0,b:b1,platform:Linux,\n" +
                     "03000000aa000000bb00000000000000,Pad Two,a:b1,b:b0,platform:Windows,\n", mappings);
        Assert.Equal($"gamepad mappings: 2 lines from {path}", line);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("folder", "not read")]
    [InlineData("fifo", "not read")]
    [InlineData("comments", "has no mapping lines")]
    [InlineData("huge", "not read")]
    public void A_database_that_is_missing_or_unusable_maps_nothing(string what, string? said)
    {
        if (what == "fifo" && !OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir.Path, GamepadMappings.FileName);
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit(); break;
            case "comments": File.WriteAllText(path, "# nothing here\n\n"); break;
            case "huge":
                // One byte over the limit, set as a length so that no content has to be written.
                using (var f = File.Create(path)) f.SetLength(GamepadMappings.MaxBytes + 1);
                break;
        }

        var (mappings, line) = GamepadMappings.Read(path);

        Assert.Null(mappings);
        // A missing file is the ordinary case, so it must not even be logged.
        if (said is null) Assert.Null(line);
        else Assert.Contains(said, line);
    }
}
