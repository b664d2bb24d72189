using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class WindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [DisplayFact]
    public void The_window_draws_the_level_with_a_stroke_and_writes_a_screenshot()
    {
        string stroke = _dir.File("stroke.txt", "3 300 420\n8 420 400\n14 560 380\n20 700 390\n26 up\n");
        // A folder that does not exist yet: the game makes it.
        string shot = Path.Combine(_dir.Path, "shots", "level1.png");

        var run = GameProcess.Run(["--frames", "30", "--scene", "3", "--pointer", stroke, "--screenshot", shot, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0 && run.Stdout == "", run.ToString());
        var png = PngImage.Read(shot);
        Assert.True(png.Width >= 640 && png.Height >= 360, $"{png.Width}x{png.Height}");
        var counts = png.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToArray();
        // A blank or cleared frame is one colour; the level has sky, hills, ground and grass.
        Assert.True(counts.Length >= 16, $"only {counts.Length} colours");
        Assert.True(counts[0] < png.Pixels.Length * 0.9, $"one colour covers {counts[0] * 100 / png.Pixels.Length}%");
    }

    [DisplayFact]
    public void A_start_that_fails_while_the_window_opens_reports_as_it_would_without_a_window()
    {
        // The game is made on another thread while the window opens; its failures come out the same way.
        var missing = GameProcess.Run(["--frames", "2", "--scene", "99", "--data-dir", _dir.Path]);
        Assert.True(missing.ExitCode == 2 && missing.Stdout == "", missing.ToString());
        Assert.Equal("roadsketch: there is no scene with build index 99", missing.StderrLines[0]);

        var broken = GameProcess.Run(["--frames", "2", "--scene", "3", "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["ROADSKETCH_CONTENT_DIR"] = Path.Combine(_dir.Path, "nothing-here") });
        Assert.True(broken.ExitCode == 1 && broken.Stdout == "", broken.ToString());
        Assert.Single(broken.StderrLines);
    }
}

public class ScreenshotFailureTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_says_why_and_exits_1()
    {
        // A plain file stands where the screenshot's folder should be.
        string blocker = _dir.File("taken", "not a folder");
        string shot = Path.Combine(blocker, "level1.png");

        var run = GameProcess.Run(["--frames", "2", "--screenshot", shot, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"roadsketch: cannot write the screenshot '{shot}': ", line);
        Assert.True(line.Length > $"roadsketch: cannot write the screenshot '{shot}': ".Length + 3, line);
    }
}

// Displays a window cannot use: the game says why in one line and exits 1 instead of crashing in the window
// library. Each case starts an Xvfb of its own.
public class UnusableDisplayTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XvfbTheory]
    [InlineData("-screen 0 1280x720x24 -extension GLX", "has no OpenGL (GLX) support")]
    [InlineData("-screen 0 1280x720x8", "has no OpenGL (GLX) support")]
    [InlineData("-screen 0 1280x720x16", null)]
    public void A_display_without_what_the_window_needs_is_one_line_and_exit_1(string options, string? why)
    {
        using var display = VirtualDisplay.Start(options.Split(' '));
        string shot = Path.Combine(_dir.Path, "shot.png");

        var run = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", _dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = null });

        // Nothing of the window library's ever reaches standard output.
        Assert.True(run.Stdout == "", run.ToString());
        if (why is null)
        {
            Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
            return;
        }
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal([$"roadsketch: cannot open a window: the X display '{display.Name}' {why}; --headless runs without one"],
            run.StderrLines);
    }
}
