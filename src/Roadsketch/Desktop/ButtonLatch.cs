using System.Numerics;

namespace Roadsketch.Desktop;

/// <summary>
/// Every press and release of the left mouse button that reaches the window, in the order the system sent them,
/// each where it happened in window pixels. The window library reads the system's events in one batch per frame and
/// keeps only the button's state at the end of the batch, so a click whose press and release came in the same batch
/// (a touchpad tap, a quick click) would be lost. Each system's hook notes the events as they are read, before the
/// window library sees them: <see cref="X11ButtonEvents"/> (Linux), <see cref="WindowsMessages"/> (Windows),
/// <see cref="CocoaEventMonitor"/> (macOS). The input layer takes them from here alone (<see cref="RaylibInput"/>).
/// </summary>
internal static class ButtonLatch
{
    // A frame takes one edge; more than this many waiting is a stalled game, and the oldest go.
    public const int Capacity = 256;

    private static readonly Queue<(bool Down, Vector2 At)> Edges = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Hooks the open window's events on this system (call on the window's thread once the window is open). Null
    /// when the presses and releases are latched from now on, else why not: the window then polls the button.
    /// </summary>
    public static string? TryInstall()
    {
        Clear();
        if (OperatingSystem.IsLinux()) return X11ButtonEvents.TryInstall();
        if (OperatingSystem.IsWindows()) return WindowsMessages.TryInstall();
        if (OperatingSystem.IsMacOS()) return CocoaEventMonitor.TryInstall();
        return "no hook for this system";
    }

    /// <summary>A press (<paramref name="down"/>) or release seen by a system's hook. Called on the window's thread
    /// from inside the system's event reading: it neither blocks for long nor throws.</summary>
    public static void Record(bool down, Vector2 at)
    {
        lock (Gate)
        {
            if (Edges.Count == Capacity) Edges.Dequeue();
            Edges.Enqueue((down, at));
        }
    }

    /// <summary>The oldest press or release not yet taken.</summary>
    public static bool TryTake(out bool down, out Vector2 at)
    {
        lock (Gate)
        {
            if (Edges.TryDequeue(out var edge))
            {
                (down, at) = edge;
                return true;
            }
        }
        (down, at) = (false, default);
        return false;
    }

    public static void Clear()
    {
        lock (Gate) Edges.Clear();
    }
}
