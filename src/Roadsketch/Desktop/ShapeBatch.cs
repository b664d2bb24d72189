using System.Numerics;
using Raylib_cs;
using Color = Roadsketch.Engine.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// Turns vector shapes into coloured triangles in window pixels through rlgl's batch (which flushes itself when it
/// fills). Outlines are built in a scratch buffer in the shape's own space and transformed on the way out, so a
/// shape may be scaled or turned. Nothing here allocates once the scratch buffers have grown.
/// </summary>
internal sealed class ShapeBatch
{
    private Vector2[] _points = new Vector2[256];
    private Vector2[] _screen = new Vector2[256];
    private int _count;
    private bool _open;
    private bool _placed;
    private Vector2 _place;

    /// <summary>
    /// From now on (until called with null) every corner is rounded to 1/256 of a pixel, then moved by whole pixels
    /// to <paramref name="origin"/>: drawn into a texture whose sides are powers of two, a shape then comes out as
    /// the same pixels wherever in the texture it is put (the rounding is the renderer's own precision, and what
    /// follows it is exact), so a picture drawn at another place shows exactly what it showed before.
    /// </summary>
    public void PlaceAt(Vector2? origin)
    {
        _placed = origin is not null;
        _place = origin ?? Vector2.Zero;
    }

    private Vector2 Placed(Vector2 p) =>
        _placed ? new Vector2(MathF.Round(p.X * 256f) / 256f + _place.X, MathF.Round(p.Y * 256f) / 256f + _place.Y) : p;

    public int Count => _count;
    public Span<Vector2> Points => _points.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Add(Vector2 p)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = p;
    }

    /// <summary>Window pixels of <paramref name="local"/> through <paramref name="m"/>, in a reused buffer.</summary>
    public Span<Vector2> ToScreen(ReadOnlySpan<Vector2> local, in Matrix3x2 m)
    {
        if (_screen.Length < local.Length) Array.Resize(ref _screen, Math.Max(local.Length, _screen.Length * 2));
        for (int i = 0; i < local.Length; i++) _screen[i] = Vector2.Transform(local[i], m);
        return _screen.AsSpan(0, local.Length);
    }

    // ----- Outlines into the scratch buffer ----------------------------------------------------------------

    public void AddRect(Vector2 min, Vector2 max)
    {
        Add(min);
        Add(new Vector2(max.X, min.Y));
        Add(max);
        Add(new Vector2(min.X, max.Y));
    }

    public void AddRoundedRect(Vector2 min, Vector2 max, float radius, float pixelsPerUnit)
    {
        float r = Math.Min(radius, Math.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
        if (r <= 0f)
        {
            AddRect(min, max);
            return;
        }
        int segments = Math.Clamp((int)(r * pixelsPerUnit * 0.35f) + 2, 3, 16);
        AddArc(new Vector2(max.X - r, max.Y - r), new Vector2(r), 0f, MathF.PI / 2f, segments);
        AddArc(new Vector2(min.X + r, max.Y - r), new Vector2(r), MathF.PI / 2f, MathF.PI / 2f, segments);
        AddArc(new Vector2(min.X + r, min.Y + r), new Vector2(r), MathF.PI, MathF.PI / 2f, segments);
        AddArc(new Vector2(max.X - r, min.Y + r), new Vector2(r), MathF.PI * 1.5f, MathF.PI / 2f, segments);
    }

    public void AddEllipse(Vector2 center, Vector2 radii, float pixelsPerUnit)
    {
        int segments = SegmentsFor(Math.Max(radii.X, radii.Y) * pixelsPerUnit);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            Add(center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    public void AddArc(Vector2 center, Vector2 radii, float start, float sweep, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + sweep * i / segments;
            Add(center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
    }

    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.5f) + 10, 12, 96);

    /// <summary>Keeps the part of the convex outline in the buffer where <paramref name="axis"/>·p ≤ <paramref name="limit"/>.</summary>
    public void ClipConvex(Vector2 axis, float limit)
    {
        int n = _count;
        if (n < 3) return;
        // Work on a copy at the end of the buffer, writing the result at the front.
        int need = n * 3 + 2;
        if (_points.Length < need) Array.Resize(ref _points, need);
        Array.Copy(_points, 0, _points, n, n);
        int src = n;
        _count = 0;
        int outAt = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _points[src + i];
            var b = _points[src + (i + 1) % n];
            float da = Vector2.Dot(axis, a) - limit;
            float db = Vector2.Dot(axis, b) - limit;
            if (da <= 0f) _points[outAt++] = a;
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
                _points[outAt++] = a + (b - a) * (da / (da - db));
        }
        _count = outAt;
    }

    // ----- Triangles out ----------------------------------------------------------------------------------

    /// <summary>Fills the convex outline in the buffer as a fan. With a gradient, <paramref name="top"/> is at the
    /// outline's highest point (largest y when <paramref name="yUp"/>, smallest otherwise).</summary>
    public void FillConvex(in Matrix3x2 m, Color top, Color bottom, bool yUp)
    {
        if (_count < 3) return;
        var pts = Points;
        var (lo, hi) = YRange(pts);
        bool gradient = bottom.A != 0 && hi > lo;
        var screen = ToScreen(pts, m);
        var c0 = gradient ? Shade(pts[0].Y, lo, hi, top, bottom, yUp) : top;
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            var c1 = gradient ? Shade(pts[i].Y, lo, hi, top, bottom, yUp) : top;
            var c2 = gradient ? Shade(pts[i + 1].Y, lo, hi, top, bottom, yUp) : top;
            Triangle(screen[0], c0, screen[i], c1, screen[i + 1], c2);
        }
    }

    /// <summary>Fills a pie from <paramref name="center"/> over the outline in the buffer, which runs around it.</summary>
    public void FillStar(Vector2 center, in Matrix3x2 m, Color color)
    {
        if (_count < 2) return;
        var screen = ToScreen(Points, m);
        var c = Vector2.Transform(center, m);
        for (int i = 0; i + 1 < screen.Length; i++) Triangle(c, color, screen[i], color, screen[i + 1], color);
    }

    public void FillIndexed(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> indices, in Matrix3x2 m, Color top, Color bottom)
    {
        var (lo, hi) = YRange(pts);
        bool gradient = bottom.A != 0 && hi > lo;
        var screen = ToScreen(pts, m);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Triangle(screen[a], gradient ? Shade(pts[a].Y, lo, hi, top, bottom, true) : top,
                screen[b], gradient ? Shade(pts[b].Y, lo, hi, top, bottom, true) : top,
                screen[c], gradient ? Shade(pts[c].Y, lo, hi, top, bottom, true) : top);
        }
    }

    /// <summary>A line <paramref name="width"/> thick (in the points' units) through the points, with round joints.</summary>
    public void Stroke(ReadOnlySpan<Vector2> pts, bool closed, float width, in Matrix3x2 m, Color color)
    {
        int n = pts.Length;
        if (n < 2 || width <= 0f || color.A == 0) return;
        float half = width * 0.5f;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            var nrm = new Vector2(-d.Y, d.X) * (half / len);
            var p0 = Vector2.Transform(a + nrm, m);
            var p1 = Vector2.Transform(b + nrm, m);
            var p2 = Vector2.Transform(b - nrm, m);
            var p3 = Vector2.Transform(a - nrm, m);
            Triangle(p0, color, p1, color, p2, color);
            Triangle(p0, color, p2, color, p3, color);
        }
        // Round joints hide the notches between segments that meet at an angle.
        float radiusPixels = half * new Vector2(m.M11, m.M12).Length();
        if (radiusPixels < 1.5f) return;
        int joints = closed ? n : n - 2;
        int start = closed ? 0 : 1;
        for (int j = 0; j < joints; j++) Disc(pts[start + j], half, m, color, 8);
    }

    public void Disc(Vector2 center, float radius, in Matrix3x2 m, Color color, int segments)
    {
        var c = Vector2.Transform(center, m);
        var prev = Vector2.Transform(center + new Vector2(radius, 0f), m);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = Vector2.Transform(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m);
            Triangle(c, color, prev, color, next, color);
            prev = next;
        }
    }

    /// <summary>A disc given directly in window pixels.</summary>
    public void ScreenDisc(Vector2 c, float radius, Color color)
    {
        int segments = Math.Clamp((int)(radius * 0.8f) + 6, 6, 40);
        var prev = c + new Vector2(radius, 0f);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            Triangle(c, color, prev, color, next, color);
            prev = next;
        }
    }

    public void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    public void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        if (!_open)
        {
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Triangles);
            _open = true;
        }
        a = Placed(a);
        b = Placed(b);
        c = Placed(c);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>Ends the open run of triangles; call before anything that is not drawn through this batch.</summary>
    public void Flush()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    public static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static (float Lo, float Hi) YRange(ReadOnlySpan<Vector2> pts)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < pts.Length; i++)
        {
            if (pts[i].Y < lo) lo = pts[i].Y;
            if (pts[i].Y > hi) hi = pts[i].Y;
        }
        return (lo, hi);
    }

    private static Color Shade(float y, float lo, float hi, Color top, Color bottom, bool yUp)
    {
        float t = (y - lo) / (hi - lo);
        return Color.Lerp(bottom, top, yUp ? t : 1f - t);
    }
}
