/*
 * Plays level one from its instructions through the countdown until the car has driven off.
 */
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

public class SmokeTests
{
    [Fact]
    public void Level_one_waits_for_its_instructions_then_counts_down_and_lets_the_car_go()
    {
        using var level = GameLevel.Load();
        level.Frames(60);
        var car = level.First<engine>();
        Assert.Equal(2f, car.Iam);
        Assert.True(car.vv);
        Assert.True(DrivingScene.Instructions(level).Enabled);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.InRange(car.engineposi.X, -0.2f, 0.2f);

        var film = level.First<iNSTRACTIONhADDLER>().anami!;
        Assert.True(film.IsLive);
        // Sixty frames have run, so the script's frame 61 is the next one, and the tap lands
        // within the two frames below.
        level.Runtime.InputSource = PointerScript.Parse("61 tap GO!", "tap.txt", runtime: level.Runtime);
        level.Frames(2);
        Assert.False(DrivingScene.Instructions(level).Enabled);
        Assert.True(film.IsDestroyed);
        Assert.True(DrivingScene.Countdown(level).Enabled);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);

        // The time scale is 0 when the countdown opens, yet 29 frames end it, so it cannot depend
        // on scaled time.
        level.Frames(29);
        Assert.False(car.vv);
        Assert.False(DrivingScene.Countdown(level).Enabled);
        level.Frames(120);
        Assert.True(car.engineposi.X > 3f, $"car at {car.engineposi}");
    }
}
