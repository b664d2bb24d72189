namespace Roadsketch.Game;

/// <summary>A tape's first line: the level it was driven on, the car, the claimed steps, the simulation version and
/// the window's size in pixels (the pointer's positions are in them).</summary>
public sealed record TapeHeader(string Level, int Car, int Steps, int Simulation, int ScreenWidth, int ScreenHeight)
{
    public const int MinScreen = 100, MaxScreen = 16384;
}
