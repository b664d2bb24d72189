namespace Roadsketch.Game;

/// <summary>How the coin tool lays coins: one, a run of seven along the ground, or seven in an arc over it.</summary>
public enum CoinPattern
{
    Single,
    Run,
    Arc,
}
