namespace Roadsketch.Game;

/// <summary>The editor's tools, in the palette's order.</summary>
public enum EditorTool
{
    Ground,
    Erase,
    Move,
    Start,
    Finish,
    Checkpoint,
    Coin,
    CoinRun,
    CoinArc,
    Fuel,
    Bomb,
    HangingBomb,
    Spikes,
    Rock,
    Tree,
}
