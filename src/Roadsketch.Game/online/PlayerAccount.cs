namespace Roadsketch.Game;

/// <summary>What a level server answers to a new player (<c>POST /api/players</c>): the player's id and key.</summary>
public sealed record PlayerAccount(long Id, string Key);
