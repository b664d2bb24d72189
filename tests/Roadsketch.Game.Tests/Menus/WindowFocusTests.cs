using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Menus;

public class WindowFocusTests
{
    [Fact]
    public void Losing_the_focus_pauses_a_level_being_played_and_nothing_else()
    {
        using var menu = GameLevel.Load(1);
        menu.Frames(2);
        Assert.False(WindowFocus.PausesOnFocusLoss(menu.Runtime));

        using var level = GameLevel.Load(3);
        level.Frames(2);
        // Over the instruction panel the game already waits for the player: no pause behind it.
        Assert.False(WindowFocus.PausesOnFocusLoss(level.Runtime));
        level.Tap("GO!");
        level.Frames(40);
        Assert.True(WindowFocus.PausesOnFocusLoss(level.Runtime));
        // The window presses the back key: the level's own pause opens, and the game asks no more.
        level.Pointer.KeysNextFrame.Add(KeyCode.Escape);
        level.Frames(1);
        Assert.True(level.First<PUSETHEGAME>().MenuShown);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);
        Assert.False(WindowFocus.PausesOnFocusLoss(level.Runtime));
    }
}
