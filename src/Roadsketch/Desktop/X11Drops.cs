using System.Runtime.InteropServices;

namespace Roadsketch.Desktop;

/// <summary>
/// X11's hook of <see cref="DroppedFiles"/>: files dropped on the window, read from the X server's drag-and-drop
/// exchange before the window library sees them (its copy of a path longer than 4,096 bytes, a deep folder or a
/// long name in many escapes, would kill the game). When the list of files arrives (the SelectionNotify of
/// XdndSelection on the window's connection), it is read here first, through a connection of our own, and replaced
/// on the server by a list that names no file: the window library still finishes the exchange with the file
/// manager, but copies nothing. Linux with X11 only.
/// </summary>
internal static unsafe class X11Drops
{
    private const int SelectionNotify = 31;

    // Offsets in XSelectionEvent on 64-bit systems: type, serial, send_event, display, then requestor, selection,
    // target, property.
    private const int OffsetRequestor = 32;
    private const int OffsetProperty = 56;

    /// <summary>The longest list read: some ten thousand long paths. A longer one is refused whole.</summary>
    public const int MaxListBytes = 1 << 20;

    // What the window library is left to read: a comment line, so it finds the list well formed and empty.
    private static readonly byte[] NoFiles = "#\r\n"u8.ToArray();

    private static readonly object Gate = new();
    private static IntPtr _display;
    private static IntPtr _reader;
    private static nuint _selection;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _converter;

    /// <summary>
    /// Takes the drops of the current OpenGL context's X connection (call on the window's thread once the window
    /// is open). Null when installed (or already installed on this connection), else why not.
    /// </summary>
    public static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "not an X11 system";
        if (IntPtr.Size != 8) return "not a 64-bit process";
        IntPtr display = X11ButtonEvents.CurrentDisplay();
        if (display == IntPtr.Zero) return "the window's OpenGL context has no X display";
        lock (Gate)
        {
            if (display == _display) return null;
            try
            {
                if (_reader == IntPtr.Zero) _reader = XOpenDisplay(XDisplayString(display));
                if (_reader == IntPtr.Zero) return "a second connection to the X server could not be opened";
                _selection = XInternAtom(_reader, "XdndSelection", false);
                _converter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)
                    XESetWireToEvent(display, SelectionNotify, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)&OnSelection);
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
    private static int OnSelection(IntPtr display, IntPtr xevent, IntPtr wire)
    {
        int kept = _converter(display, xevent, wire);
        if (kept == 0 || display != _display) return kept;
        byte* e = (byte*)xevent;
        if (*(nuint*)(e + OffsetProperty) != _selection) return kept;
        try
        {
            DroppedFiles.Add(Read(*(nuint*)(e + OffsetRequestor), _selection));
        }
        catch (Exception)
        {
            // Nothing may leave a callback from Xlib; the drop is lost, never the game.
        }
        return kept;
    }

    // The window's connection is locked while its events are converted, so the list is read and replaced through
    // our own; the round trips finish before the window library asks the server for the list.
    private static DroppedFiles.Drop Read(nuint window, nuint property)
    {
        int status = XGetWindowProperty(_reader, window, property, 0, MaxListBytes / 4, false, 0,
            out nuint type, out int format, out nuint items, out nuint after, out IntPtr data);
        try
        {
            if (status != 0 || type == 0) return new DroppedFiles.Drop([], "the list of files could not be read");
            // Whatever it held, the window library reads only this.
            XChangeProperty(_reader, window, property, type, 8, 0, NoFiles, NoFiles.Length);
            XSync(_reader, false);
            if (format != 8 || data == IntPtr.Zero) return new DroppedFiles.Drop([], "the list of files is not text");
            if (after > 0) return new DroppedFiles.Drop([], $"the list of files is longer than {MaxListBytes >> 20} MiB");
            var list = new ReadOnlySpan<byte>((void*)data, (int)items);
            return new DroppedFiles.Drop(UriList.Paths(list, Roadsketch.Engine.InputState.MaxDropped), null);
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr converter);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDisplayString(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        bool delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter,
        out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format,
        int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
