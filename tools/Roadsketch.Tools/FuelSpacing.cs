using Roadsketch.Game;

namespace Roadsketch.Tools;

/// <summary>
/// How far apart a level's fuel cans are: a share of how far the car of the level's place (the game's
/// <see cref="LevelProgress"/>) gets on a tank, half of it in level 2 and more later, so that the cans lie closer
/// in the early levels and further apart later.
/// </summary>
internal static class FuelSpacing
{
    /// <summary>The jeep's wheel radius (its rig's wheels).</summary>
    private const double WheelRadius = 0.45;

    /// <summary>The share of full throttle the motor's speed is set from (the drive input).</summary>
    private const double Throttle = 0.8;

    /// <summary>The autopilot's pace: a little under the car's top speed.</summary>
    private const double Pace = 0.9;

    /// <summary>How far the car of <paramref name="level"/>'s place drives on a tank, in units.</summary>
    public static double TankRange(int level)
    {
        var cars = LevelProgress.CarsFor(level);
        double speed = cars.carSpeed1 * Throttle * Math.PI / 180 * WheelRadius * Pace;
        double seconds = engine.TankSize / (double)cars.carFuelConsumtion1 / 60;
        return speed * seconds;
    }

    /// <summary>The distance between fuel cans in <paramref name="level"/> (2 to 11), whole units.</summary>
    public static int Of(int level)
    {
        double share = 0.5 + 0.3 * (level - 2) / 9;
        return (int)Math.Round(TankRange(level) * share, MidpointRounding.ToEven);
    }

    /// <summary>The fuel-economy steps bought for the car of <paramref name="level"/>'s place (each 10 % less fuel).</summary>
    public static int FuelSteps(int level)
    {
        float first = SaveFiles.FirstRunCars().carFuelConsumtion1;
        return (int)Math.Round((first - LevelProgress.CarsFor(level).carFuelConsumtion1) / 0.01);
    }

    /// <summary>The engine power of the car of <paramref name="level"/>'s place.</summary>
    public static float Power(int level) => LevelProgress.CarsFor(level).carSpeed1;
}
