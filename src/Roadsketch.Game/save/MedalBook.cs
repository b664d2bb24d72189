namespace Roadsketch.Game;

/// <summary>
/// The medals record, kept in "medals.gsv": the player's best run of every level won so far, by level id, and
/// whether the ghost of the best run drives beside the player.
/// </summary>
internal sealed class MedalBook
{
    public bool GhostOn = true;

    public readonly SortedDictionary<string, BestRun> Best = new(StringComparer.Ordinal);
}
