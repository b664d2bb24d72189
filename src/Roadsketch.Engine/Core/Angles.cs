using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees (z last, as a 2D world turns about z).</summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * DegToRad);

    /// <summary>Euler angles in degrees, each in 0 to 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Pitch about x, yaw about y, roll about z, matching FromEuler's order.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch * RadToDeg), Wrap360(yaw * RadToDeg), Wrap360(roll * RadToDeg));
    }

    /// <summary>The turn about z in degrees, -180 to 180, for a rotation that turns about z only.</summary>
    public static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * RadToDeg is var d
        ? (d > 180f ? d - 360f : d < -180f ? d + 360f : d)
        : 0f;

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r == 360f ? 0f : r;
    }
}
