namespace Roadsketch.Game;

/// <summary>
/// A level on a level server, as <c>GET /api/levels/{id}</c> and each row of the list give it: its status
/// ("pending" while it is proven, "listed" once won, "refused" with the <see cref="Reason"/>), its content hash, name,
/// author and look, how often it was downloaded, its mean rating (1 to 5; null before the first) and count, the best
/// verified time in steps, and the proof's car and steps. <see cref="Own"/> for the game's own eleven levels
/// (<see cref="Level"/> 1 to 11).
/// </summary>
public sealed record LevelInfo(
    long Id, string Status, string? Reason, string Hash, string Name, string Author, string Look,
    long Plays, double? Rating, int Ratings, int? Best, int? ProofCar, int? ProofSteps, bool Own, int? Level)
{
    public const string Pending = "pending", Listed = "listed", Refused = "refused";
}
