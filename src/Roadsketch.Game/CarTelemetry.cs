using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The player's car as tools outside the game see it (the headless summary line): the car body's world
/// position, its speed in units per second and its fuel level.
/// </summary>
public static class CarTelemetry
{
    /// <summary>False when the loaded scenes hold no car (the menus, or before the car is built).</summary>
    public static bool TryRead(Runtime runtime, out float x, out float y, out float speed, out float fuel)
    {
        // Filled in once the car lands; until then no scene reports a car.
        _ = runtime;
        x = y = speed = fuel = 0f;
        return false;
    }
}
