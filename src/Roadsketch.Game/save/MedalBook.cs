namespace Roadsketch.Game;

/// <summary>
/// The medals record, kept in "medals.gsv": the player's best run of every level won so far, by level id, and
/// whether the ghost of the best run drives beside the player, and the levels whose fly-over the player has seen.
/// </summary>
internal sealed class MedalBook
{
    public bool GhostOn = true;

    public readonly SortedDictionary<string, BestRun> Best = new(StringComparer.Ordinal);

    /// <summary>Level ids whose fly-over has been shown (a file of the first version has none).</summary>
    public readonly SortedSet<string> Seen = new(StringComparer.Ordinal);
}
