/*
 * Looks up a top-level window by its title with xdotool, then reads that window's title and icon
 * straight from the X server through Xlib. The id that the search prints is the handle for the
 * property reads, which run on a connection opened for one call and closed even if a read throws.
 * Property reads go through one helper, whose successful result is Xlib memory that the caller
 * must free.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadsketch.Tests.Support;

/// <summary>What an X display knows of a top-level window: its title and the icon it asks desktops to show
/// (_NET_WM_ICON: width, height, then that many ARGB pixels).</summary>
public sealed record WindowProperties(string Title, int IconWidth, int IconHeight, uint[] IconPixels)
{
    /// <summary>The window on <paramref name="display"/> whose title is <paramref name="title"/>, found with xdotool.</summary>
    public static WindowProperties Of(string display, string title) => Read(display, IdOf(display, title));

    /// <summary>The id of the window on <paramref name="display"/> whose title is <paramref name="title"/>.</summary>
    public static nuint IdOf(string display, string title)
    {
        var start = new ProcessStartInfo(RealEvents.Xdotool) { UseShellExecute = false, RedirectStandardOutput = true };
        // xdotool takes the name as a regular expression; the anchors stop "Road" from also
        // matching "Roadsketch".
        foreach (var a in (string[])["search", "--name", $"^{title}$"]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        using var p = Process.Start(start)!;
        // Draining the output before waiting keeps xdotool from blocking on a full pipe.
        string found = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        // Ids come one a line in decimal and the first match wins; with no match the index throws.
        return (nuint)ulong.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);
    }

    private static WindowProperties Read(string display, nuint window)
    {
        IntPtr x = XOpenDisplay(display);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            string title = Text(x, window, "_NET_WM_NAME") ?? "";
            var icon = Cardinals(x, window, "_NET_WM_ICON");
            // Without both a width and a height there is no icon to describe, so the size is 0 by
            // 0.
            if (icon.Length < 2) return new WindowProperties(title, 0, 0, []);
            int w = (int)icon[0], h = (int)icon[1];
            // A 16x16 icon takes items 2 to 257; further sizes after it are ignored. The cast
            // keeps the low 32 bits of each long, the ARGB value.
            return new WindowProperties(title, w, h, icon.Skip(2).Take(w * h).Select(v => (uint)v).ToArray());
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    private static string? Text(IntPtr x, nuint window, string property)
    {
        if (!Get(x, window, property, out _, out var items, out var data)) return null;
        try
        {
            return Marshal.PtrToStringUTF8(data, (int)items);
        }
        finally
        {
            XFree(data);
        }
    }

    // Items of format 32 come back as C longs, whatever their size on the wire.
    private static long[] Cardinals(IntPtr x, nuint window, string property)
    {
        if (!Get(x, window, property, out int format, out var items, out var data)) return [];
        try
        {
            if (format != 32) return [];
            var values = new long[(int)items];
            Marshal.Copy(data, values, 0, values.Length);
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>
    /// On true the caller owns data and must XFree it; on false nothing is left to free.
    /// </summary>
    private static bool Get(IntPtr x, nuint window, string property, out int format, out nuint items, out IntPtr data)
    {
        var atom = XInternAtom(x, property, false);
        // Length counts 32-bit units, so up to 4 MiB is read; type 0 accepts any property type.
        int status = XGetWindowProperty(x, window, atom, 0, 1 << 20, false, 0, out _, out format, out items, out _, out data);
        if (status == 0 && data != IntPtr.Zero && items > 0) return true;
        // Xlib can return a buffer even for an empty property.
        if (data != IntPtr.Zero) XFree(data);
        return false;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        bool delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter,
        out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
