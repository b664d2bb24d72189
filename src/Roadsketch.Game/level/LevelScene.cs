using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>What kind of scene a build index is, and the level's shared panels as the components see them.</summary>
public static class LevelScene
{
    public const int FirstLevel = 3;

    /// <summary>Levels are build index 3 and 6 and above.</summary>
    public static bool IsLevel(int buildIndex) => buildIndex == FirstLevel || buildIndex >= 6;

    /// <summary>The back-menu panel of the first live crash collider is up; no such panel counts as hidden.</summary>
    public static bool BackMenuShown(Runtime runtime) =>
        runtime.FindFirst<gameOverScript>() is { backMenupanel: { } c } && c.Enabled;

    /// <summary>In level 1, the instruction panel is up.</summary>
    public static bool InstructionShown(Runtime runtime) =>
        runtime.Scenes.ActiveBuildIndex == FirstLevel && runtime.FindFirst<iNSTRACTIONhADDLER>() is { PanelShown: true };
}
