namespace Roadsketch.Game;

/// <summary>The parts the level editor places, one palette entry each (coin runs and arcs place several coins).</summary>
public enum LevelPartKind
{
    Start,
    Finish,
    Checkpoint,
    Coin,
    Fuel,
    Bomb,
    HangingBomb,
    Spikes,
    Rock,
    Tree,
}
