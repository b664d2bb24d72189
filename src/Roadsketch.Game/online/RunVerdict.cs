namespace Roadsketch.Game;

/// <summary>
/// What a level server made of a run (<c>GET /api/runs/{id}</c>): "pending" while it is replayed, "verified" with
/// its <see cref="Rank"/> on the level's board, or "refused" with the <see cref="Reason"/>.
/// </summary>
public sealed record RunVerdict(long Id, long Level, string Status, int? Rank, string? Reason, int Steps, int Car)
{
    public const string Pending = "pending", Verified = "verified", Refused = "refused";
}
