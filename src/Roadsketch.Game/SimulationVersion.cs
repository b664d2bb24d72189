namespace Roadsketch.Game;

/// <summary>
/// The version of the game's simulation: the number that recordings, proofs and submitted records name, so that a
/// run made under other rules is recognised as such. Raise it whenever a change alters what a run's steps produce
/// (the physics, the car, the math functions, a rule of the level), never for a change that leaves every run's
/// steps as they were.
/// </summary>
public static class SimulationVersion
{
    /// <summary>2: the game's own math functions; 3: its own matrix products; 4: still road pieces in one line
    /// joined into one shape.</summary>
    public const int Current = 4;
}
