using System.Numerics;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// What the window shows once the game cannot go on (its physics broke down): the game's frames stop, nothing
/// more is saved, and this screen says why until the player presses Escape or Enter or closes the window.
/// </summary>
internal static class ErrorScreen
{
    public const string Title = "THE GAME HAD TO STOP";
    public const string SafeLine = "YOUR SAVED PROGRESS IS SAFE: NOTHING WAS SAVED AFTER THIS";
    public const string LeaveLine = "PRESS ESCAPE OR CLOSE THE WINDOW";

    private static readonly Color Backdrop = new(16, 26, 44, 255);
    private static readonly Color Warning = new(255, 107, 94, 255);
    private static readonly Color Body = new(201, 211, 224, 255);
    private static readonly Color Hint = new(143, 160, 184, 255);

    /// <summary>Whether the player pressed Escape or Enter since the last frame, also a tap let go within it.</summary>
    public static bool LeavePressed()
    {
        bool leave = false;
        // The queue of presses keeps a quick tap that the key's state no longer shows; it ends with 0.
        for (int i = 0; i < 64; i++)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            leave |= key is KeyboardKey.Escape or KeyboardKey.Enter or KeyboardKey.KpEnter;
        }
        return leave;
    }

    /// <summary>Draws the screen with <paramref name="reason"/> (the one line the game also writes to standard error).</summary>
    public static void Draw(UiFont font, string reason)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float scale = MathF.Min(width / (float)GameWindow.Width, height / (float)GameWindow.Height);
        Raylib.ClearBackground(Backdrop);
        float y = height * 0.3f;
        Line(font, Title, 56f * scale, Warning, width, ref y);
        y += 24f * scale;
        foreach (var line in Wrap(font, reason, 26f * scale, width * 0.8f)) Line(font, line, 26f * scale, Body, width, ref y);
        y += 24f * scale;
        Line(font, SafeLine, 26f * scale, Body, width, ref y);
        y += 40f * scale;
        Line(font, LeaveLine, 24f * scale, Hint, width, ref y);
    }

    private static void Line(UiFont font, string text, float size, Color color, int width, ref float y)
    {
        float w = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing(size)).X;
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round((width - w) / 2f), MathF.Round(y)), size,
            font.Spacing(size), color);
        y += size * 1.3f;
    }

    // Word by word, as many as fit the width on each line.
    private static List<string> Wrap(UiFont font, string text, float size, float width)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureTextEx(font.Font, tried, size, font.Spacing(size)).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
