namespace Roadsketch.Game.Tests.Drawing;

/// <summary>The level's switches that each stop road drawing while on.</summary>
public enum Suspension
{
    Pause,
    ReloadPanel,
    Countdown,
    InstructionPanel,
}
