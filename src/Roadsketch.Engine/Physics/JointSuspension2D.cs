namespace Roadsketch.Engine;

/// <summary>
/// The spring of a wheel's suspension.
/// <para><see cref="Frequency"/> in hertz (a car of a few kilograms: 2 to 6; 0 makes the axle rigid),
/// <see cref="DampingRatio"/> 0 (bouncy) to 1 (critically damped), <see cref="Angle"/> in degrees in the car
/// body's frame: 90 lets the wheel travel along the body's local y axis (up and down on a level car).</para>
/// </summary>
public record struct JointSuspension2D(float DampingRatio, float Frequency, float Angle);
