using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roadsketch.Engine;

/// <summary>Checks and splitting for polygon outlines.</summary>
internal static class OutlineTools
{
    // Points closer than this are one point to the solver (its linear slop is 5 mm).
    private const float MergeDistance = 0.005f;
    private const float MinArea = 1e-6f;

    /// <summary>Why these local points cannot be an outline, or null when they can.</summary>
    public static string? CheckOutline(Vector2[] points, int minimum, bool closed)
    {
        if (points.Length < minimum) return $"needs at least {minimum} points, got {points.Length}";
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return "has a point that is not a finite number";
        if (closed && HasCrossing(points)) return "crosses itself";
        return null;
    }

    /// <summary>Drops points that sit on the one before (and, closed, the last on the first).</summary>
    public static void MergeClosePoints(Vertices v, bool closed)
    {
        for (int i = v.Count - 1; i > 0; i--)
            if (Distance2(v[i], v[i - 1]) < MergeDistance * MergeDistance) v.RemoveAt(i);
        if (closed && v.Count > 1 && Distance2(v[0], v[^1]) < MergeDistance * MergeDistance) v.RemoveAt(v.Count - 1);
    }

    private static float Distance2(AVector2 a, AVector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    public static float SignedArea(Vertices v)
    {
        float area = 0f;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    /// <summary>
    /// Adds the polygon as one shape when it is convex and small enough for the solver, otherwise as the
    /// convex pieces of its decomposition. The points must not cross; a mirrored scale is allowed.
    /// </summary>
    public static void AddPolygon(ColliderShapeContext context, Vertices v)
    {
        MergeClosePoints(v, true);
        if (v.Count < 3 || MathF.Abs(SignedArea(v)) < MinArea)
        {
            context.Problem = "has no area at its current scale";
            return;
        }
        if (SignedArea(v) < 0f) v.Reverse();
        if (IsConvex(v) && v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            context.Shapes.Add(new PolygonShape(v, context.Density));
            return;
        }
        var pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f);
        foreach (var piece in pieces)
            if (piece.Count >= 3 && MathF.Abs(SignedArea(piece)) >= MinArea)
                context.Shapes.Add(new PolygonShape(piece, context.Density));
        if (context.Shapes.Count == 0) context.Problem = "could not be split into convex pieces";
    }

    private static bool IsConvex(Vertices v)
    {
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            var c = v[(i + 2) % v.Count];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross < 0f) return false;
        }
        return true;
    }

    private static bool HasCrossing(Vector2[] p)
    {
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            var a1 = p[i];
            var a2 = p[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a point; that is not a crossing.
                if (j == i || (j + 1) % n == i || (i + 1) % n == j) continue;
                if (SegmentsCross(a1, a2, p[j], p[(j + 1) % n])) return true;
            }
        }
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
