using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// The macOS hook of <see cref="ButtonLatch"/>: a local event monitor of AppKit (NSEvent's
/// addLocalMonitorForEventsMatchingMask:handler:) sees each press and release of the left button as the window
/// library hands the event to the application (sendEvent:), before the window gets it. The handler is an Objective-C
/// block made here by hand: a global block (it captures nothing), kept for the life of the process.
/// </summary>
internal static unsafe class CocoaEventMonitor
{
    internal const ulong LeftMouseDown = 1;
    internal const ulong LeftMouseUp = 2;
    private const ulong LeftMouseMask = (1UL << 1) | (1UL << 2);
    private const int BlockIsGlobal = 1 << 28;
    private const string ObjectiveC = "/usr/lib/libobjc.A.dylib";

    [StructLayout(LayoutKind.Sequential)]
    internal struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    /// <summary>The layout of an Objective-C block (the Blocks ABI): what AppKit calls is <see cref="Invoke"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct BlockLiteral
    {
        public nint Isa;
        public int Flags;
        public int Reserved;
        public nint Invoke;
        public BlockDescriptor* Descriptor;
    }

    /// <summary>A point of AppKit's (NSPoint), from the window's bottom-left corner, in points.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Point
    {
        public double X;
        public double Y;
    }

    /// <summary>The height of the window's drawing area in the window library's units (points); a test's own.</summary>
    internal static Func<int> ContentHeight = Raylib.GetScreenHeight;

    private static nint _window;
    private static bool _pressed;
    private static BlockLiteral* _handler;
    private static nint _send, _type, _eventWindow, _location;

    /// <summary>Adds the monitor for the open window (once). Null when installed, else why not.</summary>
    public static string? TryInstall()
    {
        if (!OperatingSystem.IsMacOS()) return "not a macOS system";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "the window has no handle";
        if (window == _window) return null;
        var handler = Handler();
        if (handler == null) return "the Objective-C runtime is not there";
        nint events = objc_getClass("NSEvent");
        if (events == 0) return "AppKit is not loaded";
        var add = (delegate* unmanaged<nint, nint, ulong, nint, nint>)_send;
        nint monitor = add(events, sel_registerName("addLocalMonitorForEventsMatchingMask:handler:"), LeftMouseMask, (nint)handler);
        // AppKit keeps the monitor until it is removed, which it never is: the window lives as long as the game.
        if (monitor == 0) return "AppKit gave no event monitor";
        _window = window;
        return null;
    }

    /// <summary>The block AppKit calls with each left-button event (made once); null without the Objective-C runtime.</summary>
    internal static BlockLiteral* Handler()
    {
        if (_handler is not null) return _handler;
        if (!NativeLibrary.TryLoad(ObjectiveC, out var runtime)
            || !NativeLibrary.TryGetExport(runtime, "objc_msgSend", out _send)
            || !NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out var system)
            || !NativeLibrary.TryGetExport(system, "_NSConcreteGlobalBlock", out var globalBlock))
            return null;
        _type = sel_registerName("type");
        _eventWindow = sel_registerName("window");
        _location = sel_registerName("locationInWindow");
        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        descriptor->Size = (nuint)sizeof(BlockLiteral);
        var block = (BlockLiteral*)NativeMemory.AllocZeroed((nuint)sizeof(BlockLiteral));
        block->Isa = globalBlock;
        block->Flags = BlockIsGlobal;
        block->Invoke = (nint)(delegate* unmanaged<BlockLiteral*, nint, nint>)&OnEvent;
        block->Descriptor = descriptor;
        _handler = block;
        return block;
    }

    // Called by AppKit on the window's thread with an NSEvent; the event goes on to the window as it came.
    [UnmanagedCallersOnly]
    private static nint OnEvent(BlockLiteral* block, nint e)
    {
        var messageWord = (delegate* unmanaged<nint, nint, nint>)_send;
        if (_window != 0 && messageWord(e, _eventWindow) != _window) return e;
        ulong type = (ulong)messageWord(e, _type);
        var at = ((delegate* unmanaged<nint, nint, Point>)_send)(e, _location);
        if (TryEdge(type, at, ContentHeight(), ref _pressed, out bool down, out var point)) ButtonLatch.Record(down, point);
        return e;
    }

    /// <summary>
    /// A left-button event as the latch takes it: the point turned to window pixels from the top-left corner (as the
    /// window library reports the pointer), a press only inside the drawing area (not on the title bar, which the
    /// window keeps to itself), a release only after such a press.
    /// </summary>
    internal static bool TryEdge(ulong type, Point location, int contentHeight, ref bool pressed, out bool down, out Vector2 at)
    {
        at = new Vector2((float)location.X, (float)(contentHeight - location.Y));
        down = type == LeftMouseDown;
        if (down)
        {
            if (at.Y < 0 || at.X < 0) return false;
            pressed = true;
            return true;
        }
        if (type != LeftMouseUp || !pressed) return false;
        pressed = false;
        return true;
    }

    [DllImport(ObjectiveC)]
    private static extern nint objc_getClass(string name);

    [DllImport(ObjectiveC)]
    private static extern nint sel_registerName(string name);
}
