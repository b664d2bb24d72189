namespace Roadsketch.Game;

/// <summary>A level's run just won, as the results screen shows it: the run, the best kept now, whether the run is
/// that best, and the best it beat (none on a first win).</summary>
public sealed record LastRun(string LevelId, BestRun Run, BestRun Best, bool NewBest, BestRun? Beaten = null);
