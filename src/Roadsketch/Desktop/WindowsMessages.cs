using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// The Windows hook of <see cref="ButtonLatch"/>: the window's procedure is subclassed, so each press and release of
/// the left button is noted as the system hands its message to the window, before the window library turns it into
/// its button state. The same procedure also tells the window library the window's true size when the system gave
/// the window another than the one asked for (a window taller than the work area is clamped to it as it is made,
/// before the library listens for sizes, and the library would go on drawing at the asked size, cut off at the top).
/// Once <see cref="TakeDrops"/> is called, files dropped on the window are read here, of any length the system
/// holds, and handed to <see cref="DroppedFiles"/>; the library never sees the drop (its copy of a path longer than
/// 4,096 bytes, which a long-path system can hand over, would kill the game).
/// </summary>
internal static unsafe class WindowsMessages
{
    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint WmSize = 0x0005;
    private const uint WmLeftButtonDown = 0x0201;
    private const uint WmLeftButtonUp = 0x0202;
    private const uint WmLeftButtonDoubleClick = 0x0203;
    private const uint WmDropFiles = 0x0233;
    private const uint AllFiles = 0xFFFFFFFF;

    /// <summary>The longest path the system has (32,767 UTF-16 units); a longer one is left out of its drop.</summary>
    public const int MaxPathChars = 32767;
    private const nuint SizeRestored = 0;
    private const nuint SizeMaximized = 2;

    private static nint _window;
    private static nint _previous;
    private static volatile bool _takesDrops;

    /// <summary>Subclasses the open window's procedure (once per window). Null when installed, else why not.</summary>
    public static string? TryInstall()
    {
        if (!OperatingSystem.IsWindows()) return "not a Windows system";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "the window has no handle";
        if (window == _window) return null;
        nint previous = SetWindowLongPtrW(window, WindowProcedureIndex,
            (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&Procedure);
        if (previous == 0) return $"the window's procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
        _previous = previous;
        _window = window;
        return null;
    }

    /// <summary>From now on the window's drops are read here (<see cref="DroppedFiles"/>). Null when they are, else
    /// why not.</summary>
    public static string? TakeDrops()
    {
        if (TryInstall() is { } why) return why;
        _takesDrops = true;
        return null;
    }

    /// <summary>
    /// The size of the window's drawing area as the system has it, in pixels (zero while minimised, or where there
    /// is no hooked window).
    /// </summary>
    public static (int Width, int Height) ClientSize()
    {
        if (_window == 0 || !GetClientRect(_window, out var area)) return (0, 0);
        return (area.Right - area.Left, area.Bottom - area.Top);
    }

    /// <summary>
    /// Makes the window library take the window's true size (<see cref="ClientSize"/>) when it draws at another: the
    /// system's own size message is played to the library's procedure, first one pixel off (the library ignores a
    /// size it believes the window already has) and then the true size, so that its viewport, projection and screen
    /// size all follow. Returns whether the size had to be told.
    /// </summary>
    public static bool FollowClientSize()
    {
        var (width, height) = ClientSize();
        if (width <= 0 || height <= 0) return false;
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return false;
        nuint kind = IsZoomed(_window) ? SizeMaximized : SizeRestored;
        CallWindowProcW(_previous, _window, WmSize, kind, SizeParameter(width, height + 1));
        CallWindowProcW(_previous, _window, WmSize, kind, SizeParameter(width, height));
        return true;
    }

    /// <summary>A mouse message's position: x in the low word, y in the high word, each signed (a press held
    /// while the pointer leaves the window reports positions left of or above it).</summary>
    internal static Vector2 MessagePoint(nint parameter) =>
        new((short)(parameter & 0xFFFF), (short)((parameter >> 16) & 0xFFFF));

    /// <summary>A size message's parameter: the width in the low word and the height in the high word, the 32 bits
    /// widened without their sign (as the system's MAKELPARAM does).</summary>
    internal static nint SizeParameter(int width, int height) => (nint)(uint)((height & 0xFFFF) << 16 | (width & 0xFFFF));

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if (message is WmLeftButtonDown or WmLeftButtonDoubleClick) ButtonLatch.Record(true, MessagePoint(lParam));
        else if (message == WmLeftButtonUp) ButtonLatch.Record(false, MessagePoint(lParam));
        else if (message == WmDropFiles && _takesDrops)
        {
            try
            {
                DroppedFiles.Add(ReadDrop((nint)wParam));
            }
            catch (Exception)
            {
                // Nothing may leave a window procedure; the drop is lost, never the game.
            }
            finally
            {
                DragFinish((nint)wParam);
            }
            return 0;
        }
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    // Each file's length is asked first and its name read into a buffer of that size: nothing is cut or overrun.
    private static DroppedFiles.Drop ReadDrop(nint drop)
    {
        uint count = DragQueryFileW(drop, AllFiles, null, 0);
        var paths = new List<string>();
        int tooLong = 0;
        for (uint i = 0; i < count && paths.Count < Roadsketch.Engine.InputState.MaxDropped; i++)
        {
            uint length = DragQueryFileW(drop, i, null, 0);
            if (length == 0) continue;
            if (length > MaxPathChars)
            {
                tooLong++;
                continue;
            }
            var name = new char[length + 1];
            fixed (char* buffer = name)
                length = DragQueryFileW(drop, i, buffer, length + 1);
            if (length > 0) paths.Add(new string(name, 0, (int)Math.Min(length, (uint)name.Length - 1)));
        }
        return new DroppedFiles.Drop(paths, TooLong(tooLong));
    }

    /// <summary>The line for the files of a drop left out for a path longer than any the system has, or null.</summary>
    internal static string? TooLong(int files) => files switch
    {
        0 => null,
        1 => $"a path longer than {MaxPathChars} characters",
        _ => $"{files} paths longer than {MaxPathChars} characters",
    };

    [DllImport("shell32.dll")]
    private static extern uint DragQueryFileW(nint drop, uint index, char* file, uint size);

    [DllImport("shell32.dll")]
    private static extern void DragFinish(nint drop);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint procedure, nint window, uint message, nuint wParam, nint lParam);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetClientRect(nint window, out Rect area);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool IsZoomed(nint window);
}
