using System.Collections.Concurrent;

namespace Roadsketch.Game;

/// <summary>
/// Ghosts downloaded from a level server to race: the bytes of a ghost file (the game's own format, read as
/// strictly as a ghost file on disk), chosen for the next start of a level. The level's run clock takes it at its
/// start and drives it instead of the player's own best run's ghost.
/// </summary>
public static class OnlineGhosts
{
    private static readonly ConcurrentDictionary<string, byte[]> Chosen = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="ghostFile"/> reads as a ghost file.</summary>
    public static bool IsGhost(byte[] ghostFile) => Read(ghostFile) is not null;

    /// <summary>Races <paramref name="ghostFile"/> on the next start of the level known by <paramref name="level"/>
    /// ("level1" to "level11", or a player's level's content hash); false when the bytes are no ghost file.</summary>
    public static bool Race(string level, byte[] ghostFile)
    {
        if (Read(ghostFile) is null) return false;
        Chosen[level] = ghostFile;
        return true;
    }

    internal static GhostRun? TakeRace(string level) =>
        Chosen.TryRemove(level, out var bytes) ? Read(bytes) : null;

    internal static GhostRun? Read(byte[] bytes)
    {
        if (bytes.Length > SaveFile<GhostRun>.MaxFileBytes) return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return GhostRunLayout.Instance.Decode(stream) is { Poses.Count: > 0 } ghost ? ghost : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or ArgumentException or EndOfStreamException)
        {
            return null;
        }
    }
}
