/*
 * Takes the main menu's quit question through three answers in one run (a second Escape, STAY and
 * QUIT) and checks after each whether the question still shows or the game was told to quit.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

public class QuitConfirmTests
{
    private static void Escape(GameLevel game)
    {
        // The key counts for the next frame, so a frame has to run before its effect can be
        // checked.
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_first_a_second_escape_or_stay_keeps_the_game_and_quit_quits()
    {
        using var game = GameLevel.Load(1);
        game.Frames(2);
        var ask = game.First<QuitConfirm>();
        Escape(game);
        Assert.True(ask.Asking);
        Assert.False(game.Runtime.QuitRequested);
        Assert.NotNull(UiControls.Find(game.Runtime, "STAY"));
        Escape(game);
        Assert.False(ask.Asking);
        Escape(game);
        game.Tap("STAY");
        Assert.False(ask.Asking);
        Assert.False(game.Runtime.QuitRequested);
        // QUIT comes last because nothing here resets QuitRequested.
        Escape(game);
        game.Tap("QUIT");
        Assert.True(game.Runtime.QuitRequested);
    }
}
