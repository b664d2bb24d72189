using System.Numerics;

namespace Roadsketch.Game;

/// <summary>
/// A car's outline as the editor draws it on the start pad for scale: its body and cabin boxes and its two wheels,
/// in units from the car's own origin, as the car's prefab (car1.prefab to car4.prefab) builds it.
/// </summary>
public sealed record CarOutline(Vector2 Body, Vector2 BodySize, Vector2 Cabin, Vector2 CabinSize, float WheelX, float WheelY,
    float WheelRadius)
{
    /// <summary>The outline of car type 1 to 4 (the jeep's for any other).</summary>
    public static CarOutline Of(int type) => type switch
    {
        // The coupé: a long low body high on tall wheels.
        1 => new(new(0.025f, 1.42f), new(3.05f, 0.38f), new(-0.175f, 1.88f), new(1.65f, 0.46f), 1.05f, 0.8f, 0.85f),
        // The buggy: the jeep's body and cabin high on big wheels set wide.
        3 => new(new(0.025f, 1.43f), new(2.65f, 0.4f), new(-0.275f, 1.96f), new(1.45f, 0.58f), 1.1f, 0.85f, 0.9f),
        // The truck: a long body with its cab at the front.
        4 => new(new(0.025f, 0.78f), new(2.95f, 0.4f), new(0.8f, 1.41f), new(1.1f, 0.78f), 1.1f, 0.4f, 0.45f),
        // The jeep.
        _ => new(new(0.025f, 0.78f), new(2.65f, 0.4f), new(-0.275f, 1.31f), new(1.45f, 0.58f), 0.95f, 0.4f, 0.45f),
    };

    /// <summary>How high over the start pad's position the car's origin stands: its wheels on the pad's top.</summary>
    public float Lift(float padTop) => padTop - (WheelY - WheelRadius);
}
