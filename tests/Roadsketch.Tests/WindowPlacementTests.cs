/*
 * Checks where the window opens, from pure arithmetic up to a running game. The table tests hand
 * rectangles to WindowPlacement.Choose, WorkAreas.Within and WorkAreas.FromCocoa and compare the
 * results by value. The file tests go through ToText and Parse, then Save and Load in a temporary
 * data folder. The last test starts the game on a virtual display, ends it with a signal, and
 * compares the placement in its log with the one in window.txt; its runs share one data folder, so
 * their order matters.
 */
using System.Text.RegularExpressions;
using Roadsketch.Desktop;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The window fitted at a first start, remembered in window.txt, and brought back when it would be off every display.
public class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no window.txt carries over from
    /// one test to another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x 1920, where Laptop ends, so an x coordinate alone tells which of the two
    /// displays a window is on.
    /// </summary>
    private static readonly ScreenRect Beside = new(1920, 0, 2560, 1440);
    private static readonly ScreenRect Panelled = new(0, 32, 1366, 736);

    /// <summary>
    /// The defaults give a 1280x720 window on display 0, not full screen, so a case spells out only
    /// what differs.
    /// </summary>
    private static WindowPlacement At(int x, int y, int width = 1280, int height = 720, int monitor = 0, bool full = false) =>
        new(new ScreenRect(x, y, width, height), monitor, full);

    /// <summary>
    /// The index in Work is the display number. A first start on 1366x736 has 1229x662 to fill; the
    /// height limits it, so the width is 662 * 16 / 9 = 1176, and the window sits at x (1366 -
    /// 1176) / 2 = 95 and y 32 + (736 - 662) / 2 = 69. The cases at 1920 - 48 and 1920 - 47 pin the
    /// limit: 48 pixels still showing keep a window in place, 47 do not. Shrinking treats each side
    /// by itself: 1280x720 on 1024x768 becomes 1024x720, not 16:9.
    /// </summary>
    private static readonly (string Why, WindowPlacement? Saved, ScreenRect[] Work, WindowPlacement Expected)[] Cases =
    [
        // First starts: the largest 16:9 in nine tenths of the first display's work area, centred in it.
        ("first start, 1080p", null, [Laptop, Beside], At(96, 54, 1728, 972)),
        ("first start, a panel at the top", null, [Panelled], At(95, 69, 1176, 662)),
        ("first start, a tiny screen keeps the smallest window", null, [new(0, 0, 640, 400)], At(0, 20, 640, 360)),
        ("first start, ultrawide: as high as it may be", null, [new(0, 0, 3440, 1440)], At(568, 72, 2304, 1296)),
        ("first start, portrait: as wide as it may be", null, [new(0, 0, 1080, 1920)], At(54, 687, 972, 546)),
        // A remembered window comes back where it was, on either display, full screen too.
        ("on the first display", At(10, 20), [Laptop, Beside], At(10, 20)),
        ("on the second display", At(2000, 100, 1600, 900, 1, true), [Laptop, Beside], At(2000, 100, 1600, 900, 1, true)),
        ("a title bar's worth still on screen", At(1920 - 48, 1080 - 48), [Laptop], At(1920 - 48, 1080 - 48)),
        // Off every display: centred on its display, else the first, shrunk to fit, full screen kept.
        ("less than a title bar on screen", At(1920 - 47, 100), [Laptop], At(320, 180)),
        ("its display unplugged", At(2000, 100, 1600, 900, 1, true), [Laptop], At(160, 90, 1600, 900, 0, true)),
        ("above the top", At(100, -700), [Laptop, Beside], At(320, 180)),
        ("below the bottom", At(100, 1081), [Laptop], At(320, 180)),
        ("off the second display, brought back onto it", At(9000, 100, 1600, 900, 1), [Laptop, Beside],
            At(1920 + 480, 270, 1600, 900, 1)),
        ("larger than the display left", At(5000, 0, 2400, 1400, 1), [Beside], At(1920 + 80, 20, 2400, 1400, 0)),
        ("lowered resolution", At(1000, 900, 1280, 720, 0), [new(0, 0, 1024, 768)], At(0, 24, 1024, 720)),
    ];

    [Fact]
    public void The_window_opens_fitted_where_it_was_or_brought_back()
    {
        // The case's name and the actual placement go into the message, since one test runs the
        // whole table and stops at the first mismatch.
        foreach (var (why, saved, work, expected) in Cases)
            Assert.True(expected == WindowPlacement.Choose(saved, work), $"{why}: {WindowPlacement.Choose(saved, work)}");
    }

    // What the system names as free of panels, per display: X11 one work area over the desktop, Windows and macOS
    // one per display. Each display takes the work area that covers most of it, when a window still fits there.
    [Fact]
    public void Each_display_takes_the_work_area_that_covers_most_of_it()
    {
        var taskBar = new ScreenRect(0, 0, 1920, 1040);
        // Begins 25 below its display's top and ends at 1375 of 1440, so a result that kept only
        // the top or only the bottom margin would not match.
        var dockBeside = new ScreenRect(1920, 25, 2560, 1350);
        (string Why, ScreenRect Monitor, ScreenRect[] Areas, ScreenRect Expected)[] cases =
        [
            ("none named: the whole display", Laptop, [], Laptop),
            ("a task bar at the bottom", Laptop, [taskBar, dockBeside], taskBar),
            ("the second display's own, a menu bar and a dock", Beside, [taskBar, dockBeside], dockBeside),
            ("one area over both displays (X11) is cut to each", Beside, [new(0, 32, 4480, 1408)], new(1920, 32, 2560, 1408)),
            ("an area that leaves no window's room is no area", Laptop, [new(0, 0, 500, 1080)], Laptop),
            ("an area on another display only", Laptop, [dockBeside], Laptop),
            ("an area of a window's smallest size exactly is an area", Laptop, [new(100, 100, 640, 360)], new(100, 100, 640, 360)),
            ("the one that covers most, not the widest", Laptop, [new(0, 0, 1920, 500), new(0, 0, 1000, 1000)], new(0, 0, 1000, 1000)),
        ];
        // Coverage is compared by area, not width: 1920x500 covers 960,000 pixels of Laptop and
        // 1000x1000 covers 1,000,000, so the narrower one wins.
        foreach (var (why, monitor, areas, expected) in cases)
            Assert.True(expected == WorkAreas.Within(monitor, areas), $"{why}: {WorkAreas.Within(monitor, areas)}");
    }

    // macOS names each screen's visible frame from the bottom-left of the main screen, y up: a 1440 x 900 main screen
    // with its menu bar (25) and the dock (70), a second screen below and to the right of it.
    [Fact]
    public void A_macOS_visible_frame_is_turned_top_down_and_kept_inside_whole_points()
    {
        (double X, double Y, double W, double H, ScreenRect? Expected)[] cases =
        [
            (0, 70, 1440, 805, new(0, 25, 1440, 805)),
            (1440, -400, 1920, 1055, new(1440, 245, 1920, 1055)),
            (0.5, 70.25, 1439, 804.5, new(1, 26, 1438, 803)),
            (0, 0, 0, 900, null),
            (double.NaN, 0, 1440, 900, null),
            (0, 0, 1e9, 900, null),
        ];
        // The 900 is the main screen's height, which flips y: the top is 900 - (70 + 805) = 25,
        // and for the second screen 900 - (-400 + 1055) = 245. Fractions round inwards: a left
        // edge of 0.5 becomes 1 and a right edge of 1439.5 becomes 1439, so the width is 1438. An
        // empty, NaN or huge frame gives null.
        foreach (var (x, y, w, h, expected) in cases)
            Assert.True(expected == WorkAreas.FromCocoa(x, y, w, h, 900), $"{x},{y} {w}x{h}: {WorkAreas.FromCocoa(x, y, w, h, 900)}");
    }

    [Fact]
    public void The_file_says_what_was_written_and_anything_else_is_no_memory()
    {
        // A negative x is valid, as a display can lie to the left of the first one.
        var placement = At(-1200, 40, 1600, 900, 1, true);
        Assert.Equal("# The game's window when it last closed (the game writes this file)\n" +
                     "x=-1200\ny=40\nwidth=1600\nheight=900\ndisplay=1\nfullscreen=yes\n", placement.ToText());
        Assert.Equal(placement, WindowPlacement.Parse(placement.ToText()));
        // The comment line is optional, and spaces around keys and values as well as CRLF endings
        // are accepted; 640x360 is the smallest size that parses.
        Assert.Equal(At(0, 0, 640, 360), WindowPlacement.Parse(" x = 0 \r\ny=0\r\nwidth=640\nheight=360\ndisplay=0\nfullscreen=no"));
        // The bounds themselves are in.
        var largest = At(-100_000, 100_000, 16384, 16384, 63);
        Assert.Equal(largest, WindowPlacement.Parse(largest.ToText()));

        // Each text departs from a valid file, and one bad line voids the whole: Parse returns
        // null rather than a placement with the gaps filled in.
        foreach (var broken in new[]
                 {
                     "", "x=0\ny=0\nwidth=640\nheight=360\ndisplay=0", // a line missing
                     "x=0\ny=0\nwidth=639\nheight=360\ndisplay=0\nfullscreen=no", // smaller than the game goes
                     "x=0\ny=0\nwidth=640\nheight=16385\ndisplay=0\nfullscreen=no",
                     "x=100001\ny=0\nwidth=640\nheight=360\ndisplay=0\nfullscreen=no",
                     "x=0\ny=0\nwidth=640\nheight=360\ndisplay=64\nfullscreen=no",
                     "x=0\ny=0\nwidth=640\nheight=360\ndisplay=0\nfullscreen=maybe",
                     "x=0\ny=0\nwidth=6e2\nheight=360\ndisplay=0\nfullscreen=no",
                     "x=0\nx=0\nwidth=640\nheight=360\ndisplay=0\nfullscreen=no", // twice
                     "x=0\ny=0\nwidth=640\nheight=360\ndisplay=0\nfullscreen=no\nzoom=2", // unknown
                     "x=0\ny=0\nwidth=640\nheight=360\ndisplay=0\nfullscreen=no\njunk",
                 })
            Assert.Null(WindowPlacement.Parse(broken));
    }

    [Fact]
    public void The_file_in_the_data_folder_is_written_whole_and_read_back_and_a_bad_one_is_no_memory()
    {
        // Save and Load take no path; they find the folder through DataDirectory, so both must run
        // while this scope is open.
        using var scope = Roadsketch.Engine.DataDirectory.BeginScope(Path.Combine(_dir.Path, "data"));
        var said = new List<string>();
        // A missing file is the normal first start, so Load returns null and reports nothing,
        // unlike the unreadable files below.
        Assert.Null(WindowPlacement.Load(said.Add));
        Assert.Empty(said);

        At(10, 20, 800, 450).Save(said.Add);
        Assert.Equal(At(10, 20, 800, 450), WindowPlacement.Load(said.Add));
        Assert.Empty(said);
        // The exact listing also shows that saving leaves no temporary file beside window.txt.
        Assert.Equal(["window.txt"], Directory.GetFiles(Path.Combine(_dir.Path, "data")).Select(Path.GetFileName));

        File.WriteAllText(Path.Combine(_dir.Path, "data", "window.txt"), "width=wide\n");
        Assert.Null(WindowPlacement.Load(said.Add));
        // The list was still empty before this load, so exactly one message came from it.
        Assert.Equal(["window.txt: not a window the game wrote; the window is fitted to the display"], said);

        // A pipe there would hold the start for ever: it is refused, not opened.
        if (!OperatingSystem.IsLinux()) return;
        // mkfifo fails on a path that exists, so the bad file has to go first.
        File.Delete(Path.Combine(_dir.Path, "data", "window.txt"));
        System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_dir.Path, "data", "window.txt")]).WaitForExit();
        said.Clear();
        Assert.Null(WindowPlacement.Load(said.Add));
        Assert.StartsWith("window.txt: not read (", Assert.Single(said));
    }

    [XEventsFact]
    public void A_players_window_is_fitted_remembered_and_brought_back_and_a_run_with_frames_leaves_it_alone()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1600x900x24");
        string data = Path.Combine(_dir.Path, "data");
        string file = Path.Combine(data, "window.txt");

        PlayUntilQuit(display.Name, data);
        // Nine tenths of 1600x900, centred: no window manager, so the work area is the screen.
        Assert.Equal(At(80, 45, 1440, 810), Placed(data));
        // The window was not moved, so what the game saved on closing must equal what it logged on
        // opening.
        Assert.Equal(At(80, 45, 1440, 810), WindowPlacement.Parse(File.ReadAllText(file)));

        // 90,000 lies within the 100,000 that Parse accepts, so this file is read and the window
        // brought back, not fitted anew. The size and full screen stay, display 3 becomes 0, and
        // centring gives (1600 - 1000) / 2 = 300 and (900 - 562) / 2 = 169.
        File.WriteAllText(file, At(90_000, 90_000, 1000, 562, 3, true).ToText());
        PlayUntilQuit(display.Name, data);
        Assert.Equal(At(300, 169, 1000, 562, 0, true), Placed(data));
        Assert.Equal(At(300, 169, 1000, 562, 0, true), WindowPlacement.Parse(File.ReadAllText(file)));

        string remembered = File.ReadAllText(file);
        var scripted = GameProcess.Run(["--scene", "1", "--frames", "5", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = null });
        Assert.True(scripted.ExitCode == 0, scripted.ToString());
        Assert.Equal(remembered, File.ReadAllText(file));
        // The run before logged a placement in the same folder, so this also relies on the log
        // starting afresh with each run.
        Assert.DoesNotContain("window placed", File.ReadAllText(Path.Combine(data, "roadsketch.log")));
    }

    // A player's run on the main menu, closed as a session's end closes it (SIGTERM): the game closes its window
    // as its close button would.
    private static void PlayUntilQuit(string display, string data)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its children; when it is unset or
        // empty, dotnet is looked up on the PATH.
        var start = new System.Diagnostics.ProcessStartInfo(
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { GameProcess.GameDll, "--scene", "1", "--data-dir", data }) start.ArgumentList.Add(a);
        string log = Path.Combine(data, "roadsketch.log");
        // The last run's log says its first frame was drawn too.
        if (File.Exists(log)) File.Delete(log);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        using var game = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained in the background, because a full one would block the game on its
        // next write. Only the error text is kept, for the exit message.
        _ = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(120);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("first frame drawn")))
            {
                // Checking HasExited as well ends the wait at once when the game dies at start,
                // instead of after the 120 seconds.
                Assert.True(DateTime.UtcNow < until && !game.HasExited, "the window's first frame");
                Thread.Sleep(100);
            }
            // Process.Kill would end the game outright, with no chance to save its window, so the
            // signal goes through the kill command.
            System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!
                .WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game closes");
            // The message is built even when the exit code is 0, and stderr.Result blocks until
            // the stream ends, so the timed wait has to come first.
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static WindowPlacement Placed(string data)
    {
        // The closing newline keeps a half-written line, or one with another ending, from
        // matching.
        var m = Regex.Match(File.ReadAllText(Path.Combine(data, "roadsketch.log")),
            @"window placed (\d+)x(\d+) at (-?\d+),(-?\d+) on display (\d+)(, full screen)?\n");
        Assert.True(m.Success, "the log says where the window was placed");
        int N(int g) => int.Parse(m.Groups[g].Value);
        // The log gives the size before the position, while At takes the position first, hence
        // groups 3 and 4 ahead of 1 and 2. Group 6 matches only for full screen.
        return At(N(3), N(4), N(1), N(2), N(5), m.Groups[6].Success);
    }
}
