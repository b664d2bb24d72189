using System.Numerics;
using System.Runtime.InteropServices;
using Roadsketch.Desktop;

namespace Roadsketch.Tests;

// The macOS latch of quick clicks. Which events it takes runs everywhere; the Objective-C side (the block AppKit
// calls, the messages it sends to a real NSEvent) only on macOS. That AppKit calls the monitor before the window
// library sees the event is AppKit's documented order, not tested here.
[Collection("ButtonLatch")]
public unsafe class CocoaEventMonitorTests
{
    private const int Height = 600;

    public static TheoryData<ulong, double, double, bool, bool, bool?, float> Edges => new()
    {
        // type, x, y (from the bottom), pressed before, pressed after, taken as (null: not taken), at y from the top
        { CocoaEventMonitor.LeftMouseDown, 100, 450, false, true, true, 150 },
        { CocoaEventMonitor.LeftMouseUp, 100, 450, true, false, false, 150 },
        // The top-left pixel is inside.
        { CocoaEventMonitor.LeftMouseDown, 0, 600, false, true, true, 0 },
        // A release dragged out of the window still ends the press.
        { CocoaEventMonitor.LeftMouseUp, -20, 700, true, false, false, -100 },
        // A press on the title bar (above the drawing area) is the window's, and so is its release.
        { CocoaEventMonitor.LeftMouseDown, 100, 610, false, false, null, 0 },
        { CocoaEventMonitor.LeftMouseUp, 100, 610, false, false, null, 0 },
        { 3 /* right button down */, 100, 450, false, false, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_left_button_event_is_taken_where_the_window_library_would_see_it(ulong type, double x, double y,
        bool before, bool after, bool? taken, float top)
    {
        bool pressed = before;
        bool took = CocoaEventMonitor.TryEdge(type, new CocoaEventMonitor.Point { X = x, Y = y }, Height, ref pressed,
            out bool down, out var at);
        Assert.Equal(taken is not null, took);
        Assert.Equal(after, pressed);
        if (taken is { } isDown) Assert.Equal((isDown, new Vector2((float)x, top)), (down, at));
    }

    [MacOSFact]
    public void On_macOS_the_block_takes_a_real_event_and_hands_it_on()
    {
        NativeLibrary.Load("/System/Library/Frameworks/AppKit.framework/AppKit");
        var block = CocoaEventMonitor.Handler();
        Assert.True(block != null, "no block: the Objective-C runtime was not found");
        CocoaEventMonitor.ContentHeight = () => Height;
        ButtonLatch.Clear();
        var invoke = (delegate* unmanaged<CocoaEventMonitor.BlockLiteral*, nint, nint>)block->Invoke;
        foreach (var type in (ulong[])[CocoaEventMonitor.LeftMouseDown, CocoaEventMonitor.LeftMouseUp])
        {
            nint e = MouseEvent(type, 100, 450);
            Assert.Equal(e, invoke(block, e));
        }
        Assert.True(ButtonLatch.TryTake(out bool down, out var at) && down && at == new Vector2(100, 150));
        Assert.True(ButtonLatch.TryTake(out down, out at) && !down && at == new Vector2(100, 150));
    }

    // +[NSEvent mouseEventWithType:location:modifierFlags:timestamp:windowNumber:context:eventNumber:clickCount:pressure:]
    private static nint MouseEvent(ulong type, double x, double y)
    {
        var send = (delegate* unmanaged<nint, nint, ulong, CocoaEventMonitor.Point, ulong, double, nint, nint, nint, nint, float, nint>)
            NativeLibrary.GetExport(NativeLibrary.Load("/usr/lib/libobjc.A.dylib"), "objc_msgSend");
        nint e = send(objc_getClass("NSEvent"),
            sel_registerName("mouseEventWithType:location:modifierFlags:timestamp:windowNumber:context:eventNumber:clickCount:pressure:"),
            type, new CocoaEventMonitor.Point { X = x, Y = y }, 0, 0, 0, 0, 0, 1, 1f);
        Assert.NotEqual(0, e);
        return e;
    }

    [DllImport("/usr/lib/libobjc.A.dylib")]
    private static extern nint objc_getClass(string name);

    [DllImport("/usr/lib/libobjc.A.dylib")]
    private static extern nint sel_registerName(string name);
}

/// <summary>A test that needs macOS itself; skipped elsewhere.</summary>
public sealed class MacOSFactAttribute : FactAttribute
{
    public MacOSFactAttribute()
    {
        if (!OperatingSystem.IsMacOS()) Skip = "needs macOS (AppKit and the Objective-C runtime)";
    }
}
