using Roadsketch.Engine;

namespace Roadsketch;

/// <summary>
/// What --record writes besides the input (a header naming the run's options) and the checks around it: the file
/// must be writable before the run starts, and a replay recorded with other options than the run's is named.
/// </summary>
internal static class Recording
{
    private const string HeaderStart = "recorded by roadsketch: ";

    /// <summary>The run's options that decide what a recording replays into: "scene 3", "scene 3, demo 1".</summary>
    public static string Options(CommandLineOptions options) =>
        $"scene {options.Scene}" + (options.Demo is { } d ? $", demo {d}" : "") +
        (options.Level is { } level ? $", level {Path.GetFileName(level)}" : "");

    /// <summary>The header line of a recording (the recorder writes it as a comment).</summary>
    public static string Header(CommandLineOptions options) => HeaderStart + Options(options);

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
            string recorded = text[HeaderStart.Length..].Trim();
            string now = Options(options);
            return recorded == now
                ? null
                : $"the replay '{scriptPath}' was recorded with {recorded}; this run has {now}, so it may not replay the same";
        }
        return null;
    }

    /// <summary>Null when <paramref name="path"/> can be written (its folder made if missing); else why not. Nothing
    /// is left behind by the check: a file it had to make is removed again.</summary>
    public static string? WhyNotWritable(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (RegularFile.NotRegular(full) is { } kind) return $"it is {kind}, not a file";
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return e.Message;
        }
    }
}
