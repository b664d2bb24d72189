namespace Roadsketch.Game;

/// <summary>A won run as a level server takes it: the level ("level1" to "level11" or a player's level's content
/// hash), the content folder its own levels are read from, and the claim.</summary>
public sealed record WonRun(string Level, string? ContentRoot, RunClaim Claim)
{
    /// <summary>Sends the run to <paramref name="server"/> and waits for its verdict in the background.</summary>
    public RunSubmission SendTo(LevelServer server) => RunSubmission.Start(server, Level, ContentRoot, Claim);
}
