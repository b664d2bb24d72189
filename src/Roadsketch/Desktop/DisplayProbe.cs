using System.Runtime.InteropServices;

namespace Roadsketch.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib is asked to. The bundled raylib talks to X11 on Linux
/// and, when it cannot reach the X server, carries on and crashes the process inside InitWindow; opening the
/// display ourselves first (as its GLFW layer would) turns that into a message.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not (one line).</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot reach the X display '{display}'";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
