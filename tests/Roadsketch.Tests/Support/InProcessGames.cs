namespace Roadsketch.Tests.Support;

/// <summary>Tests that play the game's own levels in this process, one at a time: the level keeps its car and its
/// pause in static slots, so two games at once would drive each other's.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGames
{
    public const string Name = "games in this process";
}
