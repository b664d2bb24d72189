namespace Roadsketch.Game;

/// <summary>
/// What the editor keeps while a test play runs in another scene: the level being made, where the view was, its
/// undo history, and how the last play ended. One game, one editor: the state lives for the process.
/// </summary>
public static class EditorSession
{
    /// <summary>The editor's state to come back to; null when nothing is being edited.</summary>
    public static LevelEditor? Editing { get; set; }

    /// <summary>The scene of the editor opens on the editor (not on MY LEVELS) when a test play ends.</summary>
    public static bool ReturnToEditor { get; set; }

    /// <summary>How the last play of a player's level ended, for the editor's status line.</summary>
    public static string? LastRun { get; set; }
}
