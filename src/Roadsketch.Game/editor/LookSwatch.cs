using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>A list row's look: its sky over its ground in the look's colours; nothing shown for a row without one.
/// MY LEVELS and the ONLINE page show their rows' looks so.</summary>
internal static class LookSwatch
{
    public static void Paint(Image[]? skies, Image[]? grounds, int row, LevelLook? look)
    {
        if (skies is not null && row < skies.Length)
        {
            skies[row].Color = look is null ? Color.Transparent : Hex(look.SkyTop);
            skies[row].Color2 = look is null ? Color.Transparent : Hex(look.SkyBottom);
        }
        if (grounds is not null && row < grounds.Length)
        {
            grounds[row].Color = look is null ? Color.Transparent : Hex(look.GroundEdge);
            grounds[row].Color2 = look is null ? Color.Transparent : Hex(look.GroundDeep);
        }
    }

    private static Color Hex(string text) => Color.TryParse(text, out var c) ? c : Color.White;
}
