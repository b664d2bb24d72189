using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

public class DialFadeTests
{
    [Fact]
    public void A_dial_fades_while_the_finger_draws_behind_it_and_comes_back_when_it_leaves()
    {
        using var game = GameLevel.Load(3);
        game.Frames(2);
        game.Tap("GO!");
        game.Frames(40);
        var dials = game.Runtime.FindAll<DialFade>();
        Assert.Equal(3, dials.Count);
        var layout = game.Runtime.Ui.Layout;
        var fuel = dials.OrderBy(d => layout.ScreenBounds(d.GameObject).Min.X).Last();
        var (min, max) = layout.ScreenBounds(fuel.GameObject);
        Assert.True(max.X - min.X <= 120f, $"the fuel dial is {max.X - min.X} px wide");
        Assert.All(dials, d => Assert.Equal(1f, d.Opacity));

        game.Pointer.Position = (min + max) * 0.5f;
        game.Pointer.Held = true;
        game.Frames(20);
        Assert.Equal(fuel.faded, fuel.Opacity, 3);
        var image = fuel.GameObject.GetComponent<Image>()!;
        Assert.True(image.Color.A < 70, $"alpha {image.Color.A}");

        game.Pointer.Held = false;
        game.Frames(20);
        Assert.Equal(1f, fuel.Opacity);
        Assert.Equal(0xe6, image.Color.A);
    }
}
