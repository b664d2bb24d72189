using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Level;

/// <summary>The bar to the flag in level 1: full at the start, half-way at half the road, the win where it was.</summary>
public class DistanceBarTests
{
    [Fact]
    public void The_bar_to_the_flag_empties_over_the_whole_level_and_the_win_comes_at_the_same_place()
    {
        using var game = GameLevel.Load(3);
        game.Frames(2);
        var end = game.First<levelEnd>();
        var bar = end.Rdistace!;
        var car = game.First<engine>();
        float start = Vector3.Distance(end.Transform.Position, car.engineposi);
        Assert.True(start > 400f, $"level 1's flag is {start} units from the start");
        Assert.Equal(1f, Fill(bar), 3);

        // The marker brought to half the start's distance from the car: the bar is half full (it stayed full
        // until the last 171 units before).
        foreach (var (units, fill) in new[] { (start / 2f, 0.5f), (100f, 100f / start), (17.5f, 17.5f / start) })
        {
            end.Transform.Position = car.engineposi + new Vector3(units, 0f, 0f);
            game.Frames(1);
            Assert.Equal(fill, Fill(bar), 2);
            Assert.False(end.aa, $"won at {units} units");
        }
        end.Transform.Position = car.engineposi + new Vector3(16.5f, 0f, 0f);
        game.Frames(1);
        Assert.True(end.aa, "no win 16.5 units from the marker");
    }

    private static float Fill(Slider bar) => (bar.Value - bar.MinValue) / (bar.MaxValue - bar.MinValue);
}
