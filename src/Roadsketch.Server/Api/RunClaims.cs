using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>
/// A submitted run, looked at before any replay: what makes it malformed (400), and what refuses it at once
/// (another simulation version, a tape whose header names another level or another car).
/// </summary>
public static class RunClaims
{
    /// <summary>An hour of driving: as long as a best run the game keeps.</summary>
    public const int MaxSteps = 60 * 60 * BestRun.StepsPerSecond;

    public static string? Malformed(RunClaim? claim)
    {
        if (claim is null) return "expected {\"car\", \"upgrades\", \"version\", \"steps\", \"recording\"}";
        if (claim.Car is < 1 or > 4) return "car is a car type from 1 to 4";
        if (claim.Upgrades is not { Length: CarUpgrades.Kinds }) return "upgrades are three step counts: engine, fuel, balance";
        for (int kind = 0; kind < CarUpgrades.Kinds; kind++)
            if (claim.Upgrades[kind] < 0 || claim.Upgrades[kind] > CarUpgrades.Limit(kind, claim.Car))
                return $"car {claim.Car} cannot have {claim.Upgrades[kind]} steps of upgrade {kind + 1}";
        if (claim.Steps is < 1 or > MaxSteps) return $"steps is a number from 1 to {MaxSteps}";
        if (string.IsNullOrEmpty(claim.Recording)) return "the run has no recording";
        return null;
    }

    public static string? Refusal(RunClaim claim, LevelRow level)
    {
        if (claim.Version != SimulationVersion.Current)
            return $"the run is of simulation version {claim.Version}; this server runs version {SimulationVersion.Current}";
        if (RunTape.ReadHeader(claim.Recording) is not { } header) return "the recording has no run header";
        if (header.Simulation != claim.Version) return $"the recording is of simulation version {header.Simulation}, not {claim.Version}";
        if (header.Level != level.TapeId) return "the recording is of another level";
        if (header.Car != claim.Car) return $"the recording was driven with car {header.Car}, not car {claim.Car}";
        return null;
    }
}
