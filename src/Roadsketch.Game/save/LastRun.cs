namespace Roadsketch.Game;

/// <summary>A level's run just won, as the results screen shows it: the run, the best kept now, and whether the
/// run is that best.</summary>
public sealed record LastRun(string LevelId, BestRun Run, BestRun Best, bool NewBest);
