using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quaternion = System.Numerics.Quaternion;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>Conversions between the engine's transforms and the physics library's 2D poses.</summary>
internal static class PhysicsMath
{
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    /// <summary>The world position (x, y) and the turn about z in radians of a transform.</summary>
    public static void WorldPose(Transform t, out AVector2 position, out float radians)
    {
        var p = t.Position;
        position = new AVector2(p.X, p.Y);
        radians = ZRadians(t.Rotation);
    }

    // A rotation about z only: q = (0, 0, sin(a/2), cos(a/2)).
    public static float ZRadians(Quaternion q) => 2f * SimMath.Atan2(q.Z, q.W);

    /// <summary>Writes a body's pose to its transform, keeping the transform's depth.</summary>
    public static void WriteBack(Body body, Transform t)
    {
        var p = body.Position;
        float z = t.Position.Z;
        t.SetWorldPoseFromPhysics(new Vector3(p.X, p.Y, z),
            Angles.AboutZ(body.Rotation));
    }

    /// <summary>
    /// Maps a point in a collider's local space into the local frame of the body it is attached to,
    /// going through world space so that every parent's scale, turn and offset between them is honoured.
    /// </summary>
    public static AVector2 ToBodyLocal(Transform collider, Vector2 local, AVector2 bodyPosition, float bodyRadians)
    {
        var world = collider.TransformPoint(new Vector3(local, 0f));
        float dx = world.X - bodyPosition.X, dy = world.Y - bodyPosition.Y;
        var (s, c) = SimMath.SinCos(bodyRadians);
        return new AVector2(c * dx + s * dy, -s * dx + c * dy);
    }

    /// <summary>A local direction in degrees as a unit vector.</summary>
    public static AVector2 Direction(float degrees)
    {
        float r = degrees * Angles.DegToRad;
        var (s, c) = SimMath.SinCos(r);
        return new AVector2(c, s);
    }
}
