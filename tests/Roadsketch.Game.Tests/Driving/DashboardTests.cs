using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game.Tests.Support;

namespace Roadsketch.Game.Tests.Driving;

public class DashboardTests
{
    // A fuel rate of 0 keeps the fuel shown exactly where the test puts it.
    private static GameLevel Load() => DrivingScene.Load(cars: DrivingScene.CarsWithFuelRate(0f));

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(95f, false, false)]
    [InlineData(95.01f, false, true)]
    [InlineData(117.99f, false, true)]
    [InlineData(118f, false, false)]
    [InlineData(120.1f, false, false)]
    [InlineData(100f, true, false)]
    public void The_low_fuel_warning_shows_between_95_and_118_unless_the_back_menu_is_up(float fuel, bool backMenu, bool shown)
    {
        using var level = Load();
        level.Frames(1);
        var car = level.First<engine>();
        var warning = level.First<miterControll>().fuelLow!;
        // From the opposite state, so that the dashboard has to act.
        warning.Enabled = !shown;
        // An empty tank does not burn, so the gauge keeps the fuel shown by the last burn.
        car.fuelTime = car.fuelLevel = fuel;
        DrivingScene.BackMenu(level).Enabled = backMenu;
        level.Frames(1);

        Assert.Equal(fuel, car.fuelLevel);
        Assert.Equal(shown, warning.Enabled);
    }

    [Fact]
    public void The_needles_show_speed_revolutions_and_fuel_and_the_count_shows_the_coins()
    {
        using var level = Load();
        level.Frames(2);
        var car = level.First<engine>();
        var dash = level.First<miterControll>();
        DrivingScene.Hold(car, new Vector2(2f, 0f));
        // The rear wheel spins against the body, so the revolution value is not 0.
        var rear = car.wheel1!.ConnectedBody!;
        rear.AngularVelocity = -400f;
        car.fuelTime = 30f;
        level.First<coinPicker>().money = 17;
        level.Frames(1);

        // The speed needle turns the other way from the speed: offset 225 minus 30 per unit per second.
        Assert.Equal(-60f, car.carspeed, 3);
        AssertAngle(225f - 60f, dash.speedNidle!);
        Assert.Equal(car.wheel1.JointSpeed * 0.5f * 0.4f, car.tackoMiter, 3);
        Assert.True(MathF.Abs(car.tackoMiter) > 50f, $"revolutions {car.tackoMiter}");
        AssertAngle(225f + car.tackoMiter, dash.tackoMiterNidle!);
        AssertAngle(150f - 30f, dash.fuelmiterNidle!);
        Assert.Equal("17", dash.score!.Value);
    }

    // A third of the bar per life; a fourth life (after a rewarded video) fills it to its maximum.
    [Theory]
    [InlineData(3f, 0.999f)]
    [InlineData(2f, 0.666f)]
    [InlineData(0f, 0f)]
    [InlineData(4f, 1f)]
    public void The_lives_bar_shows_a_third_per_life(float lives, float value)
    {
        using var level = Load();
        level.First<relodActive>().helth = lives;
        level.Frames(1);

        Assert.Equal(value, level.First<helth>().helthValue!.Value, 5);
    }

    private static void AssertAngle(float expected, GameObject needle)
    {
        float actual = needle.Transform.LocalEulerAngles.Z;
        float difference = Angles.Wrap360(actual - expected + 180f) - 180f;
        Assert.True(MathF.Abs(difference) < 0.01f, $"{needle.Name}: expected {expected}°, was {actual}°");
    }
}
