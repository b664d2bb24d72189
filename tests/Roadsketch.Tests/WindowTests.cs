using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

public class WindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    // The road's plank colour (road-segment.prefab).
    private const int RoadColour = 0x6b4a2f;

    [DisplayFact]
    public void The_window_draws_the_level_with_a_stroke_and_writes_a_screenshot()
    {
        // GO! dismisses the instructions; the countdown is over by frame 40; then a stroke ahead of the car.
        string stroke = _dir.File("stroke.txt", "5 tap GO!\n45 660 470\n52 740 462\n60 820 456\n68 900 452\n76 980 450\n80 up\n");
        string still = _dir.File("still.txt", "5 tap GO!\n");
        // A folder that does not exist yet: the game makes it.
        string shot = Path.Combine(_dir.Path, "shots", "level1.png");
        string plain = Path.Combine(_dir.Path, "shots", "plain.png");

        var run = GameProcess.Run(["--frames", "84", "--scene", "3", "--pointer", stroke, "--screenshot", shot, "--data-dir", _dir.Path]);
        var without = GameProcess.Run(["--frames", "84", "--scene", "3", "--pointer", still, "--screenshot", plain, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0 && run.Stdout == "", run.ToString());
        Assert.True(without.ExitCode == 0, without.ToString());
        var png = PngImage.Read(shot);
        Assert.True(png.Width >= 640 && png.Height >= 360, $"{png.Width}x{png.Height}");
        var counts = png.Pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToArray();
        // A blank or cleared frame is one colour; the level has sky, hills, ground and grass.
        Assert.True(counts.Length >= 16, $"only {counts.Length} colours");
        Assert.True(counts[0] < png.Pixels.Length * 0.9, $"one colour covers {counts[0] * 100 / png.Pixels.Length}%");
        // Along the stroke (the camera has moved on a little with the car) the planks show, and only with it.
        int road = RoadAlongStroke(png), none = RoadAlongStroke(PngImage.Read(plain));
        Assert.True(road > 2000 && none < 200, $"road-coloured pixels along the stroke: {road} with it, {none} without");
    }

    [DisplayFact]
    public void A_run_recorded_headless_plays_in_the_window_at_any_frame_rate_to_the_same_screen()
    {
        // Menu, garage, level page, level 1, GO!, and a stroke once the countdown is over.
        string taps = _dir.File("taps.txt",
            "10 tap PLAY\n150 tap JEEP\n160 tap PLAY\n180 tap 1\n240 tap GO!\n" +
            "285 660 470\n292 740 462\n300 820 456\n308 900 452\n316 980 450\n320 up\n");
        string recording = Path.Combine(_dir.Path, "run.txt");
        var headless = GameProcess.Run(["--scene", "1", "--headless", "--frames", "330", "--pointer", taps, "--record", recording,
            "--controls", "--data-dir", Path.Combine(_dir.Path, "headless")]);
        Assert.True(headless.ExitCode == 0, headless.ToString());
        string controls = string.Concat(headless.Stdout.Split('\n', 2)[1]);

        var shots = new List<PngImage>();
        foreach (var fps in new[] { "20", "60" })
        {
            string shot = Path.Combine(_dir.Path, $"at{fps}.png");
            var window = GameProcess.Run(["--scene", "1", "--frames", "330", "--fps", fps, "--pointer", recording,
                "--screenshot", shot, "--controls", "--data-dir", Path.Combine(_dir.Path, $"window{fps}")]);
            Assert.True(window.ExitCode == 0 && window.Stderr == "", window.ToString());
            Assert.Equal(controls, window.Stdout);
            shots.Add(PngImage.Read(shot));
        }
        Assert.Equal(shots[0].Pixels, shots[1].Pixels);
        Assert.True(RoadAlongStroke(shots[0]) > 2000, "no road along the stroke");
    }

    [DisplayFact]
    public void A_body_that_is_no_longer_finite_stops_the_window_on_an_error_screen_and_saves_nothing_after_it()
    {
        string shot = Path.Combine(_dir.Path, "broken.png");
        var run = GameProcess.Run([ChildProgram.BrokenPhysics, "--scene", "3", "--frames", "40", "--screenshot", shot,
            "--data-dir", _dir.Path], program: typeof(ChildProgram).Assembly.Location);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Single(run.StderrLines, l => l.StartsWith("roadsketch: the physics of object 'car' broke down at step 11:"));
        Assert.Equal("10", File.ReadAllText(Path.Combine(_dir.Path, "saved.txt")));
        // The error screen: its backdrop, and its title in the warning colour across the upper part.
        var png = PngImage.Read(shot);
        Assert.True(png.Pixels.Count(p => p == 0x101a2c) > png.Pixels.Length / 2, "no error screen backdrop");
        int title = 0;
        for (int y = 0; y < png.Height / 2; y++)
        for (int x = 0; x < png.Width; x++)
            if (png[x, y] == 0xff6b5e) title++;
        Assert.True(title > 500, $"{title} warning-coloured pixels in the upper half");
    }

    private static int RoadAlongStroke(PngImage png)
    {
        int count = 0;
        for (int y = 400; y < 500; y++)
        for (int x = 500; x < 1000; x++)
            if (png[x, y] == RoadColour) count++;
        return count;
    }

    [DisplayFact]
    public void A_start_that_fails_while_the_window_opens_reports_as_it_would_without_a_window()
    {
        // The game is made on another thread while the window opens; its failures come out the same way.
        var missing = GameProcess.Run(["--frames", "2", "--scene", "99", "--data-dir", _dir.Path]);
        Assert.True(missing.ExitCode == 2 && missing.Stdout == "", missing.ToString());
        Assert.Equal(["roadsketch: there is no scene with build index 99 (see --help)"], missing.StderrLines);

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

    // A plain file where the screenshot's folder should be; a pipe or a folder at the screenshot's own path (a pipe
    // was opened and waited on for ever before).
    [DisplayTheory]
    [InlineData("file for a folder", null)]
    [InlineData("pipe", "it is a pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    public void A_screenshot_that_cannot_be_written_says_why_and_exits_1(string blocked, string? why)
    {
        string shot = blocked switch
        {
            "file for a folder" => Path.Combine(_dir.File("taken", "not a folder"), "level1.png"),
            "folder" => Directory.CreateDirectory(Path.Combine(_dir.Path, "level1.png")).FullName,
            _ => Path.Combine(_dir.Path, "level1.png"),
        };
        if (blocked == "pipe") System.Diagnostics.Process.Start("mkfifo", [shot])!.WaitForExit();

        var run = GameProcess.Run(["--frames", "2", "--screenshot", shot, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith($"roadsketch: cannot write the screenshot '{shot}': {why}", line);
        Assert.True(line.Length > $"roadsketch: cannot write the screenshot '{shot}': ".Length + 3, line);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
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
