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

    /// <summary>
    /// Writes <paramref name="image"/> to <paramref name="path"/> (made absolute, its folder created) and frees it.
    /// The PNG is encoded in memory and written here, so that a failure can say why (no room, no permission...).
    /// </summary>
    public static void Save(Image image, string path)
    {
        try
        {
            byte[] png = Encode(image) ?? throw new HostException($"cannot write the screenshot '{path}': the PNG could not be made");
            try
            {
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                          or NotSupportedException)
            {
                throw new HostException($"cannot write the screenshot '{path}': {e.Message}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[]? Encode(Image image)
    {
        int size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null) return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }
}
