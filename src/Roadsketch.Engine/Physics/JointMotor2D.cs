namespace Roadsketch.Engine;

/// <summary>
/// A wheel motor: it turns the wheel at <see cref="MotorSpeed"/> degrees per second relative to the car body
/// (counter-clockwise positive, so a negative speed rolls the car toward +x), with at most
/// <see cref="MaxMotorTorque"/> newton-metres.
/// </summary>
public record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);
