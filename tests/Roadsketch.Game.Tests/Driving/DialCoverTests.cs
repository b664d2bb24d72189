using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

// A hazard behind a dial whose box starts left of the dial: the dial fades as for any other part of it behind.
public class DialCoverTests
{
    [Theory]
    // where the 16-unit spike pit's middle lies from the dial's middle, in units
    [InlineData(0f)]
    [InlineData(-7.5f)]
    public void A_dial_fades_over_a_pit_that_begins_left_of_it(float middleFromDial)
    {
        using var game = GameLevel.Load(15);
        game.Frames(60);
        var layout = game.Runtime.Ui.Layout;
        var fuel = game.Runtime.FindAll<DialFade>().OrderBy(d => layout.ScreenBounds(d.GameObject).Min.X).Last();
        var (min, max) = layout.ScreenBounds(fuel.GameObject);
        var pit = game.Runtime.FindAll<gameOverScript>().First(h => h.GameObject.Name == "spikes").Transform;
        var camera = Camera.Main(game.Runtime)!;
        Assert.Equal(1f, fuel.Opacity);

        for (int i = 0; i < 20; i++)
        {
            var middle = camera.ScreenToWorldPoint(new Vector3((min + max) * 0.5f, 0f));
            pit.Position = new Vector3(middle.X + middleFromDial, middle.Y, 0f);
            game.Frames(1);
        }
        var left = camera.WorldToScreenPoint(pit.Position - new Vector3(8f, 0f, 0f));
        Assert.True(left.X < min.X, $"the pit begins at x={left.X}, the dial at {min.X}");
        Assert.Equal(0.25f, fuel.Opacity, 3);
    }
}
