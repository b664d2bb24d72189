using System.Text;

namespace Roadsketch.Game;

/// <summary>
/// Names of players' levels and the file names made from them. A level's name is what the player typed, kept to one
/// line of at most <see cref="MaxLength"/> printable characters; its file name is made of letters, digits, '-' and '_'
/// only, so no name can reach outside the levels folder, hide as a dot file or name a device.
/// </summary>
public static class PlayerLevelNames
{
    public const int MaxLength = 32;

    /// <summary>The name as one line of printable characters, trimmed and bounded; "MY LEVEL" when nothing is left.</summary>
    public static string OneLine(string? name)
    {
        var s = new StringBuilder();
        foreach (char ch in name ?? "")
        {
            if (s.Length >= MaxLength) break;
            if (char.IsControl(ch) || char.IsSurrogate(ch)) continue;
            s.Append(ch);
        }
        var text = s.ToString().Trim();
        return text.Length == 0 ? "MY LEVEL" : text;
    }

    /// <summary>The file stem for a level name: lower-case letters and digits, other runs of characters as one '-'.</summary>
    public static string FileStem(string name)
    {
        var s = new StringBuilder();
        foreach (char ch in OneLine(name).ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '_') s.Append(ch);
            else if (s.Length > 0 && s[^1] != '-') s.Append('-');
        }
        var stem = s.ToString().Trim('-');
        return stem.Length == 0 ? "level" : stem;
    }

    /// <summary>The longest file stem listed: a name's stem with room for a number that makes it unique, or a file
    /// put in the folder by hand.</summary>
    public const int MaxStemLength = MaxLength * 2;

    /// <summary>Whether a stem is one <see cref="FileStem"/> could make (a file put in the folder by hand may not be).</summary>
    public static bool IsStem(string stem) =>
        stem.Length is > 0 and <= MaxStemLength && stem[0] != '-' &&
        stem.All(ch => ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-');
}
