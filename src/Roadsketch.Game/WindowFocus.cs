using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>What the game wants when its window loses the focus: a running level pauses, as with the back key.</summary>
public static class WindowFocus
{
    /// <summary>
    /// True while a level is being played and not paused yet: the window then presses the back key for the
    /// player, which opens the same pause menu as Escape. Menus, a level already paused, and a level with a panel
    /// up (the back menu after a crash, the instructions, a tip card, the video error screen, an advert) go on as
    /// they are: the game already waits for the player there, and a pause behind the panel would be left set.
    /// </summary>
    public static bool PausesOnFocusLoss(Runtime runtime) =>
        LevelScene.IsLevel(runtime.Scenes.ActiveBuildIndex) &&
        runtime.FindFirst<PUSETHEGAME>() is { IsLive: true } pause && !pause.MenuShown &&
        !LevelScene.WaitingOnPanel(runtime);
}
