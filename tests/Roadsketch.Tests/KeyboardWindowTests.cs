using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The game played in its window with the keyboard alone, real key events through an X server of the test's own: the
// mouse never moves. Each key goes out on a frame of its own (an F12 screenshot, seen in the log, after it), so the
// game sees every one of them however slowly it draws; the key that opens a screen goes last, and the test waits for
// that screen's controls.
public class KeyboardWindowTests : IDisposable
{
    // The road's plank colour (road-segment.prefab).
    private const int RoadColour = 0x6b4a2f;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [XEventsFact]
    public void Keys_alone_go_from_the_main_menu_into_level_1_and_draw_its_road()
    {
        using var display = VirtualDisplay.Start("-screen", "0", "1280x720x24");
        var events = new RealEvents(display.Name);
        var capturesBefore = LibraryCaptures();
        using var game = new WindowSession(display.Name, _dir.Path, "--scene", "1");

        // The main menu: the first key shows the focus on PLAY, Tab goes on to SETTINGS, Up comes back; Return.
        game.WaitForControl("PLAY");
        Keys(events, game, "Down", "Tab", "Up", "Return");
        // The garage: from PLAY up to the truck, left to the jeep and take it; down and right back to PLAY.
        game.WaitForControl("JEEP");
        Keys(events, game, "Down", "Up", "Left", "Left", "Return", "Down", "Right", "Right", "Return");
        // The level page opens with level 1 focused; the instructions' GO! is the only button there.
        game.WaitForControl("1");
        Keys(events, game, "Return");
        game.WaitForControl("GO!");
        Keys(events, game, "Return");
        game.WaitForControl("pause");

        events.Key("F12");
        int before = CountRoad(game.WaitForScreenshot());
        // The finger starts where the (unmoved) pointer is: Down brings it near the ground, then Space held with
        // Right held draws. Strokes during the countdown lay nothing, so the drawing goes on until road shows.
        events.KeyDown("Down");
        Frames(events, game, 12);
        events.KeyUp("Down");
        int after = before;
        for (int attempt = 0; attempt < 12 && after < before + 2000; attempt++)
        {
            events.KeyDown("space");
            events.KeyDown("Right");
            Frames(events, game, 8);
            events.KeyUp("Right");
            events.KeyUp("space");
            events.KeyDown("Left");
            Frames(events, game, 8);
            events.KeyUp("Left");
            events.Key("F12");
            after = CountRoad(game.WaitForScreenshot());
        }
        Assert.True(after >= before + 2000, $"road-coloured pixels: {before} before the keys drew, {after} after");

        // Escape pauses; RESUME has the focus as the panel's first button and Return presses it.
        events.Key("Escape");
        game.WaitForControl("RESUME");
        Keys(events, game, "Return");
        game.WaitForControl("pause");

        // Every F12 above was the game's own screenshot: the window library's capture left nothing in the folder
        // the game was started from (the window sessions start it in the test's own folder).
        Assert.Empty(LibraryCaptures().Except(capturesBefore));
    }

    private static string[] LibraryCaptures() => Directory.GetFiles(AppContext.BaseDirectory, "screenshot*.png");

    // The last key goes out alone: it opens the next screen, whose controls the test waits for next.
    private static void Keys(RealEvents events, WindowSession game, params string[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            events.Key(keys[i]);
            if (i == keys.Length - 1) break;
            events.Key("F12");
            game.WaitForScreenshot();
        }
    }

    // Lets the game draw `count` frames while keys are held.
    private static void Frames(RealEvents events, WindowSession game, int count)
    {
        for (int i = 0; i < count; i++)
        {
            events.Key("F12");
            game.WaitForScreenshot();
        }
    }

    private static int CountRoad(PngImage png) => png.Pixels.Count(p => p == RoadColour);
}
