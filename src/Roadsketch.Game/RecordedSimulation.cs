using System.Globalization;

namespace Roadsketch.Game;

/// <summary>
/// How a recording names the simulation version it was made with: a comment line "# simulation N" among the
/// comment lines at its top, after "# recorded by roadsketch: ...". A recording from before versions were named
/// has no such line and was made with version 1.
/// </summary>
public static class RecordedSimulation
{
    /// <summary>The start of the header line every recording written by the game begins with.</summary>
    public const string RecordedBy = "recorded by roadsketch: ";

    private const string Prefix = "simulation ";

    /// <summary>The comment text (without "# ") that names <paramref name="version"/>.</summary>
    public static string Line(int version) => Prefix + version.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The simulation version a recording names in its leading comment lines; 1 for a recording that names none;
    /// null for a script that is not a recording (no "recorded by roadsketch" line: a script written by hand).
    /// </summary>
    public static int? Read(string scriptText)
    {
        bool recorded = false;
        int? named = null;
        foreach (var raw in scriptText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith('#')) break;
            var text = line.TrimStart('#').Trim();
            if (text.StartsWith(RecordedBy, StringComparison.Ordinal)) recorded = true;
            else if (named is null && text.StartsWith(Prefix, StringComparison.Ordinal) &&
                     int.TryParse(text.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int v))
                named = v;
        }
        return recorded ? named ?? 1 : null;
    }
}
