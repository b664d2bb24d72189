using System.Runtime.InteropServices;

namespace Roadsketch.Desktop;

/// <summary>
/// The parts of the desktop a window may take, less the system's panels, task bar, dock and menu bar, in the window
/// library's screen coordinates (origin at the top-left of the main display, y down): on X11 the window manager's
/// work area (_NET_WORKAREA), on Windows each display's work rectangle, on macOS each screen's visible frame. Empty
/// where the system says nothing; the caller then takes the whole display.
/// </summary>
internal static class WorkAreas
{
    /// <summary>The work areas the system names now.</summary>
    public static List<ScreenRect> OfSystem()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return DisplayProbe.WorkArea() is { } area ? [area] : [];
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return Mac();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No such library here: the whole displays it is.
        }
        return [];
    }

    /// <summary>
    /// The part of <paramref name="monitor"/> a window may take: its overlap with the work area that covers most of
    /// it, when that leaves a window's smallest size; else the whole monitor.
    /// </summary>
    public static ScreenRect Within(ScreenRect monitor, IReadOnlyList<ScreenRect> areas)
    {
        ScreenRect? best = null;
        long bestArea = 0;
        foreach (var area in areas)
        {
            var (across, down) = monitor.Overlap(area);
            if (across < WindowPlacement.MinWidth || down < WindowPlacement.MinHeight || (long)across * down <= bestArea) continue;
            bestArea = (long)across * down;
            int x = Math.Max(monitor.X, area.X), y = Math.Max(monitor.Y, area.Y);
            best = new ScreenRect(x, y, across, down);
        }
        return best ?? monitor;
    }

    // Every display's work rectangle (rcWork), as EnumDisplayMonitors lists them.
    private static unsafe List<ScreenRect> Windows()
    {
        var found = new List<ScreenRect>();
        var handle = GCHandle.Alloc(found);
        try
        {
            EnumDisplayMonitors(0, 0, &EachMonitor, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
        return found;
    }

    [UnmanagedCallersOnly]
    private static unsafe int EachMonitor(nint monitor, nint context, Rect* clip, nint data)
    {
        try
        {
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (GetMonitorInfoW(monitor, &info) != 0 && (GCHandle.FromIntPtr(data).Target as List<ScreenRect>) is { } found)
            {
                var w = info.Work;
                if (w.Right > w.Left && w.Bottom > w.Top) found.Add(new ScreenRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top));
            }
        }
        catch (Exception)
        {
            // Nothing may leave a callback the system called; that display keeps its whole area.
        }
        return 1;
    }

    // Each screen's visibleFrame, turned from Cocoa's coordinates (origin at the bottom-left of the main screen, the
    // first in the list, y up) into the window library's (top-left, y down).
    private static List<ScreenRect> Mac()
    {
        var found = new List<ScreenRect>();
        nint screens = Send(objc_getClass("NSScreen"), sel_registerName("screens"));
        if (screens == 0) return found;
        nint count = Send(screens, sel_registerName("count"));
        if (count <= 0) return found;
        nint objectAt = sel_registerName("objectAtIndex:");
        double mainHeight = RectOf(SendIndex(screens, objectAt, 0), "frame").Height;
        for (nint i = 0; i < Math.Min(count, (nint)16); i++)
        {
            var v = RectOf(SendIndex(screens, objectAt, i), "visibleFrame");
            if (FromCocoa(v.X, v.Y, v.Width, v.Height, mainHeight) is { } area) found.Add(area);
        }
        return found;
    }

    /// <summary>A Cocoa rectangle (origin at the bottom-left of the main screen, <paramref name="mainHeight"/> high,
    /// y up, in points) in the window library's coordinates (top-left, y down), kept to whole points inside it;
    /// null for one that is empty, not finite or beyond any screen.</summary>
    internal static ScreenRect? FromCocoa(double x, double y, double width, double height, double mainHeight)
    {
        const double Far = 1 << 16;
        if (!(width >= 1 && height >= 1 && width < Far && height < Far && Math.Abs(x) < Far && Math.Abs(y) < Far &&
              mainHeight >= 1 && mainHeight < Far)) return null;
        double top = mainHeight - (y + height);
        int left = (int)Math.Ceiling(x), up = (int)Math.Ceiling(top);
        int right = (int)Math.Floor(x + width), down = (int)Math.Floor(top + height);
        return right > left && down > up ? new ScreenRect(left, up, right - left, down - up) : null;
    }

    // A rectangle comes back in registers on arm64 and through a pointer the caller gives on x64 (objc_msgSend_stret),
    // which is how .NET hands a structure of four doubles back on each.
    private static CocoaRect RectOf(nint screen, string selector) =>
        RuntimeInformation.ProcessArchitecture == Architecture.Arm64
            ? SendRect(screen, sel_registerName(selector))
            : SendRectThroughMemory(screen, sel_registerName(selector));

    [StructLayout(LayoutKind.Sequential)]
    private struct CocoaRect
    {
        public double X, Y, Width, Height;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor, Work;
        public uint Flags;
    }

    [DllImport("user32.dll")]
    private static extern unsafe int EnumDisplayMonitors(nint hdc, nint clip,
        delegate* unmanaged<nint, nint, Rect*, nint, int> callback, nint data);

    [DllImport("user32.dll")]
    private static extern unsafe int GetMonitorInfoW(nint monitor, MonitorInfo* info);

    private const string ObjectiveC = "/usr/lib/libobjc.A.dylib";

    [DllImport(ObjectiveC)]
    private static extern nint objc_getClass(string name);

    [DllImport(ObjectiveC)]
    private static extern nint sel_registerName(string name);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern nint Send(nint receiver, nint selector);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern nint SendIndex(nint receiver, nint selector, nint index);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static extern CocoaRect SendRect(nint receiver, nint selector);

    [DllImport(ObjectiveC, EntryPoint = "objc_msgSend_stret")]
    private static extern CocoaRect SendRectThroughMemory(nint receiver, nint selector);
}
