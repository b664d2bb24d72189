using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Editor;

/// <summary>A list row's look on MY LEVELS and the ONLINE page: the look's sky over its ground, nothing without one,
/// and rows past the page's swatches left alone.</summary>
public class LookSwatchTests
{
    [Fact]
    public void A_row_shows_its_looks_sky_over_its_ground_and_a_row_without_a_look_shows_neither()
    {
        using var game = GameLevel.FromScene("object ground\n", buildIndex: 7);
        Image Swatch(string name) => game.Runtime.CreateObject(name, game.Runtime.Scenes.ActiveScene).AddComponent<Image>();
        Image[] skies = [Swatch("sky0"), Swatch("sky1")], grounds = [Swatch("ground0"), Swatch("ground1")];
        var look = new LevelLook("test", "TEST", "#102030", "#405060", "#708090", 0.2f, "#000000", "#111111", false,
            "#a0b0c0", "#d0e0f0");

        LookSwatch.Paint(skies, grounds, 1, look);
        Assert.Equal((new Color(0xa0, 0xb0, 0xc0), new Color(0xd0, 0xe0, 0xf0)), (skies[1].Color, skies[1].Color2));
        Assert.Equal((new Color(0x10, 0x20, 0x30), new Color(0x70, 0x80, 0x90)), (grounds[1].Color, grounds[1].Color2));

        LookSwatch.Paint(skies, grounds, 1, null);
        Assert.Equal((Color.Transparent, Color.Transparent), (skies[1].Color, grounds[1].Color2));
        // A row the page has no swatch for is no error.
        LookSwatch.Paint(skies, grounds, 2, look);
        LookSwatch.Paint(null, null, 0, look);
    }
}
