using Roadsketch.Engine;
using Roadsketch.Game.Tests.Level;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

// The pad's B backs out and never quits; B and Start both leave the pause they would otherwise keep.
public class PadBackTests
{
    // Presses one pad button in the next frame.
    private sealed class Pad : IGamepadSource
    {
        public GamepadButton Next;

        public void Poll(GamepadState pad, int frame)
        {
            pad.SetButtons(Next);
            Next = GamepadButton.None;
        }
    }

    private static void Press(GameLevel game, Pad pad, GamepadButton button)
    {
        pad.Next = button;
        game.Frames(2);
    }

    [Fact]
    public void B_on_the_main_menu_moves_the_focus_to_quit_and_never_quits_and_closes_the_question()
    {
        using var game = GameLevel.Load(1);
        var pad = new Pad();
        game.Runtime.GamepadSource = pad;
        var ask = game.First<QuitConfirm>();
        game.Frames(10);

        foreach (var _ in new[] { 1, 2 })
        {
            Press(game, pad, GamepadButton.B);
            Assert.False(ask.Asking);
        }
        Assert.False(game.Runtime.QuitRequested);
        Assert.Equal("QUIT", FocusedLabel(game));

        // Escape on the keyboard asks; then B backs out of the question.
        game.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        game.Frames(1);
        Assert.True(ask.Asking);
        Press(game, pad, GamepadButton.B);
        Assert.False(ask.Asking);
        Assert.False(game.Runtime.QuitRequested);

        // A on the focused QUIT is the player's choice to quit.
        Press(game, pad, GamepadButton.A);
        Assert.True(game.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(GamepadButton.Start, GamepadButton.B)]
    [InlineData(GamepadButton.B, GamepadButton.Start)]
    [InlineData(GamepadButton.Start, GamepadButton.Start)]
    [InlineData(GamepadButton.B, GamepadButton.B)]
    public void B_and_start_both_pause_the_drive_and_both_resume_it(GamepadButton pause, GamepadButton resume)
    {
        using var rig = LevelRig.Create(buildIndex: 3);
        var pad = new Pad();
        rig.Runtime.GamepadSource = pad;
        rig.Countdown.creat();
        rig.UntilReleased();

        Press(rig.Level, pad, pause);
        Assert.True(rig.PauseMenu.Enabled);
        Assert.Equal(0f, rig.Runtime.Time.TimeScale);
        // The keyboard's Escape keeps the pause, as it always did.
        rig.Press(KeyCode.Escape);
        Assert.True(rig.PauseMenu.Enabled);

        Press(rig.Level, pad, resume);
        Assert.False(rig.PauseMenu.Enabled);
        Assert.False(rig.Pause.correntProses);
        Assert.Equal(1f, rig.Runtime.Time.TimeScale);
    }

    private static string? FocusedLabel(GameLevel game)
    {
        var focused = game.Runtime.Ui.Focus.Focused;
        foreach (var c in UiControls.Collect(game.Runtime))
            if (ReferenceEquals(c.Target, focused)) return c.Label;
        return null;
    }
}
