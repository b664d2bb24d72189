using System.Globalization;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// A failed attempt costs one key press: level 1 in its window, real key events through an X server of the test's own.
public class RetryWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void Level_1_failed_in_its_first_gap_then_r_then_won_keeps_the_winning_attempts_time_and_stars()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        string data = Path.Combine(_dir.Path, "data");
        // The autopilot draws the road; the player's Ctrl+Z takes each of its strokes away until the car drops into
        // the first gap, then R starts the level again, and the autopilot wins it.
        // The win is 83 s of the game's time, drawn 20 times a second to spare a loaded machine.
        using var game = new WindowSession(display.Name, data, "--scene", "3", "--autopilot", "--fps", "20")
        {
            Patience = TimeSpan.FromMinutes(5),
        };
        game.WaitForControl("pause");
        using var stop = new CancellationTokenSource();
        var undoing = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) events.Key("ctrl+z");
        });
        try
        {
            game.WaitForControl("RETRY  (R)");
        }
        finally
        {
            stop.Cancel();
            undoing.Wait();
        }
        // R starts the attempt that wins. The autopilot presses the panel's RELOAD as soon as it sees it, so on a slow
        // machine its RELOAD may come first: that is a new attempt too, and R then starts the level again from it.
        events.Key("r");
        if (game.WaitForAnyLog("retry: scene 3 starts again", "reload: scene 3 starts again") != "retry: scene 3 starts again")
        {
            game.WaitForControl("pause");
            events.Key("r");
            game.WaitForLog("retry: scene 3 starts again with car type 2");
        }
        game.WaitForControl("NEXT LEVEL");

        // The results' run is the winning attempt's: about the autopilot's 4992 steps (83.2 s), three stars, not
        // the failed attempt's time on top.
        string best = File.ReadAllLines(Path.Combine(data, "medals.gsv")).Single(l => l.StartsWith("best level1 ", StringComparison.Ordinal));
        var fields = best.Split(' ');
        int steps = int.Parse(fields[2], CultureInfo.InvariantCulture);
        Assert.InRange(steps, 4800, 5520);
        Assert.Equal("3", fields[5]);
        events.Key("F12");
        game.WaitForScreenshot();
    }

    [XEventsFact]
    public void The_first_play_of_level_1_flies_over_it_a_key_skips_it_a_retry_does_not_and_the_recording_replays_without_it()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        string data = Path.Combine(_dir.Path, "played");
        string recording = Path.Combine(_dir.Path, "played.txt");
        WindowSession.Shot moment;
        // Started as a player starts the game (no --scene): from the start-up screen, the menus, then level 1.
        using (var game = new WindowSession(display.Name, data, "--fps", "20", "--record", recording))
        {
            Click(events, game.WaitForControl("PLAY"));
            Click(events, game.WaitForControl("JEEP"));
            Click(events, game.WaitForControl("PLAY"));
            Click(events, game.WaitForControl("1"));
            // The level's first frame shows the instructions; then the view flies off before anything else runs.
            var go = game.WaitForControl("GO!");
            game.WaitForLog("fly-over of level1: ");
            Assert.Contains("seen level1", File.ReadAllText(Path.Combine(data, "medals.gsv")));
            events.Key("space");
            game.WaitForLog("fly-over of level1 skipped");
            // The key that skipped it goes no further: the instructions (their title in its yellow) are still up.
            events.Key("F12");
            Assert.True(TitleYellow(game.WaitForScreenshot()) > 200, "the instructions were dismissed by the skip");

            Click(events, go);
            game.WaitForControl("pause");
            events.Key("r");
            game.WaitForLog("retry: scene 3 starts again with car type 2");
            // A screenshot asked for after the retry is drawn after the retried level's first frame, when a
            // fly-over would have begun.
            events.Key("F12");
            moment = game.WaitForShot();
            Assert.Single(File.ReadAllLines(Path.Combine(data, "roadsketch.log")), l => l.Contains("fly-over of level1: "));

            events.Key("Escape");
            Click(events, game.WaitForControl("GARAGE"));
            Click(events, game.WaitForControl("MENU"));
            Click(events, game.WaitForControl("QUIT"));
            Assert.Equal(0, game.WaitForExit());
        }

        // The recording knows nothing of the fly-over: played back in the window (which shows none to a tool's run)
        // it draws the same screen at the same frame, and headless it reaches the same controls.
        string frames = $"{moment.Frame}";
        string shot = Path.Combine(_dir.Path, "replayed.png");
        var screen = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = null };
        var window = GameProcess.Run(["--frames", frames, "--pointer", recording, "--screenshot", shot,
            "--controls", "--data-dir", Path.Combine(_dir.Path, "window")], screen);
        Assert.True(window.ExitCode == 0 && window.Stderr == "", window.ToString());
        Assert.Equal(moment.Image.Pixels, PngImage.Read(shot).Pixels);
        var headless = GameProcess.Run(["--headless", "--frames", frames, "--pointer", recording,
            "--controls", "--data-dir", Path.Combine(_dir.Path, "headless")]);
        Assert.True(headless.ExitCode == 0 && headless.Stderr == "", headless.ToString());
        Assert.StartsWith($"frames={frames} scene=3 ", headless.Stdout);
        Assert.Equal(window.Stdout, headless.Stdout.Split('\n', 2)[1]);
    }

    // Pixels of the instructions' title colour where the title stands.
    private static int TitleYellow(PngImage png)
    {
        int count = 0;
        for (int y = 115; y < 170; y++)
        for (int x = 460; x < 820; x++)
            if (png[x, y] == 0xFFD23F) count++;
        return count;
    }

    private static void Click(RealEvents events, WindowSession.Control control) =>
        events.Click(control.CenterX, control.CenterY);
}
