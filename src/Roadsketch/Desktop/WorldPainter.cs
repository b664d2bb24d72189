using System.Numerics;
using Raylib_cs;
using Roadsketch.Engine;
using Camera = Roadsketch.Engine.Camera;
using Color = Roadsketch.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Roadsketch.Desktop;

/// <summary>
/// Draws the world through the main camera: the sky, the shown sprite renderers in sorting order (then creation
/// order), skipping shapes outside the view, then the particles. The runtime's sprite index hands over only the
/// renderers that may be in view, and only those are sorted: a frame costs what it shows, not what the level holds.
/// Still road and scenery come as tiles, drawn from kept pictures (<see cref="TilePictures"/>) in their place in
/// the sorting order: a screenful of scribbled road costs a few textured quads however many pieces it holds.
/// </summary>
internal sealed class WorldPainter
{
    // Shapes this many pixels outside the window are still drawn (outlines, round caps).
    private const float CullMargin = 64f;

    private readonly Runtime _runtime;
    private readonly ShapeBatch _batch;
    private readonly List<SpriteRenderer> _found = new();
    private readonly List<SpriteTile> _tiles = new();
    private readonly List<TilePictures.Picture> _pictures = new();
    private readonly TilePictures _tilePictures;
    private bool _prepared;
    private int _preparedWidth, _preparedHeight;
    private SpriteRenderer[] _sorted = Array.Empty<SpriteRenderer>();
    private long[] _keys = Array.Empty<long>();

    public WorldPainter(Runtime runtime, ShapeBatch batch)
    {
        _runtime = runtime;
        _batch = batch;
        _tilePictures = new TilePictures((s, m) => DrawSprite(s, m, TilePictures.MostPixels), _batch.Flush, _batch.PlaceAt, Bounds);
    }

    /// <summary>How many shapes the last frame drew and skipped, and the tile pictures it drew.</summary>
    public int DrawnCount { get; private set; }
    public int CulledCount { get; private set; }
    public int PicturesDrawn { get; private set; }

    /// <summary>The kept pictures of still road and scenery.</summary>
    public TilePictures Pictures => _tilePictures;

    /// <summary>
    /// Finds what may be in view and brings the pictures of its tiles up to date (drawing into textures): call
    /// before the display effect takes over the drawing, then <see cref="Draw"/>.
    /// </summary>
    /// <param name="camPos">Where the view is centred: the camera's own place, or a fly-over's.</param>
    public void Prepare(Camera camera, int width, int height, Vector3 camPos)
    {
        float k = camera.UnitsPerPixel;
        _found.Clear();
        _tiles.Clear();
        _pictures.Clear();
        float reach = (width * 0.5f + CullMargin) * k;
        _runtime.Sprites.Collect(camPos.X - reach, camPos.X + reach, _found, _tiles);
        // Only the tiles in view (with a tile's reach around it) are drawn or kept fresh.
        float halfHeight = (height * 0.5f + CullMargin) * k + SpriteIndex.MaxReach;
        int kept = 0;
        for (int i = 0; i < _tiles.Count; i++)
        {
            float bottom = _tiles[i].Y * SpriteIndex.TileSize;
            if (bottom > camPos.Y + halfHeight || bottom + SpriteIndex.TileSize < camPos.Y - halfHeight) continue;
            _tiles[kept++] = _tiles[i];
        }
        _tiles.RemoveRange(kept, _tiles.Count - kept);
        _tilePictures.Prepare(_tiles, 1f / k, _pictures, _found, _runtime.Time.FrameCount);
        _pictures.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _prepared = true;
        _preparedWidth = width;
        _preparedHeight = height;
    }

    public void Draw(Camera camera, int width, int height, Vector3 camPos)
    {
        if (!_prepared || width != _preparedWidth || height != _preparedHeight) Prepare(camera, width, height, camPos);
        _prepared = false;
        DrawSky(camera, width, height);
        float k = camera.UnitsPerPixel;
        // World (y up, metres) to window pixels (y down).
        var toScreen = new Matrix3x2(1f / k, 0f, 0f, -1f / k,
            width * 0.5f - camPos.X / k, height * 0.5f + camPos.Y / k);

        int count = Sort();

        Rlgl.DisableBackfaceCulling();
        int drawn = 0, culled = 0, pictures = 0;
        int next = 0;
        for (int i = 0; i <= count; i++)
        {
            // Pictures go in their place in the drawing order: before the first renderer that draws after them.
            long key = i < count ? _keys[i] : long.MaxValue;
            for (; next < _pictures.Count && _pictures[next].Key < key; next++)
            {
                var p = _pictures[next];
                var lo = Vector2.Transform(new Vector2(p.Min.X, p.Max.Y), toScreen);
                var hi = Vector2.Transform(new Vector2(p.Max.X, p.Min.Y), toScreen);
                if (hi.X < -CullMargin || lo.X > width + CullMargin || hi.Y < -CullMargin || lo.Y > height + CullMargin) continue;
                _batch.Flush();
                TilePictures.Draw(p, Vector2.Transform(p.Corner, toScreen));
                pictures++;
            }
            if (i == count) break;
            var sprite = _sorted[i];
            var m = sprite.GetDrawMatrix(camPos) * toScreen;
            if (!OnScreen(sprite, m, width, height))
            {
                culled++;
                continue;
            }
            DrawSprite(sprite, m, width);
            drawn++;
        }
        PicturesDrawn = pictures;
        DrawParticles(toScreen, k);
        _batch.Flush();
        // rlgl draws its batch later; the triangles must reach the GPU while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawnCount = drawn;
        CulledCount = culled;
    }

    private static void DrawSky(Camera camera, int width, int height)
    {
        var top = camera.BackgroundColor;
        var bottom = camera.BackgroundColor2;
        Raylib.ClearBackground(ToRay(top));
        if (bottom.A != 0) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRay(top), ToRay(bottom));
    }

    // Sorting order, then creation order; the creation order also keeps the sort stable.
    private int Sort()
    {
        int n = _found.Count;
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new SpriteRenderer[size];
            _keys = new long[size];
        }
        for (int i = 0; i < n; i++)
        {
            var s = _found[i];
            _sorted[i] = s;
            _keys[i] = s.DrawKey;
        }
        Array.Sort(_keys, _sorted, 0, n);
        // Nothing kept past this frame.
        if (_lastCount > n) Array.Clear(_sorted, n, _lastCount - n);
        _lastCount = n;
        return n;
    }

    private int _lastCount;

    // A renderer's bounds through a shape-to-world (or -pixels) matrix, outline included.
    private static (Vector2 Min, Vector2 Max) Bounds(SpriteRenderer sprite, Matrix3x2 m)
    {
        var (min, max) = sprite.LocalBounds();
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static bool OnScreen(SpriteRenderer sprite, in Matrix3x2 m, int width, int height)
    {
        var (min, max) = sprite.LocalBounds();
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX >= -CullMargin && minX <= width + CullMargin && maxY >= -CullMargin && minY <= height + CullMargin;
    }

    private void DrawSprite(SpriteRenderer s, in Matrix3x2 m, int width)
    {
        // Window pixels per unit of the shape's own space: how finely curves are cut.
        float ppu = new Vector2(m.M11, m.M12).Length();
        bool outline = s.OutlineWidth > 0f && s.OutlineColor.A != 0;
        switch (s.Shape)
        {
            case SpriteShape.Rectangle:
            case SpriteShape.RoundedRectangle:
            {
                float r = s.Shape == SpriteShape.RoundedRectangle ? s.Radius : 0f;
                var half = s.Size * 0.5f;
                if (outline)
                {
                    var grow = new Vector2(s.OutlineWidth);
                    _batch.Clear();
                    _batch.AddRoundedRect(-half - grow, half + grow, r > 0f ? r + s.OutlineWidth : 0f, ppu);
                    _batch.FillConvex(m, s.OutlineColor, Color.Transparent, true);
                }
                _batch.Clear();
                _batch.AddRoundedRect(-half, half, r, ppu);
                _batch.FillConvex(m, s.Color, s.Color2, true);
                break;
            }
            case SpriteShape.Circle:
                if (outline)
                {
                    _batch.Clear();
                    _batch.AddEllipse(Vector2.Zero, new Vector2(s.Radius + s.OutlineWidth), ppu);
                    _batch.FillConvex(m, s.OutlineColor, Color.Transparent, true);
                }
                _batch.Clear();
                _batch.AddEllipse(Vector2.Zero, new Vector2(s.Radius), ppu);
                _batch.FillConvex(m, s.Color, s.Color2, true);
                break;
            case SpriteShape.Polygon:
                if (s.Points is { Length: >= 3 } poly)
                {
                    _batch.FillIndexed(poly, s.PolygonTriangles, m, s.Color, s.Color2);
                    if (outline) _batch.Stroke(poly, true, s.OutlineWidth, m, s.OutlineColor);
                }
                break;
            case SpriteShape.Polyline:
                if (s.Points is { Length: >= 2 } line)
                {
                    if (outline) _batch.Stroke(line, false, s.LineWidth + 2f * s.OutlineWidth, m, s.OutlineColor);
                    _batch.Stroke(line, false, s.LineWidth, m, s.Color);
                }
                break;
            case SpriteShape.GroundStrip:
                if (s.Points is { Length: >= 2 } surface) DrawGround(s, surface, m, width);
                break;
        }
    }

    private void DrawGround(SpriteRenderer s, Vector2[] surface, in Matrix3x2 m, int width)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < surface.Length; i++) lowest = MathF.Min(lowest, surface[i].Y);
        float bottomY = lowest - Math.Max(0f, s.Depth);
        var deep = s.Color2.A != 0 ? s.Color2 : s.Color;
        var top = _batch.ToScreen(surface, m);
        for (int i = 0; i + 1 < surface.Length; i++)
        {
            if (!ColumnVisible(top, i, width)) continue;
            var aLow = Vector2.Transform(new Vector2(surface[i].X, bottomY), m);
            var bLow = Vector2.Transform(new Vector2(surface[i + 1].X, bottomY), m);
            _batch.Quad(top[i], s.Color, top[i + 1], s.Color, bLow, deep, aLow, deep);
        }
        // The band goes on after all the fill: its mitred corners reach into the neighbouring columns.
        if (s.EdgeWidth > 0f && s.EdgeColor.A != 0)
        {
            var shade = Color.Lerp(s.EdgeColor, Color.Black, 0.25f);
            for (int i = 0; i + 1 < surface.Length; i++)
            {
                if (!ColumnVisible(top, i, width)) continue;
                var aIn = Vector2.Transform(EdgeInset(surface, i, s.EdgeWidth), m);
                var bIn = Vector2.Transform(EdgeInset(surface, i + 1, s.EdgeWidth), m);
                _batch.Quad(top[i], s.EdgeColor, top[i + 1], s.EdgeColor, bIn, shade, aIn, shade);
            }
        }
        if (s.OutlineWidth > 0f && s.OutlineColor.A != 0) _batch.Stroke(surface, false, s.OutlineWidth, m, s.OutlineColor);
    }

    // Columns entirely left or right of the window cost nothing.
    private static bool ColumnVisible(ReadOnlySpan<Vector2> top, int i, int width) =>
        !((top[i].X < -CullMargin && top[i + 1].X < -CullMargin) ||
          (top[i].X > width + CullMargin && top[i + 1].X > width + CullMargin));

    // The point a band's depth below surface vertex i, along the averaged normal (a mitre held to twice the depth).
    private static Vector2 EdgeInset(Vector2[] p, int i, float depth)
    {
        var before = i > 0 ? p[i] - p[i - 1] : p[i + 1] - p[i];
        var after = i + 1 < p.Length ? p[i + 1] - p[i] : p[i] - p[i - 1];
        var n1 = Normal(before);
        var n2 = Normal(after);
        var n = n1 + n2;
        if (n.LengthSquared() < 1e-8f) n = n1;
        n = Vector2.Normalize(n);
        float cos = MathF.Max(0.5f, Vector2.Dot(n, n1));
        return p[i] - n * (depth / cos);
    }

    private static Vector2 Normal(Vector2 d)
    {
        var n = new Vector2(-d.Y, d.X);
        float len = n.Length();
        if (len < 1e-8f) return Vector2.UnitY;
        n /= len;
        // The band hangs below the surface, whichever way the points run.
        return n.Y < 0f ? -n : n;
    }

    private void DrawParticles(in Matrix3x2 toScreen, float unitsPerPixel)
    {
        var effects = _runtime.RunningEffects;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!fx.Enabled || !fx.IsLive) continue;
            var particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                float t = particles[i].Progress;
                var color = Color.Lerp(fx.StartColor, fx.EndColor, t);
                if (color.A == 0) continue;
                float size = fx.StartSize + (fx.EndSize - fx.StartSize) * t;
                float radius = size * 0.5f / unitsPerPixel;
                if (radius < 0.3f) continue;
                _batch.ScreenDisc(Vector2.Transform(particles[i].Position, toScreen), radius, color);
            }
        }
    }

    private static RColor ToRay(Color c) => new(c.R, c.G, c.B, c.A);
}
