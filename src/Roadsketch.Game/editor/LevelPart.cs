using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// One part of a player's level at a world position. <see cref="Size"/> is what the part's kind reads from it:
/// spikes a box (width, height) centred on the position; a rock its radius in X; a tree its height in X; every
/// other kind ignores it.
/// </summary>
public readonly record struct LevelPart(LevelPartKind Kind, Vector2 Position, Vector2 Size = default)
{
    /// <summary>The sizes a newly placed part gets.</summary>
    public static Vector2 DefaultSize(LevelPartKind kind) => kind switch
    {
        LevelPartKind.Spikes => new Vector2(3f, 1f),
        LevelPartKind.Rock => new Vector2(0.8f, 0f),
        LevelPartKind.Tree => new Vector2(3.5f, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>How high above the ground a part is put when placed on it (a coin where the car's body passes).</summary>
    public static float HeightAboveGround(LevelPartKind kind) => kind switch
    {
        LevelPartKind.Coin => 1.2f,
        LevelPartKind.Fuel => 0.8f,
        LevelPartKind.Checkpoint => 1f,
        LevelPartKind.Finish => 1f,
        LevelPartKind.Bomb => 0.42f,
        LevelPartKind.Spikes => 0.2f,
        _ => 0f,
    };
}
