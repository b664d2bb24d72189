using System.Runtime.InteropServices;
using System.Text;

namespace Roadsketch.Tests.Support;

/// <summary>
/// A file manager's side of a drag and drop, as an X client of its own on the test's display: it offers a
/// text/uri-list, drags it over a window (XdndEnter, XdndPosition), drops it (XdndDrop), hands the list over
/// whenever the window asks for it (SelectionRequest, SelectionNotify: GLFW asks after the drop, Wine as the drag
/// enters) and waits for the window to say it is done (XdndFinished). Every wait is bounded.
/// </summary>
public sealed class XdndSource : IDisposable
{
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int ClientMessage = 33;
    private const int EventBytes = 192;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly IntPtr _x;
    private readonly nuint _window;
    private readonly nuint _selection, _enter, _position, _status, _drop, _finished, _copy, _uriList;
    private byte[] _list = [];

    public XdndSource(string display)
    {
        _x = XOpenDisplay(display);
        if (_x == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        _window = XCreateSimpleWindow(_x, XDefaultRootWindow(_x), 0, 0, 1, 1, 0, 0, 0);
        _selection = Atom("XdndSelection");
        _enter = Atom("XdndEnter");
        _position = Atom("XdndPosition");
        _status = Atom("XdndStatus");
        _drop = Atom("XdndDrop");
        _finished = Atom("XdndFinished");
        _copy = Atom("XdndActionCopy");
        _uriList = Atom("text/uri-list");
    }

    /// <summary>The file URI of <paramref name="path"/> as a file manager writes it: every byte outside the
    /// unreserved set percent-encoded.</summary>
    public static string UriOf(string path)
    {
        var text = new StringBuilder("file://");
        foreach (byte b in Encoding.UTF8.GetBytes(path))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'/' or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~')
                text.Append((char)b);
            else text.Append('%').Append(b.ToString("X2"));
        }
        return text.ToString();
    }

    /// <summary>
    /// Drags <paramref name="uris"/> (one a line) onto <paramref name="target"/> at root position
    /// (<paramref name="x"/>, <paramref name="y"/>) and drops them. Returns whether the window took the drop, by its
    /// XdndFinished; throws when a step of the exchange never comes.
    /// </summary>
    public bool Drop(nuint target, int x, int y, IEnumerable<string> uris)
    {
        _list = Encoding.ASCII.GetBytes(string.Concat(uris.Select(u => u + "\r\n")));
        XSetSelectionOwner(_x, _selection, _window, 0);
        Send(target, _enter, _window, 5 << 24, _uriList, 0, 0);
        Send(target, _position, _window, 0, ((nuint)x << 16) | (nuint)y, 0, _copy);
        var status = WaitFor(ClientMessage, e => Read(e, 40) == _status, "XdndStatus");
        if ((Read(status, 64) & 1) == 0) throw new InvalidOperationException("the window did not accept the list of files");
        Send(target, _drop, _window, 0, 0, 0, 0);

        var finished = WaitFor(ClientMessage, e => Read(e, 40) == _finished, "XdndFinished");
        return (Read(finished, 64) & 1) != 0;
    }

    public void Dispose()
    {
        XDestroyWindow(_x, _window);
        XCloseDisplay(_x);
    }

    private nuint Atom(string name) => XInternAtom(_x, name, false);

    private void Send(nuint target, nuint type, nuint l0, nuint l1, nuint l2, nuint l3, nuint l4)
    {
        var e = new byte[EventBytes];
        BitConverter.TryWriteBytes(e, ClientMessage);
        Write(e, 32, target);
        Write(e, 40, type);
        BitConverter.TryWriteBytes(e.AsSpan(48), 32);
        Write(e, 56, l0);
        Write(e, 64, l1);
        Write(e, 72, l2);
        Write(e, 80, l3);
        Write(e, 88, l4);
        XSendEvent(_x, target, false, 0, e);
        XFlush(_x);
    }

    private byte[] WaitFor(int type, Func<byte[], bool> wanted, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        var e = new byte[EventBytes];
        while (DateTime.UtcNow < deadline)
        {
            if (XPending(_x) == 0)
            {
                Thread.Sleep(5);
                continue;
            }
            XNextEvent(_x, e);
            if (BitConverter.ToInt32(e, 0) == type && wanted(e)) return e;
            if (BitConverter.ToInt32(e, 0) == SelectionRequest && Read(e, 48) == _selection) HandOver(e);
        }
        throw new TimeoutException($"no {what} from the window in {Patience.TotalSeconds} s");
    }

    // The list, in the property the window named, and the SelectionNotify that says it is there.
    private void HandOver(byte[] request)
    {
        nuint requestor = Read(request, 40), wanted = Read(request, 56), property = Read(request, 64);
        XChangeProperty(_x, requestor, property, wanted, 8, 0, _list, _list.Length);
        var notify = new byte[EventBytes];
        BitConverter.TryWriteBytes(notify, SelectionNotify);
        Write(notify, 32, requestor);
        Write(notify, 40, _selection);
        Write(notify, 48, wanted);
        Write(notify, 56, property);
        Write(notify, 64, Read(request, 72));
        XSendEvent(_x, requestor, false, 0, notify);
        XFlush(_x);
    }

    private static nuint Read(byte[] e, int offset) => (nuint)BitConverter.ToUInt64(e, offset);

    private static void Write(byte[] e, int offset, nuint value) => BitConverter.TryWriteBytes(e.AsSpan(offset), (ulong)value);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height,
        uint borderWidth, nuint border, nuint background);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSetSelectionOwner(IntPtr display, nuint selection, nuint owner, nuint time);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint mask, byte[] e);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format,
        int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte[] e);
}
