using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadsketch.Game;

/// <summary>
/// What the autopilot proved of a level: it won with car type <see cref="Car"/> in <see cref="Frames"/> frames
/// (1/60 s each), on the level whose content hash was <see cref="Content"/>. A proof stands only while the level's
/// content hash is still that one. Its line in a level file's header is written and read here and nowhere else.
/// </summary>
public sealed partial record LevelProof(int Car, int Frames, string Content)
{
    /// <summary>How a level file's header line that holds the proof starts.</summary>
    public const string HeaderStart = "# proof: ";

    public float Seconds => Frames / 60f;

    /// <summary>The header line for <paramref name="proof"/> ("# proof: none" without one), without its line end.</summary>
    public static string HeaderOf(LevelProof? proof) => proof is null
        ? HeaderStart + "none"
        : string.Create(CultureInfo.InvariantCulture,
            $"{HeaderStart}car={proof.Car} frames={proof.Frames} seconds={PlayerLevelWriter.Num(proof.Seconds)} content={proof.Content}");

    /// <summary>The proof a header line holds, or null: not a proof line, "none", or one that does not read.</summary>
    public static LevelProof? FromHeader(string line)
    {
        if (!line.StartsWith(HeaderStart, StringComparison.Ordinal) || ProofLine().Match(line) is not { Success: true } m) return null;
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int car) ||
            !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
            return null;
        return new LevelProof(car, frames, m.Groups[3].Value);
    }

    [GeneratedRegex("car=([0-9]+) frames=([0-9]+) .*content=([0-9a-f]{16})")]
    private static partial Regex ProofLine();
}
