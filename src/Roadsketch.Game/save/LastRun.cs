namespace Roadsketch.Game;

/// <summary>A level's run just won, as the results screen shows it: the run, the best kept now, whether the run is
/// that best, the best it beat (none on a first win), and whether it would have been the new best but could not be
/// saved.</summary>
public sealed record LastRun(string LevelId, BestRun Run, BestRun Best, bool NewBest, BestRun? Beaten = null,
    bool NotSaved = false);
