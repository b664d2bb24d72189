using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// The community's pad mapping database ("gamecontrollerdb.txt", one line per pad model in the SDL format), read from
/// beside the game at start when a player puts it there: pads the window library does not know then work too.
/// Only a regular file of bounded size; its lines go to the window library as they are, which takes the ones for
/// this system and skips what it cannot parse.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The database is about 0.6 MB; ten times that is no longer one.</summary>
    public const long MaxBytes = 8L << 20;

    /// <summary>The file beside the game, or null when there is none.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The mapping lines of <paramref name="path"/> (comments and blank lines dropped), with the line for
    /// the log; null lines when there is no file (then no line either) or it cannot be used (the line says why).</summary>
    public static (string? Mappings, string? Line) Read(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return (null, null);
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"gamepad mappings: {path} not read: {e.Message}");
        }
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith('#') && l.Contains(',')).ToArray();
        if (lines.Length == 0) return (null, $"gamepad mappings: {path} has no mapping lines");
        return (string.Join('\n', lines) + "\n", $"gamepad mappings: {lines.Length} lines from {path}");
    }
}
