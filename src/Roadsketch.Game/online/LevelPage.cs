namespace Roadsketch.Game;

/// <summary>One page of a level server's list (<c>GET /api/levels?q=&amp;sort=&amp;page=</c>): the page's levels, its
/// number (from 1) and how many pages and levels there are.</summary>
public sealed record LevelPage(IReadOnlyList<LevelInfo> Levels, int Page, int Pages, int Total)
{
    public const int Size = 20;
}
