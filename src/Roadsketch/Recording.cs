using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch;

/// <summary>
/// What --record writes besides the input (a header naming the run's options and the simulation version) and the
/// checks around it: the file must be writable before the run starts, and a replay recorded with another simulation
/// version or other options than the run's is named.
/// </summary>
internal static class Recording
{
    private const string HeaderStart = RecordedSimulation.RecordedBy;

    /// <summary>The run's options that decide what a recording replays into: "scene 3", "scene 3, demo 1".</summary>
    public static string Options(CommandLineOptions options) =>
        $"scene {options.Scene}" + (options.Demo is { } d ? $", demo {d}" : "") +
        (options.Level is { } level ? $", level {Path.GetFileName(level)}" : "");

    /// <summary>The header lines of a recording (the recorder writes them as comments).</summary>
    public static string Header(CommandLineOptions options) =>
        HeaderStart + Options(options) + "\n" + RecordedSimulation.Line(SimulationVersion.Current);

    /// <summary>Null when the script is not a recording or was made with this game's simulation version; else one
    /// line saying which version it was made with.</summary>
    public static string? OtherVersion(string scriptText, string scriptPath) =>
        RecordedSimulation.Read(scriptText) is { } version && version != SimulationVersion.Current
            ? $"the replay '{scriptPath}' was recorded with simulation version {version}; this game runs version " +
              $"{SimulationVersion.Current}, so it will not replay the same"
            : null;

    /// <summary>Null when a script recorded with other options than these says nothing (or has no header); else
    /// one line saying what it was recorded with.</summary>
    public static string? Mismatch(string scriptText, string scriptPath, CommandLineOptions options)
    {
        foreach (var raw in scriptText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith('#')) return null;
            var text = line.TrimStart('#').Trim();
            if (!text.StartsWith(HeaderStart, StringComparison.Ordinal)) continue;
            // From the file, for the terminal: escape sequences in it would drive the terminal, not be read.
            string recorded = Printable(text[HeaderStart.Length..].Trim());
            string now = Options(options);
            return recorded == now
                ? null
                : $"the replay '{scriptPath}' was recorded with {recorded}; this run has {now}, so it may not replay the same";
        }
        return null;
    }

    /// <summary>The most characters of a recording's header a message quotes.</summary>
    public const int MaxQuoted = 200;

    /// <summary><paramref name="text"/> as a message may print it: control and format characters (escape
    /// sequences, direction overrides) and broken surrogates as '?', at most <see cref="MaxQuoted"/> characters.</summary>
    public static string Printable(string text)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length && s.Length < MaxQuoted; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                s.Append(c).Append(text[++i]);
                continue;
            }
            var kind = char.GetUnicodeCategory(c);
            bool shown = kind is not (System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator);
            s.Append(shown ? c : '?');
        }
        return s.ToString();
    }

    /// <summary>
    /// Null when <paramref name="path"/> can be written (its folder made if missing); else why not. The recording
    /// replaces the file whole through a temporary file beside it (<see cref="Save"/>), so the path must be a
    /// regular file or nothing, and its folder must take a new file; a file /proc or /sys shows, whose folder
    /// takes none, is refused. Nothing is left behind by the check.
    /// </summary>
    public static string? WhyNotWritable(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (RegularFile.NotRegular(full) is { } kind) return $"it is {kind}, not a file";
            string folder = Path.GetDirectoryName(full) ?? throw new IOException("it has no folder");
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.probe");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"its folder '{folder}' does not take a new file ({e.Message.ReplaceLineEndings(" ")})";
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Writes the recording over <paramref name="path"/> whole, through a temporary file of this process's own (two
    /// runs may record to the same path) and a rename, so that
    /// nothing opens what lies at the path: a pipe put there during the run would block the exit for ever. A path
    /// that is no longer a regular file or nothing is refused.
    /// </summary>
    public static void Save(string path, string script)
    {
        string full = Path.GetFullPath(path);
        if (RegularFile.NotRegular(full) is { } kind) throw new IOException($"it is {kind}, not a file");
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        AtomicFile.Write(full, System.Text.Encoding.UTF8.GetBytes(script), shared: true);
    }
}
