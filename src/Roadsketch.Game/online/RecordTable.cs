namespace Roadsketch.Game;

/// <summary>A level's records (<c>GET /api/levels/{id}/records</c>): each player's best verified run, best first, and
/// with a key the asking player's own best (<see cref="Mine"/>; null without one).</summary>
public sealed record RecordTable(IReadOnlyList<RecordRow> Records, RecordRow? Mine)
{
    public const int Size = 50;
}
