/*
 * Lays out a plate in design pixels and scales it to the current window on each call, keeping no
 * state between frames. Draw only reads the flight, whose time is moved on elsewhere, and must run
 * between BeginDrawing and EndDrawing, after the world, or the world would cover it.
 */
using System.Numerics;
using Raylib_cs;
using Roadsketch.Game;

namespace Roadsketch.Desktop;

/// <summary>What a fly-over says over the world it shows: where the view is going, how to skip it, and how far
/// through it is, on a plate at the bottom of the window.</summary>
internal static class FlyOverPainter
{
    public const string Title = "THE WAY TO THE FLAG";
    public const string SkipLine = "ANY KEY OR CLICK SKIPS";

    private static readonly Color Plate = new(31, 42, 60, 230);
    private static readonly Color Edge = new(255, 210, 63, 255);
    private static readonly Color Bar = new(126, 224, 129, 255);

    public static void Draw(UiFont font, FlyOver flight)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The smaller ratio keeps the plate's proportions and fits it both ways: a 1920x720 window
        // gives min(1.5, 1) = 1.
        float scale = MathF.Min(width / (float)GameWindow.Width, height / (float)GameWindow.Height);
        var size = new Vector2(560f, 118f) * scale;
        // At 1280x720 the corner is (360, 566), leaving 36 pixels below the plate.
        var corner = new Vector2((width - size.X) / 2f, height - size.Y - 36f * scale);
        var plate = new Rectangle(corner, size);
        Raylib.DrawRectangleRounded(plate, 0.3f, 12, Plate);
        Raylib.DrawRectangleRoundedLinesEx(plate, 0.3f, 12, 3f * scale, Edge);
        Centred(font, Title, 36f * scale, Edge, width, corner.Y + 18f * scale);
        Centred(font, SkipLine, 22f * scale, Color.White, width, corner.Y + 62f * scale);
        // A flight with no length counts as complete, which avoids dividing by zero; the clamp
        // keeps the bar inside its track.
        float through = flight.TotalSeconds > 0f ? Math.Clamp(flight.Elapsed / flight.TotalSeconds, 0f, 1f) : 1f;
        var track = new Rectangle(corner.X + 40f * scale, corner.Y + size.Y - 20f * scale, size.X - 80f * scale, 6f * scale);
        Raylib.DrawRectangleRec(track, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleRec(track with { Width = track.Width * through }, Bar);
    }

    private static void Centred(UiFont font, string text, float size, Color color, int width, float y)
    {
        // Measure with the size and spacing used to draw, or the text sits off centre.
        float w = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing(size)).X;
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round((width - w) / 2f), MathF.Round(y)), size,
            font.Spacing(size), color);
    }
}
