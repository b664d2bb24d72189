using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadsketch.Game;

/// <summary>
/// What the autopilot proved of a level: it won with car type <see cref="Car"/> in <see cref="Frames"/> frames
/// (1/60 s each), on the level whose content hash was <see cref="Content"/>, under simulation version
/// <see cref="Simulation"/>. A proof stands only while the level's content hash is still that one and the game runs
/// that simulation version. Its line in a level file's header is written and read here and nowhere else; a line from
/// before proofs named their version was made under version 1.
/// </summary>
public sealed partial record LevelProof(int Car, int Frames, string Content, int Simulation = SimulationVersion.Current)
{
    /// <summary>How a level file's header line that holds the proof starts.</summary>
    public const string HeaderStart = "# proof: ";

    public float Seconds => Frames / 60f;

    /// <summary>The header line for <paramref name="proof"/> ("# proof: none" without one), without its line end.</summary>
    public static string HeaderOf(LevelProof? proof) => proof is null
        ? HeaderStart + "none"
        : string.Create(CultureInfo.InvariantCulture,
            $"{HeaderStart}car={proof.Car} frames={proof.Frames} seconds={PlayerLevelWriter.Num(proof.Seconds)} " +
            $"simulation={proof.Simulation} content={proof.Content}");

    /// <summary>The proof a header line holds, or null: not a proof line, "none", or one that does not read.</summary>
    public static LevelProof? FromHeader(string line)
    {
        if (!line.StartsWith(HeaderStart, StringComparison.Ordinal) || ProofLine().Match(line) is not { Success: true } m) return null;
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int car) ||
            !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
            return null;
        int simulation = 1;
        if (SimulationField().Match(line) is { Success: true } s &&
            !int.TryParse(s.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out simulation))
            return null;
        return new LevelProof(car, frames, m.Groups[3].Value, simulation);
    }

    [GeneratedRegex("car=([0-9]+) frames=([0-9]+) .*content=([0-9a-f]{16})")]
    private static partial Regex ProofLine();

    [GeneratedRegex(" simulation=([0-9]{1,9}) ")]
    private static partial Regex SimulationField();
}
