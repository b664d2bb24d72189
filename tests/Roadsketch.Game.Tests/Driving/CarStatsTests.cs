/*
 * Checks that a car's type number selects its top speed, fuel rate and wheel suspension from the
 * saved car record. Each test saves the record through DrivingScene.Load before the game starts,
 * runs three frames, then reads the values off the engine and its two wheel joints. Types without
 * an entry must keep the scene's own numbers.
 */
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Driving;

public class CarStatsTests
{
    // A record in which every stat of every car type differs, so a mixed-up field shows.
    private static GameCarData DistinctRecord() => new()
    {
        carSpeed = 510, carFuelConsumtion = 0.11f, carSuspention1 = 1.5f,
        carSpeed1 = 820, carFuelConsumtion1 = 0.12f, carSuspention11 = 2.5f,
        carSpeed2 = 430, carFuelConsumtion2 = 0.13f, carSuspention21 = 3.5f,
        carSpeed3 = 940, carFuelConsumtion3 = 0.14f, carSuspention31 = 4.5f,
    };

    /// <summary>
    /// The record's field suffixes run one behind the type: type 1 reads carSpeed and
    /// carSuspention1, type 2 reads carSpeed1 and carSuspention11, and so on.
    /// </summary>
    [Theory]
    [InlineData("car1.prefab", 1f, 510f, 0.11f, 1.5f)]
    [InlineData("car2.prefab", 2f, 820f, 0.12f, 2.5f)]
    [InlineData("car3.prefab", 3f, 430f, 0.13f, 3.5f)]
    [InlineData("car4.prefab", 4f, 940f, 0.14f, 4.5f)]
    public void Each_car_type_takes_its_stats_from_the_car_record(string prefab, float type, float speed, float rate, float hertz)
    {
        using var level = DrivingScene.Load(car: prefab, cars: DistinctRecord());
        level.Frames(3);
        var car = level.First<engine>();

        Assert.Equal(type, car.Iam);
        Assert.Equal(speed, car.maxSpeed);
        Assert.Equal(rate, car.fuelTimeRate);
        // The rate is added once per frame, so type 1 shows 3 * 0.11 = 0.33 after the three
        // frames.
        Assert.Equal(3 * rate, car.fuelTime, 5);
        var suspension = new JointSuspension2D(0f, hertz, 90f);
        Assert.Equal(suspension, car.wheel1!.Suspension);
        Assert.Equal(suspension, car.wheel2!.Suspension);
        // Motor speed is the top speed times -0.8: 510 gives -408.
        Assert.Equal(speed * -0.8f, car.wheel1.MotorSpeed);
        Assert.Equal(speed * -0.8f, car.wheel2.MotorSpeed);
        Assert.Equal(10000f, car.wheel1.MaxMotorTorque);
    }

    // An unknown type: both wheels rigid (no suspension), the scene's top speed and fuel rate kept.
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void A_car_type_outside_one_to_four_gets_no_suspension(float type)
    {
        // The settings are appended to the engine's line in the scene text and override the type 2
        // of the default prefab. Invariant formatting keeps 2.5 written with a point under any
        // culture.
        string settings = FormattableString.Invariant($"Iam={type} maxSpeed=123 fuelTimeRate=0.25");
        using var level = DrivingScene.Load(engine: settings, cars: DistinctRecord());
        level.Frames(3);
        var car = level.First<engine>();

        Assert.Equal(new JointSuspension2D(0f, 0f, 0f), car.wheel1!.Suspension);
        Assert.Equal(new JointSuspension2D(0f, 0f, 0f), car.wheel2!.Suspension);
        Assert.Equal(123f, car.maxSpeed);
        Assert.Equal(0.25f, car.fuelTimeRate);
        // Three frames at the scene's rate: 3 * 0.25 = 0.75, which none of the record's rates
        // would give.
        Assert.Equal(0.75f, car.fuelTime, 5);
    }
}
