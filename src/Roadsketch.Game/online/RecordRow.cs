namespace Roadsketch.Game;

/// <summary>One line of a level's records: the rank, the player's name, the time in steps, the car, and the run
/// (whose ghost <c>GET /api/runs/{run}/ghost</c> gives).</summary>
public sealed record RecordRow(int Rank, string Name, int Steps, int Car, long Run);
