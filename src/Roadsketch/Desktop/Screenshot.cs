using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>Captures the window's frame and writes it as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Reads the frame being drawn, before EndDrawing swaps it away: after the swap the back buffer's content
    /// is undefined on some drivers. Call between the renderer's Draw and EndDrawing.
    /// </summary>
    public static Image Capture()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/> (made absolute, its folder created) and frees it.</summary>
    public static void Save(Image image, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostException($"cannot write the screenshot '{path}': {e.Message}");
            }
            if (!Raylib.ExportImage(image, full)) throw new HostException($"cannot write the screenshot '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
