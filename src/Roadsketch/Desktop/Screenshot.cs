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
    /// It replaces a file (or nothing) whole, through a temporary file of this process's own and a rename: nothing
    /// opens what lies at the path (a pipe there is refused, never waited on), and two runs given the same path never
    /// write into one file.
    /// </summary>
    public static void Save(Image image, string path)
    {
        try
        {
            byte[] png = Encode(image) ?? throw new HostException($"cannot write the screenshot '{path}': the PNG could not be made");
            try
            {
                string full = Path.GetFullPath(path);
                if (Roadsketch.Engine.RegularFile.NotRegular(full) is { } kind) throw new IOException($"it is {kind}, not a file");
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                Roadsketch.Engine.AtomicFile.Write(full, png, shared: true);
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
