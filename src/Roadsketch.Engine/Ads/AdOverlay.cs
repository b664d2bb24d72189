using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Where a full-screen advert's parts sit in window pixels: the card in the middle of a dimmed screen, the round
/// close button at its top-right corner and the clip's progress bar along its foot. The pointer is tested against
/// the same rectangles the painter draws.
/// </summary>
public readonly record struct AdOverlay(Vector2 CardMin, Vector2 CardMax, Vector2 CloseCenter, float CloseRadius,
    Vector2 BarMin, Vector2 BarMax, float Scale)
{
    public static AdOverlay For(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float s = Math.Min(w / 1280f, h / 720f);
        var size = new Vector2(860f, 540f) * s;
        var min = (new Vector2(w, h) - size) * 0.5f;
        var max = min + size;
        float r = 26f * s;
        return new AdOverlay(min, max, new Vector2(max.X - 40f * s, min.Y + 40f * s), r,
            new Vector2(min.X + 48f * s, max.Y - 46f * s), new Vector2(max.X - 48f * s, max.Y - 30f * s), s);
    }

    /// <summary>The close button takes the pointer a little beyond its drawn edge.</summary>
    public bool CloseContains(Vector2 screen) => Vector2.Distance(screen, CloseCenter) <= CloseRadius * 1.4f;
}
