using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>Conversions between quaternions and Euler angles in degrees (z last, as a 2D world turns about z),
/// through the simulation's own sine, cosine and arc tangent (<see cref="SimMath"/>), never the platform's, so that a
/// turn gives the same bits on every machine.</summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>Yaw about y, then pitch about x, then roll about z, as System.Numerics orders them.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var (sy, cy) = SimMath.SinCos(degrees.Y * DegToRad * 0.5f);
        var (sp, cp) = SimMath.SinCos(degrees.X * DegToRad * 0.5f);
        var (sr, cr) = SimMath.SinCos(degrees.Z * DegToRad * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static Quaternion FromZ(float degrees) => AboutZ(degrees * DegToRad);

    /// <summary>A turn of <paramref name="radians"/> about z: (0, 0, sin(a/2), cos(a/2)).</summary>
    public static Quaternion AboutZ(float radians)
    {
        var (s, c) = SimMath.SinCos(radians * 0.5f);
        return new Quaternion(0f, 0f, s, c);
    }

    /// <summary>Euler angles in degrees, each in 0 to 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Pitch about x, yaw about y, roll about z, matching FromEuler's order.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : SimMath.Asin(sinPitch);
        float yaw = SimMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = SimMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch * RadToDeg), Wrap360(yaw * RadToDeg), Wrap360(roll * RadToDeg));
    }

    /// <summary>The turn about z in degrees, -180 to 180, for a rotation that turns about z only.</summary>
    public static float ZDegrees(Quaternion q) => 2f * SimMath.Atan2(q.Z, q.W) * RadToDeg is var d
        ? (d > 180f ? d - 360f : d < -180f ? d + 360f : d)
        : 0f;

    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r == 360f ? 0f : r;
    }
}
