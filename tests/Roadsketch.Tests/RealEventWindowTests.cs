using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The game played the way a player plays it: real mouse and keyboard events through an X server of the test's own,
// each click and key tap quick (its press and release sent together), as a touchpad tap or xdotool sends them.
public class RealEventWindowTests : IDisposable
{
    // The road's plank colour (road-segment.prefab).
    private const int RoadColour = 0x6b4a2f;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void Quick_clicks_reach_level_1_a_quick_escape_pauses_it_a_held_drag_draws_road_and_the_run_replays()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        string recording = Path.Combine(_dir.Path, "played.txt");
        // Recorded while the window draws 20 frames a second: three of the game's frames to each drawn one.
        using var game = new WindowSession(display.Name, Path.Combine(_dir.Path, "played"),
            "--scene", "1", "--fps", "20", "--record", recording);

        Click(events, game.WaitForControl("PLAY"));
        // The garage: the free jeep, then PLAY opens the level page.
        Click(events, game.WaitForControl("JEEP"));
        Click(events, game.WaitForControl("PLAY"));
        Click(events, game.WaitForControl("1"));
        Click(events, game.WaitForControl("GO!"));
        game.WaitForControl("pause");

        events.Key("F12");
        int before = CountRoad(game.WaitForScreenshot());
        // The countdown (30 of the game's frames) runs on after GO!, and a stroke drawn during it lays nothing: draw
        // until road shows. A stroke spans eight drawn frames or more, so a dozen outlast the countdown however
        // slowly the window draws.
        int after = before;
        for (int attempt = 0; attempt < 12 && after < before + 2000; attempt++)
        {
            Drag(events, game, (560, 470), (640, 462), (720, 456), (800, 452), (880, 450), (960, 450));
            events.Key("F12");
            after = CountRoad(game.WaitForScreenshot());
        }
        Assert.True(after >= before + 2000, $"road-coloured pixels: {before} before the drag, {after} after it");

        events.Key("Escape");
        Click(events, game.WaitForControl("RESUME"));
        game.WaitForControl("pause");
        // The car drives on over the road drawn: this is the moment the replays must reach.
        events.Key("F12");
        var moment = game.WaitForShot();

        // Out to the main menu and QUIT: the game ends by itself and writes the recording.
        events.Key("Escape");
        Click(events, game.WaitForControl("GARAGE"));
        Click(events, game.WaitForControl("MENU"));
        Click(events, game.WaitForControl("QUIT"));
        Assert.Equal(0, game.WaitForExit());

        // The recording played in the window at its usual rate draws the same screen at the same frame, and
        // headless it reaches the same controls.
        string frames = $"{moment.Frame}";
        string shot = Path.Combine(_dir.Path, "replayed.png");
        var screen = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = null };
        var window = GameProcess.Run(["--scene", "1", "--frames", frames, "--pointer", recording, "--screenshot", shot,
            "--controls", "--data-dir", Path.Combine(_dir.Path, "window")], screen);
        Assert.True(window.ExitCode == 0 && window.Stderr == "", window.ToString());
        Assert.Equal(moment.Image.Pixels, PngImage.Read(shot).Pixels);
        var headless = GameProcess.Run(["--scene", "1", "--headless", "--frames", frames, "--pointer", recording,
            "--controls", "--data-dir", Path.Combine(_dir.Path, "headless")]);
        Assert.True(headless.ExitCode == 0 && headless.Stderr == "", headless.ToString());
        Assert.StartsWith($"frames={frames} scene=3 ", headless.Stdout);
        Assert.Equal(window.Stdout, headless.Stdout.Split('\n', 2)[1]);
    }

    [XEventsFact]
    public void The_window_is_titled_roadsketch_and_shows_the_game_icon()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        using var game = new WindowSession(display.Name, _dir.Path, "--scene", "1");
        game.WaitForControl("PLAY");

        var window = WindowProperties.Of(display.Name, "Roadsketch");
        Assert.Equal("Roadsketch", window.Title);
        Assert.Equal((256, 256), (window.IconWidth, window.IconHeight));
        // The icon is the picture beside the program, pixel for pixel where it is opaque (most of it).
        var picture = PngImage.Read(Path.Combine(AppContext.BaseDirectory, "roadsketch.png"));
        var opaque = Enumerable.Range(0, window.IconPixels.Length).Where(i => window.IconPixels[i] >> 24 == 0xFF).ToArray();
        Assert.True(opaque.Length > 256 * 256 * 3 / 4, $"{opaque.Length} opaque pixels");
        Assert.All(opaque, i => Assert.Equal(picture.Pixels[i], (int)(window.IconPixels[i] & 0xFFFFFF)));
    }

    // The button held down along the points. Before each next move the game draws a frame (an F12 screenshot,
    // seen in its log) with the pointer where it is, so the stroke has the same points on a busy machine as on an
    // idle one: no pause of a fixed length decides what the game sees.
    private static void Drag(RealEvents events, WindowSession game, params (int X, int Y)[] points)
    {
        events.Press(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1).Prepend(points[0]))
        {
            events.Move(x, y);
            events.Key("F12");
            game.WaitForScreenshot();
        }
        events.Release();
        events.Key("F12");
        game.WaitForScreenshot();
    }

    private static void Click(RealEvents events, WindowSession.Control control) =>
        events.Click(control.CenterX, control.CenterY);

    private static int CountRoad(PngImage png) => png.Pixels.Count(p => p == RoadColour);
}
