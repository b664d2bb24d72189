using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

// The whole way from the main menu to a won level 1 without touching the mouse, keyboard only, then gamepad only:
// a look at the settings and back, the garage, the level page, the instructions, a pause on the way, the drive.
public class NoMouseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_main_menu_to_a_won_level_one_with_no_mouse(bool gamepad)
    {
        using var game = GameLevel.Load(1);
        var player = new NoMousePlayer(game.Runtime, gamepad);
        var scenes = game.Runtime.Scenes;
        scenes.Repeatable = true;

        // Into the settings and back out with Escape (B).
        game.Frames(10);
        Choose(game, player, "SETTINGS");
        Until(game, () => scenes.ActiveBuildIndex == 4, 60, "the settings");
        game.Frames(2);
        player.Press(KeyCode.Escape);
        Until(game, () => scenes.ActiveBuildIndex == 1, 60, "the main menu again");

        // PLAY has the focus from the start: Return (A) loads the garage.
        game.Frames(10);
        player.Press(KeyCode.Return);
        Until(game, () => scenes.ActiveBuildIndex == 2, 600, "the garage");

        // Pick the jeep, then PLAY, then level 1, moving the focus with the arrows (the D-pad).
        game.Frames(5);
        Choose(game, player, "JEEP");
        Choose(game, player, "PLAY");
        Assert.Equal("1", player.FocusedLabel() ?? NextFocus(game, player));
        player.Press(KeyCode.Return);
        Until(game, () => scenes.ActiveBuildIndex == 3, 300, "level 1");

        // The instruction panel's GO!, then the countdown, then the drive.
        game.Frames(3);
        Choose(game, player, "GO!");
        player.Driving = true;
        game.Frames(900);

        // Escape (Start) pauses the drive; RESUME goes on with it.
        player.Driving = false;
        player.Press(gamepad ? KeyCode.P : KeyCode.Escape);
        game.Frames(2);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(game.First<PUSETHEGAME>().MenuShown, "the pause menu is up");
        Choose(game, player, "RESUME");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        player.Driving = true;
        Until(game, () => scenes.ActiveBuildIndex == 5, 9000, "the results after a win");

        Assert.True(player.HeldFrames > 3000, $"the road was drawn with the finger ({player.HeldFrames} frames held)");
        var record = SaveFiles.LevelOrFirstRun();
        Assert.Equal(3, record.NumbercompletedLevel);
        Assert.NotNull(BestRuns.Of("level1"));
    }

    // Shows the focus with a first arrow, then steps towards the control and presses it.
    private static void Choose(GameLevel game, NoMousePlayer player, string label)
    {
        for (int i = 0; i < 40; i++)
        {
            var key = player.WayTo(label);
            if (key == KeyCode.None && player.FocusedLabel() is { } focused &&
                string.Equals(focused, label, StringComparison.OrdinalIgnoreCase))
            {
                player.Press(KeyCode.Return);
                game.Frames(3);
                return;
            }
            player.Press(key == KeyCode.None ? KeyCode.Down : key);
            game.Frames(2);
        }
        Assert.Fail($"could not move the focus to \"{label}\" (it is on \"{player.FocusedLabel()}\")");
    }

    // The focus shows on a screen's first control after the first key.
    private static string? NextFocus(GameLevel game, NoMousePlayer player)
    {
        player.Press(KeyCode.Up);
        game.Frames(2);
        return player.FocusedLabel();
    }

    private static void Until(GameLevel game, Func<bool> done, int frames, string what)
    {
        for (int i = 0; i < frames && !done(); i++) game.Frames(1);
        Assert.True(done(), $"did not reach {what} within {frames} frames (scene {game.Runtime.Scenes.ActiveBuildIndex})");
    }
}
