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
        x = y = speed = fuel = 0f;
        var car = runtime.FindFirst<engine>();
        if (car is null) return false;
        var body = car.carPosi?.Transform.Position ?? car.Transform.Position;
        x = body.X;
        y = body.Y;
        speed = car.carSpeeder?.Velocity.Length() ?? 0f;
        fuel = car.fuelLevel;
        return true;
    }
}
