using System.Globalization;

namespace Roadsketch.Engine;

/// <summary>
/// Reads the ad settings file: one "key = value" a line, "#" starts a comment line.
///
///   application = "house-app"             the application identifier the client is initialised with
///   banner-unit = "house/banner"          the three ad-unit identifiers
///   interstitial-unit = "house/card"
///   rewarded-unit = "house/video"
///   load-seconds = 1.5                    how long a load takes (0 to 30)
///   clip-seconds = 5                      how long the rewarded clip plays (1 to 60)
///   creative = tip #2e7dd1 "Text"         a house advert: kind, colour, text (up to 64 of them)
///
/// A bad file is refused with one line naming the file, the line and what is wrong.
/// </summary>
public static class AdSettingsFile
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxCreatives = 64;
    /// <summary>
    /// Bounds identifiers as well as advert texts, counted without their quotes.
    /// </summary>
    public const int MaxTextLength = 160;

    /// <summary>
    /// The other keys may be absent: the two times then keep the values of AdSettings.None, and the
    /// creative list stays empty.
    /// </summary>
    private static readonly string[] Required = ["application", "banner-unit", "interstitial-unit", "rewarded-unit"];

    public static AdSettings Read(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            // Only a regular file, and never more than the limit: a pipe would hang the start, a device fill the memory.
            text = RegularFile.ReadAllText(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new FormatException($"{name}: the ad settings file is missing");
        }
        catch (FileRefusedException e)
        {
            throw new FormatException($"{name}: {e.Message}");
        }
        return Parse(text, name);
    }

    public static AdSettings Parse(string text, string fileName)
    {
        var values = new Dictionary<string, string>();
        var creatives = new List<HouseCreative>();
        double load = AdSettings.None.LoadSeconds, clip = AdSettings.None.ClipSeconds;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also drops the '\r' that splitting on '\n' leaves on Windows line endings. A
            // '#' later in the line is kept, as creative colours need it.
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string where = $"{fileName}:{i + 1}";
            int eq = line.IndexOf('=');
            // Catches both no '=' (-1) and an empty key (0). Only the first '=' divides, so "a=b"
            // in quotes stays whole as a value.
            if (eq <= 0) throw new FormatException($"{where}: expected 'key = value', got '{line}'");
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case "application" or "banner-unit" or "interstitial-unit" or "rewarded-unit":
                    // Identifier runs before TryAdd, so a malformed repeat is reported as
                    // malformed, not as given twice.
                    if (!values.TryAdd(key, Identifier(value, where))) throw new FormatException($"{where}: '{key}' given twice");
                    break;
                // For both times a later line replaces an earlier one.
                case "load-seconds": load = Seconds(value, 0, 30, where); break;
                case "clip-seconds": clip = Seconds(value, 1, 60, where); break;
                case "creative":
                    if (creatives.Count == MaxCreatives) throw new FormatException($"{where}: more than {MaxCreatives} creatives");
                    creatives.Add(Creative(value, where));
                    break;
                default: throw new FormatException($"{where}: unknown setting '{key}'");
            }
        }
        foreach (string key in Required)
            if (!values.ContainsKey(key)) throw new FormatException($"{fileName}: '{key}' is not set");
        return new AdSettings(values["application"], values["banner-unit"], values["interstitial-unit"],
            values["rewarded-unit"], load, clip, creatives);
    }

    private static string Identifier(string value, string where)
    {
        string id = Quoted(value, where);
        if (id.Length == 0 || id.Length > MaxTextLength || id.Any(char.IsWhiteSpace))
            throw new FormatException($"{where}: an identifier is 1 to {MaxTextLength} characters without spaces");
        return id;
    }

    private static double Seconds(string value, double min, double max, string where)
    {
        // The invariant culture makes 1.5 read alike on every machine. NaN would pass both range
        // comparisons, hence the IsFinite test.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ||
            !double.IsFinite(s) || s < min || s > max)
            throw new FormatException($"{where}: expected seconds from {min} to {max}, got '{value}'");
        return s;
    }

    // kind #rrggbb "text"
    private static HouseCreative Creative(string value, string where)
    {
        // The limit of 3 keeps spaces inside the text: tip #2e7dd1 "Mind the gap" gives tip,
        // #2e7dd1 and "Mind the gap" with its quotes.
        var parts = value.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 3 || !parts[0].All(char.IsAsciiLetterLower) || !Color.TryParse(parts[1], out var color))
            throw new FormatException($"{where}: expected 'creative = kind #rrggbb \"text\"', got '{value}'");
        string text = Quoted(parts[2], where);
        if (text.Length > MaxTextLength) throw new FormatException($"{where}: a text is at most {MaxTextLength} characters");
        return new HouseCreative(parts[0], text, color);
    }

    private static string Quoted(string value, string where)
    {
        // The length test comes first because a lone quote is both first and last character and
        // would make the span length -1. There is no escape for an inner quote.
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"' || value.AsSpan(1, value.Length - 2).Contains('"'))
            throw new FormatException($"{where}: expected a text in double quotes, got '{value}'");
        return value[1..^1];
    }
}
