using System.Numerics;

namespace Roadsketch.Game;

/// <summary>Where the car's three parts were at one physics step: the body and the two wheels, each a world
/// position (units) and angle (degrees).</summary>
public readonly record struct GhostPose(Vector3 Body, Vector3 Rear, Vector3 Front)
{
    /// <summary>The pose a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>
    /// (angles the short way round); exactly <paramref name="a"/> at 0.</summary>
    public static GhostPose Lerp(in GhostPose a, in GhostPose b, float t) =>
        t <= 0f ? a : new GhostPose(Part(a.Body, b.Body, t), Part(a.Rear, b.Rear, t), Part(a.Front, b.Front, t));

    private static Vector3 Part(Vector3 a, Vector3 b, float t)
    {
        float turn = b.Z - a.Z;
        turn -= 360f * MathF.Round(turn / 360f);
        return new Vector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + turn * t);
    }
}
