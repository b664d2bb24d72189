using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// The window's icon: roadsketch.png beside the program (drawn by the tools' icon verb; Linux desktops take the same
/// file through roadsketch.desktop). A missing or unreadable icon leaves the window library's own and a log line.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "roadsketch.png";
    private const long MaxBytes = 1 << 20;

    public static void Apply(DebugLog log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        byte[] png;
        try
        {
            png = RegularFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileRefusedException)
        {
            log.Line($"no window icon: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image) || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            log.Line($"no window icon: {path} is not an RGBA PNG");
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
            return;
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
