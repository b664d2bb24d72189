namespace Roadsketch.Game;

/// <summary>
/// What the autopilot proved of a level: it won with car type <see cref="Car"/> in <see cref="Frames"/> frames
/// (1/60 s each), on the level whose content hash was <see cref="Content"/>. A proof stands only while the level's
/// content hash is still that one.
/// </summary>
public sealed record LevelProof(int Car, int Frames, string Content)
{
    public float Seconds => Frames / 60f;
}
