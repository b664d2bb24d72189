using Raylib_cs;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>
/// F12 in the window: the frame is written as the next free "screenshots/roadsketch-NNNN.png" in the data
/// directory, and the log says where ("frame F screenshot: PATH") or why not. The game never stops over it.
/// </summary>
internal static class ScreenshotKey
{
    public const string Folder = "screenshots";
    private const int MaxNumber = 9999;

    public static void Save(Raylib_cs.Image image, Runtime runtime)
    {
        string? path;
        try
        {
            string folder = Path.Combine(DataDirectory.Current, Folder);
            path = NextFree(folder);
            if (path is null) runtime.Log.Line($"screenshot not written: {folder} holds {MaxNumber} already");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            path = null;
            runtime.Log.Line($"screenshot not written: {e.Message}");
        }
        if (path is null)
        {
            Raylib.UnloadImage(image);
            return;
        }
        try
        {
            // Frees the image.
            Screenshot.Save(image, path);
            runtime.Log.Line($"frame {runtime.Time.FrameCount} screenshot: {path}");
        }
        catch (HostException e)
        {
            runtime.Log.Line($"screenshot not written: {e.Message}");
        }
    }

    private static string? NextFree(string folder)
    {
        for (int n = 1; n <= MaxNumber; n++)
        {
            string path = Path.Combine(folder, $"roadsketch-{n:D4}.png");
            if (!Path.Exists(path)) return path;
        }
        return null;
    }
}
