using System.Globalization;

namespace Roadsketch.Game;

/// <summary>
/// The end of a proof: won in <see cref="Frames"/> frames with car <see cref="Car"/>, or not won for
/// <see cref="Reason"/> ("a gap too wide", "a climb too steep", "the tank ran dry", "a bomb in the way", ...) with the
/// car at x = <see cref="X"/>. <see cref="Cancelled"/> when the player stopped it.
/// </summary>
public sealed record VerifyOutcome(bool Won, int Frames, int Car, string? Reason, float X, bool Cancelled = false)
{
    public float Seconds => Frames / 60f;

    /// <summary>The command line's line: "verified: won in F frames with car N" or "verified: not won: REASON at x=X".</summary>
    public string Line => Won
        ? string.Create(CultureInfo.InvariantCulture, $"verified: won in {Frames} frames with car {Car}")
        : string.Create(CultureInfo.InvariantCulture, $"verified: not won: {Reason} at x={X:F1}");

    /// <summary>The editor's line, in the game's capitals.</summary>
    public string Shown => Cancelled ? "PROOF STOPPED"
        : Won ? string.Create(CultureInfo.InvariantCulture, $"WON IN {Seconds:0.0} S WITH {CarNames.Of(Car)}")
        : string.Create(CultureInfo.InvariantCulture, $"NOT WON: {Reason!.ToUpperInvariant()} AT X = {X:0}");
}
