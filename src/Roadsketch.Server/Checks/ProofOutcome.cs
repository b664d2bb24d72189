namespace Roadsketch.Server;

/// <summary>The end of a level's proof: won in <see cref="Steps"/> with <see cref="Car"/>, or refused for <see cref="Reason"/>.</summary>
public sealed record ProofOutcome(bool Won, int Car, int Steps, string? Reason);
