using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The height of a level's ground along x, from its edge colliders on objects named "ground". Across a gap
/// between two pieces the height runs straight from one edge to the other.
/// </summary>
internal sealed class GroundProfile
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public void Read(Runtime runtime)
    {
        var points = new List<Vector2>();
        foreach (var edge in runtime.FindAll<EdgeCollider2D>())
        {
            if (edge.GameObject.Name != "ground" || edge.Points is null) continue;
            var t = edge.Transform;
            foreach (var p in edge.Points)
            {
                var w = t.TransformPoint(new Vector3(p, 0f));
                points.Add(new Vector2(w.X, w.Y));
            }
        }
        points.Sort((a, b) => a.X.CompareTo(b.X));
        _points = points.ToArray();
    }

    public float HeightAt(float x)
    {
        var p = _points;
        if (p.Length == 0) return 0f;
        if (x <= p[0].X) return p[0].Y;
        if (x >= p[^1].X) return p[^1].Y;
        int lo = 0, hi = p.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (p[mid].X <= x) lo = mid; else hi = mid;
        }
        float span = p[hi].X - p[lo].X;
        if (span <= 1e-6f) return MathF.Max(p[lo].Y, p[hi].Y);
        return p[lo].Y + (p[hi].Y - p[lo].Y) * ((x - p[lo].X) / span);
    }
}
