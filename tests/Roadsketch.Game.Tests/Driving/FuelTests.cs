namespace Roadsketch.Game.Tests.Driving;

public class FuelTests
{
    public enum Shown { Nothing, PauseMenu, Instructions, BackMenu }

    // What each panel does to the tank and the motors, in level 1 (build index 3) and a later level (6).
    [Theory]
    [InlineData(3, Shown.Nothing, true, true)]
    [InlineData(3, Shown.PauseMenu, false, false)]
    [InlineData(3, Shown.Instructions, false, false)]
    [InlineData(3, Shown.BackMenu, true, false)]
    [InlineData(6, Shown.PauseMenu, false, false)]
    [InlineData(6, Shown.Instructions, true, true)]
    [InlineData(6, Shown.BackMenu, true, false)]
    public void Panels_decide_whether_the_tank_burns_and_the_motors_run(int buildIndex, Shown shown, bool burns, bool motors)
    {
        using var level = DrivingScene.Load(buildIndex);
        level.Frames(2);
        var car = level.First<engine>();
        (shown switch
        {
            Shown.PauseMenu => DrivingScene.PauseMenu(level),
            Shown.Instructions => DrivingScene.Instructions(level),
            Shown.BackMenu => DrivingScene.BackMenu(level),
            _ => null,
        })?.Enabled = true;

        float before = car.fuelTime;
        // The motors follow the drive input of the frame before, so two frames show both.
        level.Frames(2);

        Assert.Equal(burns ? before + 0.2f : before, car.fuelTime, 4);
        Assert.Equal(motors ? -0.8f : 0f, car.movement);
        Assert.Equal(motors, car.wheel1!.UseMotor);
        Assert.Equal(motors, car.wheel2!.UseMotor);
        if (motors) Assert.Equal(800f * -0.8f, car.wheel1.MotorSpeed);
    }

    [Fact]
    public void A_pause_menu_up_in_another_game_of_the_process_leaves_this_car_driving()
    {
        // Two games side by side, as tests and benchmarks run them: the other one paused last, so the shared pause
        // slot is its own.
        using var other = DrivingScene.Load();
        using var level = DrivingScene.Load();
        level.Frames(2);
        other.Frames(2);
        DrivingScene.PauseMenu(other).Enabled = true;
        PUSETHEGAME.gamepuse = other.First<PUSETHEGAME>();
        var car = level.First<engine>();
        float before = car.fuelTime;

        level.Frames(2);

        Assert.Equal(before + 0.2f, car.fuelTime, 4);
        Assert.Equal(-0.8f, car.movement);
        // Its own pause menu still stops it.
        DrivingScene.PauseMenu(level).Enabled = true;
        level.Frames(2);
        Assert.Equal(0f, car.movement);
    }

    [Fact]
    public void A_held_car_burns_fuel_with_its_motors_off()
    {
        using var level = DrivingScene.Load(held: true);
        level.Frames(30);
        var car = level.First<engine>();

        Assert.Equal(3f, car.fuelTime, 4);
        Assert.Equal(car.fuelTime, car.fuelLevel);
        Assert.Equal(0f, car.movement);
        Assert.False(car.wheel1!.UseMotor);
    }

    // Fuel is counted per frame: 1201 frames at the first-run rate 0.1 (single-precision sums stay just under the
    // tank after 1200), 240 at 0.5, whether the record gives 0.5 or an unknown car type keeps the default 0.5.
    [Theory]
    [InlineData("", 0.1f, 1201)]
    [InlineData("", 0.5f, 240)]
    [InlineData("Iam=0", 0.1f, 240)]
    public void The_tank_is_empty_after_a_whole_number_of_burning_frames(string engineSettings, float recordRate, int frames)
    {
        using var level = DrivingScene.Load(engine: engineSettings, cars: DrivingScene.CarsWithFuelRate(recordRate));
        var car = level.First<engine>();
        int frame = 0;
        while (car.fuelTime < 120f && frame < 5000)
        {
            level.Runtime.Frame();
            frame++;
        }
        Assert.Equal(frames, frame);

        // The burn that empties the tank still drove; the frame after it the drive input is 0 and the gauge holds.
        Assert.Equal(-0.8f, car.movement);
        float shown = car.fuelLevel;
        level.Frames(1);
        Assert.Equal(0f, car.movement);
        level.Frames(1);
        Assert.False(car.wheel1!.UseMotor);
        Assert.Equal(shown, car.fuelLevel);

        // A fuel can empties the count; the gauge moves only at the next burn, which drives again.
        car.fuelTime = 0f;
        Assert.Equal(shown, car.fuelLevel);
        level.Runtime.Frame();
        Assert.Equal(car.fuelTimeRate, car.fuelLevel);
        Assert.Equal(-0.8f, car.movement);
    }

    [Fact]
    public void A_negative_fuel_rate_never_empties_and_shows_the_distance_from_full()
    {
        using var level = DrivingScene.Load(cars: DrivingScene.CarsWithFuelRate(-0.1f));
        level.Frames(1);
        var car = level.First<engine>();
        car.fuelTime = 0.25f;

        level.Frames(2);
        Assert.Equal(0.05f, car.fuelLevel, 4);
        level.Frames(1500);

        Assert.True(car.fuelTime < -149f, $"fuelTime {car.fuelTime}");
        Assert.Equal(MathF.Abs(car.fuelTime), car.fuelLevel);
        Assert.Equal(-0.8f, car.movement);
    }

    [Fact]
    public void A_touch_drives_the_motors_at_full_input_until_the_next_update()
    {
        using var level = DrivingScene.Load();
        level.Frames(2);
        var car = level.First<engine>();

        car.touchckeked();
        Assert.Equal(-1f, car.movement);
        level.Frames(1);

        Assert.True(car.Touched);
        Assert.Equal(800f * -1f, car.wheel1!.MotorSpeed);
        Assert.Equal(-0.8f, car.movement);
        level.Frames(1);
        Assert.Equal(800f * -0.8f, car.wheel1.MotorSpeed);
    }
}
