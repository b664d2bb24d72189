using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Moves shapes from the frame of one body to another's in place, so that a collider's fixtures can go from a body
/// of its own to a shared body and back (and be kept while the collider is switched off) without being made anew.
/// Polygons and circles can; chains and edges (the ground) are made anew instead. Only static bodies' shapes are
/// moved: a polygon's mass centre stays where it was made, and a static body has no mass.
/// </summary>
internal static class ShapeFrames
{
    public static bool CanMove(List<Fixture> fixtures)
    {
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Shape is not (PolygonShape or CircleShape)) return false;
        return true;
    }

    /// <summary>Shapes given in the frame at (<paramref name="fromAt"/>, <paramref name="fromAngle"/>) are rewritten
    /// for the frame at (<paramref name="toAt"/>, <paramref name="toAngle"/>), keeping where they lie in the world.</summary>
    public static void Move(List<Fixture> fixtures, AVector2 fromAt, float fromAngle, AVector2 toAt, float toAngle)
    {
        float turn = fromAngle - toAngle;
        var (sinT, cosT) = SimMath.SinCos(turn);
        // u = R(-to) (R(from) v + fromAt - toAt) = R(from - to) v + R(-to) (fromAt - toAt)
        var d = fromAt - toAt;
        var (sinB, cosB) = SimMath.SinCos(-toAngle);
        var shift = new AVector2(cosB * d.X - sinB * d.Y, sinB * d.X + cosB * d.Y);
        for (int i = 0; i < fixtures.Count; i++)
        {
            switch (fixtures[i].Shape)
            {
                case PolygonShape polygon:
                    var v = polygon.Vertices;
                    for (int k = 0; k < v.Count; k++) v[k] = Turn(v[k], cosT, sinT) + shift;
                    var n = polygon.Normals;
                    for (int k = 0; k < n.Count; k++) n[k] = Turn(n[k], cosT, sinT);
                    break;
                case CircleShape circle:
                    circle.Position = Turn(circle.Position, cosT, sinT) + shift;
                    break;
            }
        }
    }

    private static AVector2 Turn(AVector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
}
