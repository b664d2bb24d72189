namespace Roadsketch.Desktop;

/// <summary>
/// Files dropped on the window, taken from the system before the window library sees them. The window library
/// copies each dropped path into a buffer of 4,096 bytes, and a longer path (a deep folder, a long name) overruns it
/// and kills the game; so on X11 (<see cref="X11Drops"/>) and on Windows (<see cref="WindowsMessages"/>) the game
/// reads the drops itself, of any length the system hands over, and the library copies none. The drops wait here
/// until the frame takes them. Elsewhere <see cref="TryInstall"/> says why not and the window library's drops are used.
/// </summary>
internal static class DroppedFiles
{
    /// <summary>The most drops kept waiting: more than a few is a stalled game, and the oldest go.</summary>
    public const int MostWaiting = 16;

    private static readonly Queue<Drop> Drops = new();
    private static readonly object Gate = new();

    /// <summary>One drop: its paths, and why it (or some of its files) was refused, if it was.</summary>
    public sealed record Drop(IReadOnlyList<string> Paths, string? Refused);

    /// <summary>Takes the open window's drops from the system (call on the window's thread once it is open). Null
    /// when they are taken, else why not.</summary>
    public static string? TryInstall()
    {
        lock (Gate) Drops.Clear();
        if (OperatingSystem.IsLinux()) return X11Drops.TryInstall();
        if (OperatingSystem.IsWindows()) return WindowsMessages.TakeDrops();
        return "no hook for this system";
    }

    /// <summary>A drop read by a system's hook: called from inside the system's event handling, it never blocks
    /// for long nor throws.</summary>
    public static void Add(Drop drop)
    {
        lock (Gate)
        {
            if (Drops.Count == MostWaiting) Drops.Dequeue();
            Drops.Enqueue(drop);
        }
    }

    /// <summary>The oldest drop not yet taken.</summary>
    public static bool TryTake(out Drop drop)
    {
        lock (Gate)
            return Drops.TryDequeue(out drop!);
    }
}
