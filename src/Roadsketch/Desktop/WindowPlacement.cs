using System.Globalization;
using System.Text;
using Roadsketch.Engine;

namespace Roadsketch.Desktop;

/// <summary>A rectangle of the desktop in screen pixels (a monitor, its work area, a window's inside).</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>How many pixels of this rectangle lie inside <paramref name="other"/> across and down.</summary>
    public (int Across, int Down) Overlap(ScreenRect other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}

/// <summary>
/// Where the window is and how big, on which display, and whether full screen: remembered in "window.txt" in the
/// data folder (a few lines "key=value", the game's own settings file beside the save files) when the window
/// closes, and given back at the next start. A first start, or a file that cannot be read, fits the window to the
/// work area of the first display (the largest 16:9 in nine tenths of it, centred); a remembered window that would
/// come up off every display (one unplugged, a resolution lowered) is brought back onto its display, or the first.
/// </summary>
internal readonly record struct WindowPlacement(ScreenRect Window, int Monitor, bool FullScreen)
{
    public const string FileName = "window.txt";

    /// <summary>The smallest window the game lets itself have (half its design size).</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>Bounds on what the file may say: a window larger or further away than this is not one.</summary>
    public const int MaxSide = 16384, MaxOffset = 100_000, MaxMonitor = 63;

    /// <summary>How much of a remembered window must lie on a display to be reachable: a title bar's worth.</summary>
    public const int Reachable = 48;

    private const long MaxFileBytes = 4096;

    /// <summary>The window for a first start on the display with work area <paramref name="work"/>.</summary>
    public static WindowPlacement Fitted(ScreenRect work, int monitor)
    {
        int width = Math.Max(MinWidth, work.Width * 9 / 10), height = Math.Max(MinHeight, work.Height * 9 / 10);
        if (width * 9 > height * 16) width = height * 16 / 9;
        else height = width * 9 / 16;
        return new WindowPlacement(Centred(work, width & ~1, height & ~1), monitor, false);
    }

    /// <summary>
    /// The window to open: <paramref name="saved"/> where it was if a title bar's worth of it lies on one of the
    /// displays' work areas <paramref name="work"/>; else the same size (shrunk to fit) centred on its display, or
    /// on the first; with nothing saved, <see cref="Fitted"/> on the first display.
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? saved, IReadOnlyList<ScreenRect> work)
    {
        if (work.Count == 0) return saved ?? new WindowPlacement(new ScreenRect(0, 0, 1280, 720), 0, false);
        if (saved is not { } s) return Fitted(work[0], 0);
        foreach (var area in work)
        {
            var (across, down) = new ScreenRect(s.Window.X, s.Window.Y, s.Window.Width, Math.Min(s.Window.Height, Reachable))
                .Overlap(area);
            if (across >= Reachable && down >= Math.Min(Reachable, s.Window.Height)) return s;
        }
        int monitor = s.Monitor < work.Count ? s.Monitor : 0;
        var home = work[monitor];
        int width = Math.Clamp(s.Window.Width, MinWidth, Math.Max(MinWidth, home.Width));
        int height = Math.Clamp(s.Window.Height, MinHeight, Math.Max(MinHeight, home.Height));
        return new WindowPlacement(Centred(home, width, height), monitor, s.FullScreen);
    }

    private static ScreenRect Centred(ScreenRect area, int width, int height) =>
        new(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height);

    public string ToText()
    {
        var text = new StringBuilder("# The game's window when it last closed (the game writes this file)\n");
        text.Append(CultureInfo.InvariantCulture, $"x={Window.X}\ny={Window.Y}\nwidth={Window.Width}\nheight={Window.Height}\n");
        text.Append(CultureInfo.InvariantCulture, $"display={Monitor}\nfullscreen={(FullScreen ? "yes" : "no")}\n");
        return text.ToString();
    }

    /// <summary>The placement the text says, or null if any line is missing, unknown or out of bounds: a
    /// half-understood file is no memory to go by.</summary>
    public static WindowPlacement? Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || !values.TryAdd(line[..eq].Trim(), line[(eq + 1)..].Trim())) return null;
        }
        if (values.Count != 6) return null;
        if (Number("x", -MaxOffset, MaxOffset) is not { } x || Number("y", -MaxOffset, MaxOffset) is not { } y ||
            Number("width", MinWidth, MaxSide) is not { } width || Number("height", MinHeight, MaxSide) is not { } height ||
            Number("display", 0, MaxMonitor) is not { } monitor || !values.TryGetValue("fullscreen", out var full) ||
            full is not ("yes" or "no"))
            return null;
        return new WindowPlacement(new ScreenRect(x, y, width, height), monitor, full == "yes");

        int? Number(string key, int min, int max) =>
            values.TryGetValue(key, out var v) &&
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n
                : null;
    }

    /// <summary>The placement remembered in the data folder, or null (none, or one not to trust: the log says why).</summary>
    public static WindowPlacement? Load(Action<string> log)
    {
        string path = DataDirectory.PathOf(FileName);
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            if (Parse(RegularFile.ReadAllText(path, MaxFileBytes)) is { } placement) return placement;
            log($"{FileName}: not a window the game wrote; the window is fitted to the display");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName}: not read ({e.Message}); the window is fitted to the display");
        }
        return null;
    }

    /// <summary>Writes the placement whole or not at all; a failure is one log line.</summary>
    public void Save(Action<string> log)
    {
        try
        {
            DataDirectory.EnsureCreated();
            AtomicFile.Write(DataDirectory.PathOf(FileName), Encoding.UTF8.GetBytes(ToText()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName}: not written ({e.Message})");
        }
    }
}
