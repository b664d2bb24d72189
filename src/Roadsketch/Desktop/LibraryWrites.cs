using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// The window library writes no file of its own. Its one writer the game meets is its own F12 capture, which would
/// put a `screenshotNNN.png` into whatever folder the game was started from; the game's F12 writes its screenshot
/// itself (<see cref="ScreenshotKey"/>, through <see cref="Screenshot"/>, which takes the picture from the library
/// in memory). Every write the library asks for is refused, so nothing it does can leave a file behind.
/// </summary>
internal static unsafe class LibraryWrites
{
    /// <summary>The line the library logs when its own capture was refused: the game leaves it out of the log.</summary>
    public const string RefusedCaptureLine = "Screenshot could not be saved";

    /// <summary>From now on, every file the library would write is refused.</summary>
    public static void Refuse() => Raylib.SetSaveFileDataCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Write(sbyte* fileName, void* data, int size) => false;
}
