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
}
