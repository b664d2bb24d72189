using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The player's keys for level servers, in "player.keys" in the data folder: one line "ADDRESS ID KEY" for each
/// server the player has visited. A key is made by the server on the first visit (256 random bits) and is the
/// player's only proof of who they are there, so the file is made readable by its owner only and a key is never
/// written to a log or a message.
/// </summary>
public static class PlayerKeys
{
    public const string FileName = "player.keys";
    private const long MaxFileBytes = 64 << 10;
    private static readonly object Gate = new();

    /// <summary>The player's id and key at <paramref name="server"/>, or null before the first visit.</summary>
    public static (string Id, string Key)? Of(Uri server)
    {
        lock (Gate)
        {
            foreach (var (address, id, key) in Read())
                if (address == Address(server)) return (id, key);
            return null;
        }
    }

    /// <summary>Keeps the player's id and key at <paramref name="server"/> (replacing one kept before).</summary>
    public static void Keep(Uri server, string id, string key)
    {
        if (!IsToken(id) || !IsToken(key)) throw new ArgumentException("an id and a key are one word each");
        lock (Gate)
        {
            var lines = Read().Where(e => e.Address != Address(server)).Select(e => $"{e.Address} {e.Id} {e.Key}").ToList();
            lines.Add($"{Address(server)} {id} {key}");
            string path = DataDirectory.PathOf(FileName);
            Directory.CreateDirectory(DataDirectory.Current);
            var bytes = Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
            string temp = path + ".tmp";
            File.Delete(temp);
            // Made readable and writable by the player alone before a byte of a key is in it.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
    }

    private static string Address(Uri server) => server.GetLeftPart(UriPartial.Authority).ToLowerInvariant();

    private static bool IsToken(string text) =>
        text.Length is > 0 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static List<(string Address, string Id, string Key)> Read()
    {
        var entries = new List<(string, string, string)>();
        string path = DataDirectory.PathOf(FileName);
        if (!File.Exists(path)) return entries;
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return entries;
        }
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 3 && IsToken(parts[1]) && IsToken(parts[2])) entries.Add((parts[0], parts[1], parts[2]));
        }
        return entries;
    }
}
