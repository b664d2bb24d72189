using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Roadsketch.Desktop;

/// <summary>
/// The X11 hook of <see cref="ButtonLatch"/>: Xlib turns each event from the wire into its event structure through
/// a per-connection table of converters; the converters for button press and release on the window's own
/// connection (the GLX context's display) are wrapped here, so each press and release is noted as it is read,
/// before the window library sees it.
/// </summary>
internal static unsafe class X11ButtonEvents
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;

    // Offsets in XButtonEvent on 64-bit systems: type, serial, send_event, display, window, root, subwindow,
    // time, then x and y (int), x_root, y_root, state, button.
    private const int OffsetX = 64;
    private const int OffsetY = 68;
    private const int OffsetButton = 84;

    private static readonly object Gate = new();
    private static IntPtr _display;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _pressConverter;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _releaseConverter;

    /// <summary>
    /// Wraps the button converters of the current OpenGL context's X connection (call on the window's thread
    /// once the window is open). Null when installed (or already installed on this connection), else why not.
    /// </summary>
    public static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "not an X11 system";
        if (IntPtr.Size != 8) return "not a 64-bit process";
        IntPtr display = CurrentDisplay();
        if (display == IntPtr.Zero) return "the window's OpenGL context has no X display";
        lock (Gate)
        {
            if (display == _display) return null;
            try
            {
                _pressConverter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)
                    XESetWireToEvent(display, ButtonPress, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)&OnPress);
                _releaseConverter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)
                    XESetWireToEvent(display, ButtonRelease, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)&OnRelease);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "the X11 library (libX11.so.6) is not there";
            }
            _display = display;
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnPress(IntPtr display, IntPtr xevent, IntPtr wire) =>
        Convert(_pressConverter, display, xevent, wire, down: true);

    [UnmanagedCallersOnly]
    private static int OnRelease(IntPtr display, IntPtr xevent, IntPtr wire) =>
        Convert(_releaseConverter, display, xevent, wire, down: false);

    // Called by Xlib with the connection locked: no Xlib calls in here.
    private static int Convert(delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> converter, IntPtr display,
        IntPtr xevent, IntPtr wire, bool down)
    {
        int kept = converter(display, xevent, wire);
        if (kept == 0 || display != _display) return kept;
        byte* e = (byte*)xevent;
        if (Unsafe.ReadUnaligned<uint>(e + OffsetButton) != LeftButton) return kept;
        var at = new Vector2(Unsafe.ReadUnaligned<int>(e + OffsetX), Unsafe.ReadUnaligned<int>(e + OffsetY));
        ButtonLatch.Record(down, at);
        return kept;
    }

    // The window library makes its OpenGL context through GLX on the connection it reads its events from.
    internal static IntPtr CurrentDisplay()
    {
        foreach (var name in (string[])["libGLX.so.0", "libGL.so.1"])
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var export)) continue;
            IntPtr display = ((delegate* unmanaged<IntPtr>)export)();
            if (display != IntPtr.Zero) return display;
        }
        return IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr converter);
}
