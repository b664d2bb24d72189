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

    [Fact]
    public void A_dial_fades_while_the_edge_of_a_spike_pit_is_behind_it_though_the_pit_reaches_far_beyond()
    {
        using var game = GameLevel.Load(15);
        game.Frames(60);
        var layout = game.Runtime.Ui.Layout;
        var fuel = game.Runtime.FindAll<DialFade>().OrderBy(d => layout.ScreenBounds(d.GameObject).Min.X).Last();
        var (min, max) = layout.ScreenBounds(fuel.GameObject);
        var pit = game.Runtime.FindAll<gameOverScript>().First(h => h.GameObject.Name == "spikes").Transform;
        var camera = Camera.Main(game.Runtime)!;
        Assert.Equal(1f, fuel.Opacity);

        // The 16-unit pit laid so that only its left end is behind the dial; its middle lies far to the right.
        void LayPit(float overlap)
        {
            var corner = camera.ScreenToWorldPoint(new System.Numerics.Vector3((min + max) * 0.5f, 0f));
            pit.Position = new System.Numerics.Vector3(corner.X + 8f - overlap, corner.Y, 0f);
        }
        for (int i = 0; i < 20; i++)
        {
            LayPit(0.5f);
            game.Frames(1);
        }
        var middle = camera.WorldToScreenPoint(pit.Position);
        Assert.True(middle.X > max.X + 100f, $"the pit's middle at x={middle.X}, the dial ends at {max.X}");
        Assert.Equal(fuel.faded, fuel.Opacity, 3);

        for (int i = 0; i < 20; i++)
        {
            LayPit(-8f);
            game.Frames(1);
        }
        Assert.Equal(1f, fuel.Opacity);
    }

    [Fact]
    public void A_dial_fades_while_a_coin_is_behind_it_and_not_while_it_lies_just_below()
    {
        using var game = GameLevel.Load(3);
        game.Frames(2);
        game.Tap("GO!");
        game.Frames(40);
        var layout = game.Runtime.Ui.Layout;
        var fuel = game.Runtime.FindAll<DialFade>().OrderBy(d => layout.ScreenBounds(d.GameObject).Min.X).Last();
        var (min, max) = layout.ScreenBounds(fuel.GameObject);
        var coin = game.Runtime.FindAll<coinPicker>().First().Transform;
        var camera = Camera.Main(game.Runtime)!;
        Assert.Equal(1f, fuel.Opacity);

        // Screen y runs down, world y up: a coin at the dial's top edge on screen is behind it, one a dial's
        // height and its margin below is not. The coin is laid from the view of the frame before, and the view
        // moves a few pixels a frame after the rolling car: the coin below is laid 8 px clear.
        void HoldCoinAt(float screenY)
        {
            for (int i = 0; i < 20; i++)
            {
                var spot = camera.ScreenToWorldPoint(new System.Numerics.Vector3((min.X + max.X) * 0.5f, screenY, 0f));
                coin.Position = spot with { Z = 0f };
                game.Frames(1);
            }
        }
        HoldCoinAt(min.Y - fuel.margin + 2f);
        Assert.Equal(fuel.faded, fuel.Opacity, 3);
        HoldCoinAt(max.Y + fuel.margin + 8f);
        Assert.Equal(1f, fuel.Opacity);
    }
}
