using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>Splits a simple polygon (either winding, convex or concave) into triangles by ear clipping.</summary>
public static class Triangulator
{
    /// <summary>Triangle corner indices into <paramref name="points"/>, three per triangle, in the order given.
    /// A polygon with fewer than three usable corners gives none.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        var result = new List<int>((n - 2) * 3);
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++) remaining.Add(i);
        // Ears are tested against the polygon's own winding, so both windings work.
        float winding = SignedArea(points) >= 0f ? 1f : -1f;
        int guard = 0;
        while (remaining.Count > 3 && guard < n * n)
        {
            guard++;
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(points, remaining, ia, ib, ic, winding)) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // A degenerate or self-touching outline has no clean ear left: fan the rest rather than lose it.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return result.ToArray();
    }

    /// <summary>Positive for a counter-clockwise outline (y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        float a = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            a += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return a * 0.5f;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> remaining, int ia, int ib, int ic, float winding)
    {
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        float cross = Cross(b - a, c - b) * winding;
        if (cross <= 1e-9f) return false;
        for (int k = 0; k < remaining.Count; k++)
        {
            int idx = remaining[k];
            if (idx == ia || idx == ib || idx == ic) continue;
            if (InTriangle(p[idx], a, b, c, winding)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float winding)
    {
        float d1 = Cross(b - a, q - a) * winding;
        float d2 = Cross(c - b, q - b) * winding;
        float d3 = Cross(a - c, q - c) * winding;
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
