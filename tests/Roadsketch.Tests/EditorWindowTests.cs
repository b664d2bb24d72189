using Roadsketch.Game;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// A new player's first level, made in the window with real mouse and keyboard events: from the main menu to MY
// LEVELS, a stroke of ground and a palette click, undo and redo with the keys, SAVE, a test play and Escape back to
// the editor.
public class EditorWindowTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void A_stroke_and_a_palette_click_in_the_window_make_the_level_saved_and_a_test_play_comes_back()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        using var game = new WindowSession(display.Name, _dir.Path, "--scene", "1");

        Click(events, game.WaitForControl("PLAY"));
        Click(events, game.WaitForControl("JEEP"));
        Click(events, game.WaitForControl("PLAY"));
        Click(events, game.WaitForControl("MY LEVELS"));
        Click(events, game.WaitForControl("NEW"));
        var editor = game.WaitForControls("COIN RUN", "SAVE", "PLAY");
        var (coinRun, save, play) = (editor[0], editor[1], editor[2]);

        // The view shows x from -6 to 26 and y from -7 to 11, 40 pixels a unit: a climb from x = 12 to x = 24.
        Drag(events, game, (720, 440), (800, 420), (880, 400), (960, 380), (1040, 360), (1120, 340), (1200, 320));
        Click(events, coinRun);
        Sync(events, game);
        Click(events, (880, 200));
        Sync(events, game);
        // Ctrl+Z twice takes the coins and the climb away, Ctrl+Y brings the climb back (quick chords, as xdotool
        // sends them); the coin run placed again: seven coins, not fourteen or none.
        foreach (var chord in new[] { "ctrl+z", "ctrl+z", "ctrl+y" })
        {
            events.Key(chord);
            Sync(events, game);
        }
        Click(events, (880, 200));
        Sync(events, game);
        Click(events, save);

        string file = Path.Combine(_dir.Path, PlayerLevelFiles.FolderName, "my-level" + PlayerLevelFiles.Extension);
        var level = PlayerLevelReader.Read(WaitForFile(file));
        Assert.InRange(level.GroundAt(24f) ?? float.NaN, 2.5f, 3.5f);
        Assert.InRange(level.GroundAt(18f) ?? float.NaN, 1f, 2f);
        Assert.Equal(0f, level.GroundAt(5f) ?? float.NaN, 3);
        var coins = level.Parts.Where(p => p.Kind == LevelPartKind.Coin).ToList();
        Assert.Equal(7, coins.Count);
        Assert.All(coins, c => Assert.Equal(level.GroundAt(c.Position.X)!.Value + 1.2f, c.Position.Y, 2));

        Click(events, play);
        game.WaitForControl("pause");
        events.Key("Escape");
        game.WaitForControl("COIN RUN");
    }

    [XEventsFact]
    public void Above_60_drawn_frames_a_second_no_typed_letter_or_key_is_lost()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        // At 300 drawn frames a second four in five run none of the game's frames.
        using var game = new WindowSession(display.Name, _dir.Path, "--scene", "16", "--fps", "300");
        Click(events, game.WaitForControl("NEW"));
        var editor = game.WaitForControls("MY LEVEL", "SAVE");
        Click(events, editor[0]);
        Sync(events, game);
        // The window tells typed letters and key presses apart, not their order within one frame: the rubbing out
        // comes first, then the letters and Return.
        foreach (var key in new[] { "BackSpace", "BackSpace", "BackSpace" })
            events.Key(key);
        Sync(events, game);
        foreach (var key in new[] { "a", "b", "c", "Return" })
            events.Key(key);
        Sync(events, game);
        Click(events, editor[1]);

        string file = Path.Combine(_dir.Path, PlayerLevelFiles.FolderName, "my-leabc" + PlayerLevelFiles.Extension);
        Assert.Equal("MY LEABC", PlayerLevelReader.Read(WaitForFile(file)).Name);
    }

    private static void Sync(RealEvents events, WindowSession game)
    {
        events.Key("F12");
        game.WaitForScreenshot();
    }

    // The button held down along the points, a drawn frame between moves (as the level's window test does).
    private static void Drag(RealEvents events, WindowSession game, params (int X, int Y)[] points)
    {
        events.Press(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1).Prepend(points[0]))
        {
            events.Move(x, y);
            Sync(events, game);
        }
        events.Release();
        Sync(events, game);
    }

    private static string WaitForFile(string path)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) Assert.Fail($"no {path} within 90 s");
            Thread.Sleep(100);
        }
        return File.ReadAllText(path);
    }

    private static void Click(RealEvents events, WindowSession.Control control) =>
        events.Click(control.CenterX, control.CenterY);

    private static void Click(RealEvents events, (int X, int Y) at) => events.Click(at.X, at.Y);
}
