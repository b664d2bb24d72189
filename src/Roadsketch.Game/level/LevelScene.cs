using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>What kind of scene a build index is, and the level's shared panels as the components see them.</summary>
public static class LevelScene
{
    public const int FirstLevel = 3;

    /// <summary>Levels are build index 3 and 6 and above, but for the editor and the ONLINE page (a player's level plays as one).</summary>
    public static bool IsLevel(int buildIndex) =>
        buildIndex == FirstLevel ||
        (buildIndex >= 6 && buildIndex != PlayerLevelRules.EditorScene && buildIndex != OnlinePage.OnlineScene);

    /// <summary>The back-menu panel is up; no such panel counts as hidden.</summary>
    public static bool BackMenuShown(Runtime runtime) => BackMenu(runtime) is { Enabled: true };

    /// <summary>The level's back-menu panel: the first live crash collider's, or, in a level without crash colliders
    /// (a player's level can have none), the canvas the panel's buttons sit on.</summary>
    public static Canvas? BackMenu(Runtime runtime) =>
        runtime.FindFirst<gameOverScript>() is { backMenupanel: { } c } ? c
        : runtime.FindFirst<gameOverBackPanel>()?.GameObject.GetComponent<Canvas>();

    /// <summary>A panel that waits for the player is up: the back menu, the instructions or a tip card, the video
    /// error screen, an advert covering the screen, or the banner of a win.</summary>
    public static bool WaitingOnPanel(Runtime runtime) =>
        BackMenuShown(runtime) || InstructionShown(runtime) ||
        runtime.FindFirst<gameOverBackPanel>() is { ErroWhathingvideo.Enabled: true } ||
        runtime.Ads.Cover is not null || LevelComplete.Underway(runtime);

    /// <summary>In level 1, the instruction panel is up; in any level, its opening tip card. Drawing, fuel and the
    /// stand-still timer wait for either.</summary>
    public static bool InstructionShown(Runtime runtime) =>
        (runtime.Scenes.ActiveBuildIndex == FirstLevel && runtime.FindFirst<iNSTRACTIONhADDLER>() is { PanelShown: true }) ||
        TipCard.Shown(runtime);
}
