using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Where players' levels sit among the scenes, and what a player's level file may name: the prefabs and component
/// types the editor itself writes, and nothing else. A file from outside is read through the content loader with
/// this policy on top of its limits.
/// </summary>
public static class PlayerLevelRules
{
    /// <summary>The editor with its MY LEVELS page.</summary>
    public const int EditorScene = 16;

    /// <summary>The build index a player's level plays under; it is served from the level's file, not the scene folder.</summary>
    public const int PlayScene = 17;

    /// <summary>The prefabs a player's level may include.</summary>
    public static readonly IReadOnlyList<string> Prefabs =
    [
        .. LevelLooks.All.Select(l => l.Prefab),
        "level-ui.prefab", "start.prefab", "checkpoint.prefab", "end-marker.prefab", "coin.prefab", "fuel.prefab",
        "bomb.prefab", "road-segment.prefab",
    ];

    /// <summary>The component types a player's level may name in its own lines.</summary>
    public static readonly IReadOnlyList<string> Components =
    [
        "EdgeCollider2D", "BoxCollider2D", "PolygonCollider2D", "SpriteRenderer", "gameOverScript", "contoller",
        "startenable", "relodActive", "gameOverBackPanel", "gameSaverforcontinue",
    ];

    public static readonly SceneFilePolicy Policy = new(Prefabs, Components);
}
