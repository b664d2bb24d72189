using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The player's level-server settings, in "online.settings" in the data folder: the server's address (empty by
/// default: the game makes no network call until the player sets one), whether a won run is sent to it, and the
/// display name the player goes by there. Three lines "server=URL", "send=on|off", "name=NAME"; anything else in
/// the file is ignored, and a file that cannot be read counts as none.
/// </summary>
public sealed record OnlineSettings(string Server = "", bool SendRuns = false, string Name = "")
{
    public const string FileName = "online.settings";
    private const long MaxFileBytes = 4 << 10;

    /// <summary>The address as a usable http or https address, or null when none is set or it is not one.</summary>
    public Uri? ServerAddress => AddressOf(Server);

    public static Uri? AddressOf(string text) =>
        Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" &&
        string.IsNullOrEmpty(uri.UserInfo) ? uri : null;

    private static readonly object Gate = new();
    private static (string Folder, OnlineSettings Settings)? _cached;

    /// <summary>The settings of the current data folder (read once, then kept until <see cref="Save"/>).</summary>
    public static OnlineSettings Current
    {
        get
        {
            string folder = DataDirectory.Current;
            lock (Gate)
            {
                if (_cached is { } c && c.Folder == folder) return c.Settings;
                var settings = Read(DataDirectory.PathOf(FileName));
                _cached = (folder, settings);
                return settings;
            }
        }
    }

    private static OnlineSettings Read(string path)
    {
        if (!File.Exists(path)) return new OnlineSettings();
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new OnlineSettings();
        }
        var settings = new OnlineSettings();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("server=", StringComparison.Ordinal)) settings = settings with { Server = line[7..].Trim() };
            else if (line.StartsWith("send=", StringComparison.Ordinal)) settings = settings with { SendRuns = line[5..].Trim() == "on" };
            else if (line.StartsWith("name=", StringComparison.Ordinal)) settings = settings with { Name = line[5..].Trim() };
        }
        return settings;
    }

    /// <summary>Writes the settings whole or not at all; false when they could not be written.</summary>
    public bool Save()
    {
        string text = $"server={OneLine(Server)}\nsend={(SendRuns ? "on" : "off")}\nname={OneLine(Name)}\n";
        try
        {
            Directory.CreateDirectory(DataDirectory.Current);
            AtomicFile.Write(DataDirectory.PathOf(FileName), Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        lock (Gate) _cached = (DataDirectory.Current, this);
        return true;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
