using System.Runtime.InteropServices;

namespace Roadsketch.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib is asked to. The bundled raylib talks to X11 on Linux and,
/// when its GLFW layer cannot start (no X server, no GLX, no visual deep enough for OpenGL), carries on and crashes
/// the process. So the display is opened here first and asked for what GLFW will need: the GLX extension and a
/// TrueColor visual of 24 or 32 bits. The probe's connection stays open until the window is up: an X server that
/// resets when its last client leaves (as Xvfb does by default) would otherwise be gone for a moment just when
/// GLFW connects.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private const int TrueColor = 4;
    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>An open connection to a display a window can use, or a <see cref="HostException"/> saying why not.</summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        if (WhyNot(out var display) is { } why)
            throw new HostException($"cannot open a window: {why}; --headless runs without one");
        return new DisplayProbe(display);
    }

    private static string? WhyNot(out IntPtr display)
    {
        display = IntPtr.Zero;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot reach the X display '{name}'";
            string? problem = null;
            if (!XQueryExtension(display, "GLX", out _, out _, out _))
                problem = $"the X display '{name}' has no OpenGL (GLX) support";
            else if (!HasDeepVisual(display))
                problem = $"the X display '{name}' has no 24- or 32-bit colour visual " +
                          $"(its screen is {XDefaultDepth(display, XDefaultScreen(display))}-bit)";
            if (problem is not null)
            {
                XCloseDisplay(display);
                display = IntPtr.Zero;
            }
            return problem;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    private static bool HasDeepVisual(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        // XVisualInfo is about 64 bytes on 64-bit systems; the buffer has room to spare.
        var info = new byte[256];
        return XMatchVisualInfo(display, screen, 24, TrueColor, info) != 0 ||
               XMatchVisualInfo(display, screen, 32, TrueColor, info) != 0;
    }

    /// <summary>The desktop's work area as the X11 window manager gives it (_NET_WORKAREA of the first desktop: the
    /// screen less its panels), or null without a window manager that says.</summary>
    public static ScreenRect? WorkArea()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                IntPtr atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: true);
                if (atom == IntPtr.Zero) return null;
                const long Cardinal = 6;
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, (IntPtr)Cardinal,
                        out _, out int format, out IntPtr items, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
                    return null;
                try
                {
                    // 32-bit items come as C longs, one pointer wide.
                    if (format != 32 || (long)items < 4) return null;
                    var v = new long[4];
                    for (int i = 0; i < 4; i++) v[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                    if (v[2] <= 0 || v[3] <= 0 || v[2] > 1 << 16 || v[3] > 1 << 16 || Math.Abs(v[0]) > 1 << 16 || Math.Abs(v[1]) > 1 << 16)
                        return null;
                    return new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                }
                finally
                {
                    XFree(data);
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter,
        out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultDepth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XMatchVisualInfo(IntPtr display, int screen, int depth, int visualClass, [Out] byte[] info);
}
