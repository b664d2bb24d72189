/*
 * Pins down which command lines CommandLine.Parse accepts and what it makes of them. A refusal is
 * a CommandLineException whose message is compared whole, so a new wording in the parser needs the
 * same change in the Broken table. The other tests read the parsed options back: values in both
 * spellings, the defaults of an empty line, what a demo implies, and how far --help goes. No game
 * is started here.
 */
using Roadsketch.Game;

namespace Roadsketch.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Rows pair a command line with its full message. A next word that starts with two dashes is
    /// not taken as a value (--scene --headless), while -1 is taken and then refused as a number.
    /// Empty and blank values count as missing. 99999999999 does not fit a 32-bit integer and gets
    /// the same message as a word would. Ranges are tried one step outside their ends: 0 and 12 for
    /// a demo level, 9 and 1001 for --fps.
    /// </summary>
    public static TheoryData<string[], string> Broken => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["level1"], "unexpected argument 'level1'" },
        { ["--"], "unexpected argument '--'" },
        { ["--scene"], "--scene needs a value" },
        { ["--scene", "--headless"], "--scene needs a value" },
        { ["--data-dir="], "--data-dir needs a value" },
        { ["--pointer", "  "], "--pointer needs a value" },
        { ["--scene", "x"], "--scene needs a whole number of at least 0, not 'x'" },
        { ["--scene", "-1"], "--scene needs a whole number of at least 0, not '-1'" },
        { ["--frames", "0"], "--frames needs a whole number of at least 1, not '0'" },
        { ["--frames", "2.5"], "--frames needs a whole number of at least 1, not '2.5'" },
        { ["--frames", "99999999999"], "--frames needs a whole number of at least 1, not '99999999999'" },
        { ["--scene", "1", "--scene=2"], "--scene is given more than once" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["--headless"], "--headless needs --frames N" },
        { ["--headless", "--frames", "5", "--screenshot", "a.png"], "--screenshot needs the window; drop --headless" },
        { ["--screenshot", "a.png"], "--screenshot needs --frames N" },
        { ["--help", "--bogus"], "unknown option '--bogus'" },
        { ["--autopilot", "--pointer", "p.txt"], "--autopilot and --pointer both move the pointer; give one of them" },
        { ["--demo", "0"], "--demo needs a level from 1 to 11, not '0'" },
        { ["--demo", "12"], "--demo needs a level from 1 to 11, not '12'" },
        { ["--demo", "99999999999"], "--demo needs a level from 1 to 11, not '99999999999'" },
        { ["--fps", "9"], "--fps needs a frame rate from 10 to 1000, not '9'" },
        { ["--fps", "1001"], "--fps needs a frame rate from 10 to 1000, not '1001'" },
        { ["--fps", "30.5"], "--fps needs a frame rate from 10 to 1000, not '30.5'" },
        { ["--headless", "--frames", "5", "--fps", "20"], "--fps caps the window's frame rate; drop --headless" },
        { ["--version=1"], "--version takes no value" },
        { ["--demo", "2", "--scene", "6"], "--demo chooses the scene itself; drop --scene" },
        { ["--demo", "2", "--data-dir", "d"], "--demo plays on saves of its own; drop --data-dir" },
        { ["--demo", "2", "--autopilot"], "--demo drives by itself; drop --autopilot" },
        { ["--record"], "--record needs a value" },
    };

    /// <summary>
    /// The scene is not the level plus a fixed number: level 1 gives 1 + 2 = 3, but levels 2 and 11
    /// give 2 + 4 = 6 and 11 + 4 = 15.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(11, 15)]
    public void A_demo_drives_its_level_by_itself_unless_a_recording_plays_it(int level, int scene)
    {
        var demo = CommandLine.Parse(["--demo", $"{level}", "--record", "r.txt"]);
        Assert.Equal(scene, demo.Scene);
        Assert.Equal(level, demo.Demo);
        Assert.True(demo.Autopilot);
        Assert.Equal("r.txt", demo.Record);

        // A pointer script moves the pointer too, so the demo's autopilot has to give way; the
        // scene still follows from the level.
        var replay = CommandLine.Parse(["--demo", $"{level}", "--pointer", "r.txt"]);
        Assert.False(replay.Autopilot);
        Assert.Equal(scene, replay.Scene);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Refuses_a_broken_command_line_with_one_line(string[] args, string message)
    {
        // Throws accepts this exact exception type only, so a FormatException or OverflowException
        // escaping from number parsing fails the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Reads_every_option_in_either_form()
    {
        var o = CommandLine.Parse(["--scene", "5", "--data-dir=/tmp/saves", "--frames", "30", "--pointer", "p.txt",
            "--screenshot=shots/a.png", "--timing"]);
        Assert.Equal(5, o.Scene);
        Assert.Equal("/tmp/saves", o.DataDirectory);
        Assert.Equal(30, o.Frames);
        Assert.Equal("p.txt", o.PointerScript);
        Assert.Equal("shots/a.png", o.Screenshot);
        Assert.False(o.Autopilot);
        Assert.True(o.Timing);
        Assert.False(o.Headless);
        Assert.False(o.Help);

        // Both numbers are the lowest allowed, one frame and scene 0.
        var headless = CommandLine.Parse(["--headless", "--frames=1", "--scene=0", "--autopilot"]);
        Assert.True(headless.Headless);
        Assert.True(headless.Autopilot);
        Assert.Equal(1, headless.Frames);
        Assert.Equal(0, headless.Scene);
    }

    [Fact]
    public void Defaults_start_the_first_level_in_a_window_until_closed()
    {
        // Null marks an option that was not given; without a frame count the window has no set
        // end.
        var o = CommandLine.Parse([]);
        Assert.Equal(GameBoot.FirstScene, o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDirectory);
        Assert.Null(o.PointerScript);
        Assert.Null(o.Screenshot);
        Assert.False(o.Headless || o.Autopilot || o.Timing || o.Help);
    }

    [Fact]
    public void Help_wins_over_options_that_would_need_more()
    {
        // Alone, --headless is refused for want of --frames, and --help lifts that. It does not
        // excuse an unknown option, as the --help --bogus row in Broken shows.
        Assert.True(CommandLine.Parse(["--headless", "--help"]).Help);
    }
}
