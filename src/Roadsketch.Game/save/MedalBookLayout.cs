using System.Globalization;
using System.Text;

namespace Roadsketch.Game;

/// <summary>
/// The medals file: UTF-8 text, one entry a line, '\n' after each.
/// <code>
/// roadsketch medals 2
/// ghost on
/// best level1 5023 54 3 3
/// seen level1
/// seen level2
/// </code>
/// The first line names the file and its version; "ghost on" or "ghost off" the ghost switch; each "best" line a
/// level id and its best run: steps, coins, lives left, stars; each "seen" line a level whose fly-over was shown.
/// Version 1, written before the fly-over, has no "seen" lines and still reads (every level unseen); the game
/// writes version 2. The file comes from outside like every save and is read strictly: a line that is not one of
/// these, a number out of range, an id twice or a line missing makes the whole file damaged.
/// </summary>
internal sealed class MedalBookLayout : IRecordCodec<MedalBook>
{
    public static readonly MedalBookLayout Instance = new();

    public const string Header = "roadsketch medals 2";

    /// <summary>The first version's header: best runs and the ghost switch only.</summary>
    public const string HeaderVersion1 = "roadsketch medals 1";

    /// <summary>More levels than the game and a player's own could ever hold.</summary>
    public const int MaxLevels = 1000;

    /// <summary>The longest id: letters, digits, '-', '_' and '.'; long enough for the id of every player's level
    /// the levels folder lists ("my." and its file stem).</summary>
    public static readonly int MaxIdLength = PlayerLevelSession.BestRunIdPrefix.Length + PlayerLevelNames.MaxStemLength;

    /// <summary>An hour of driving.</summary>
    public const int MaxSteps = 60 * 60 * BestRun.StepsPerSecond;

    public const int MaxCoins = 100_000;
    public const int MaxLives = 99;

    public string ClassName => "medals";

    public byte[] Encode(MedalBook record)
    {
        // What the reader would refuse is never written: the file would be lost whole.
        if (record.Best.Count > MaxLevels || record.Seen.Count > MaxLevels)
            throw new InvalidDataException($"more than {MaxLevels} levels' best runs or fly-overs seen");
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append(record.GhostOn ? "ghost on" : "ghost off").Append('\n');
        foreach (var (id, run) in record.Best)
            text.Append(CultureInfo.InvariantCulture, $"best {id} {run.Steps} {run.Coins} {run.Lives} {run.Stars}\n");
        foreach (var id in record.Seen) text.Append("seen ").Append(id).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public MedalBook? Decode(Stream stream, List<string>? corrected = null)
    {
        string text;
        using (var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), false, 4096, leaveOpen: true))
            text = reader.ReadToEnd();
        var lines = text.Split('\n');
        if (lines[^1].Length != 0) throw Bad(lines.Length, "the last line has no line end");
        if (lines.Length < 3 || lines[0] is not (Header or HeaderVersion1)) throw Bad(1, $"does not start with '{Header}'");
        bool seenLines = lines[0] == Header;

        var book = new MedalBook();
        book.GhostOn = lines[1] switch
        {
            "ghost on" => true,
            "ghost off" => false,
            _ => throw Bad(2, "expected 'ghost on' or 'ghost off'"),
        };
        for (int i = 2; i < lines.Length - 1; i++)
        {
            var parts = lines[i].Split(' ');
            if (seenLines && parts is ["seen", var seen])
            {
                if (!IsLevelId(seen)) throw Bad(i + 1, "not a level id");
                if (book.Seen.Count >= MaxLevels) throw Bad(i + 1, $"more than {MaxLevels} levels");
                if (!book.Seen.Add(seen)) throw Bad(i + 1, $"'{seen}' seen a second time");
                continue;
            }
            if (parts.Length != 6 || parts[0] != "best") throw Bad(i + 1, "expected 'best ID STEPS COINS LIVES STARS'");
            string id = parts[1];
            if (!IsLevelId(id)) throw Bad(i + 1, "not a level id");
            var run = new BestRun(
                Number(parts[2], 1, MaxSteps, i), Number(parts[3], 0, MaxCoins, i),
                Number(parts[4], 0, MaxLives, i), Number(parts[5], 1, 3, i));
            if (book.Best.Count >= MaxLevels) throw Bad(i + 1, $"more than {MaxLevels} levels");
            if (!book.Best.TryAdd(id, run)) throw Bad(i + 1, $"'{id}' a second time");
        }
        return book;
    }

    public MedalBook Copy(MedalBook source)
    {
        var copy = new MedalBook { GhostOn = source.GhostOn };
        foreach (var (id, run) in source.Best) copy.Best.Add(id, run);
        copy.Seen.UnionWith(source.Seen);
        return copy;
    }

    /// <summary>1 to <see cref="MaxIdLength"/> ASCII letters, digits, '-', '_' or '.', not starting with '.'.</summary>
    public static bool IsLevelId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id[0] == '.') return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    // Plain decimal digits only: no sign, no spaces, no leading zeros to hide a long number behind.
    private static int Number(string text, int min, int max, int line)
    {
        bool digits = text.Length is > 0 and <= 9 && text.All(char.IsAsciiDigit) && (text.Length == 1 || text[0] != '0');
        if (!digits || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) ||
            value < min || value > max)
            throw Bad(line + 1, $"'{text}' is not a whole number from {min} to {max}");
        return value;
    }

    private static InvalidDataException Bad(int line, string why) => new($"line {line}: {why}");
}
