using System.Numerics;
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
        var fuel = FuelDial(game);
        var (min, max) = game.Runtime.Ui.Layout.ScreenBounds(fuel.GameObject);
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

    // What is held behind the fuel dial, or just clear of it, frame after frame (the view moves a little with the
    // rolling car, so it is laid again each frame from the view of the frame before).
    public static TheoryData<string, int> Things => new()
    {
        { "coin", 3 },
        { "fuel can", 15 },
        { "bomb", 10 },
        // The 16-unit spike pit with only one end behind the dial, its middle far off to the side.
        { "pit reaching right", 15 },
        { "pit reaching left", 15 },
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void A_dial_fades_while_a_thing_is_behind_it_and_not_while_it_lies_just_clear(string thing, int scene)
    {
        using var game = GameLevel.Load(scene);
        game.Frames(2);
        if (scene == 3) game.Tap("GO!");
        game.Frames(40);
        var fuel = FuelDial(game);
        var (min, max) = game.Runtime.Ui.Layout.ScreenBounds(fuel.GameObject);
        var camera = Camera.Main(game.Runtime)!;
        var runtime = game.Runtime;
        Transform moved = thing switch
        {
            "coin" => runtime.FindAll<coinPicker>().First().Transform,
            "fuel can" => runtime.FindAll<refuel>().First().Transform,
            "bomb" => runtime.FindAll<BOMB>().First().Transform,
            _ => runtime.FindAll<gameOverScript>().First(h => h.GameObject.Name == "spikes").Transform,
        };
        Assert.Equal(1f, fuel.Opacity);

        Vector3 World(float x, float y) => camera.ScreenToWorldPoint(new Vector3(x, y, 0f)) with { Z = 0f };
        void Hold(bool behind)
        {
            for (int i = 0; i < 20; i++)
            {
                float middleX = (min.X + max.X) * 0.5f;
                moved.Position = thing switch
                {
                    // Screen y runs down, world y up: at the dial's top edge on screen it is behind it; a dial's
                    // height and its margin (and 8 px) below, it is not.
                    "pit reaching right" => World(middleX, (min.Y + max.Y) * 0.5f) + new Vector3(behind ? 7.5f : 16f, 0f, 0f),
                    "pit reaching left" => World(middleX, (min.Y + max.Y) * 0.5f) - new Vector3(behind ? 7.5f : 16f, 0f, 0f),
                    _ => World(middleX, behind ? min.Y - fuel.margin + 2f : max.Y + fuel.margin + 8f),
                };
                game.Frames(1);
            }
        }

        Hold(behind: true);
        if (thing.StartsWith("pit"))
        {
            var middle = camera.WorldToScreenPoint(moved.Position);
            Assert.True(MathF.Abs(middle.X - (min.X + max.X) * 0.5f) > 100f, $"the pit's middle at x={middle.X}");
        }
        Assert.Equal(fuel.faded, fuel.Opacity, 3);
        Hold(behind: false);
        Assert.Equal(1f, fuel.Opacity);
    }

    private static DialFade FuelDial(GameLevel game)
    {
        var layout = game.Runtime.Ui.Layout;
        return game.Runtime.FindAll<DialFade>().OrderBy(d => layout.ScreenBounds(d.GameObject).Min.X).Last();
    }
}
