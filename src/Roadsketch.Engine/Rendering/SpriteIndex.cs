using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The shown sprite renderers of a runtime, kept for drawing so that a frame looks only at what may be in view,
/// however much lies elsewhere in the level. Renderers whose object moved lately, that follow the camera
/// (parallax) or reach far from their object's origin are on a short list that every frame looks at; a renderer
/// whose object has stood still for <see cref="SettleFrames"/> collected frames goes into a column of world x,
/// <see cref="CellWidth"/> units wide, by its object's position, and a frame looks only at the columns in view.
/// A move of its object takes it out again. A renderer whose shape grows in place while its object stands still
/// keeps the column of where its origin is: shapes reach at most <see cref="MaxReach"/> from it there.
/// Still renderers that are <see cref="SpriteRenderer.Cached"/> and opaque go into a <see cref="SpriteTile"/>
/// instead, a square <see cref="TileSize"/> units on a side, which a drawer may show from a kept picture.
/// </summary>
public sealed class SpriteIndex
{
    public const float CellWidth = 16f;
    public const float MaxReach = 8f;
    public const int SettleFrames = 30;
    public const float TileSize = 4f;

    // Sized for a level's worth of renderers that move at once (a freshly laid road, a car's parts), so that
    // laying road in play grows no list.
    private readonly List<SpriteRenderer> _loose = new(2048);
    private readonly Dictionary<int, List<SpriteRenderer>> _cells = new();
    private readonly Dictionary<(int X, int Y), SpriteTile> _tiles = new();
    private readonly Dictionary<int, List<SpriteTile>> _tileColumns = new();
    private readonly List<Transform> _moved = new(2048);
    private readonly GameTime _time;
    private long _frame;
    // Set by the first Collect: until something draws, renderers stay on the short list and moves are forgotten.
    private bool _drawing;

    // Stillness is counted in game frames, however often the window draws: the same run settles the same
    // renderers into the same tiles at any frame rate.
    internal SpriteIndex(GameTime time) => _time = time;

    /// <summary>Shown renderers: on the short list and in columns.</summary>
    public int LooseCount => _loose.Count;
    public int Count { get; private set; }

    internal void Add(SpriteRenderer s)
    {
        if (s.InIndex) return;
        s.InIndex = true;
        Count++;
        PutLoose(s);
        var t = s.Transform;
        t.SpriteWatchers++;
        // The transform may be stale from before it was watched: it counts as moved, so it is read once.
        Moved(t);
    }

    internal void Remove(SpriteRenderer s)
    {
        if (!s.InIndex) return;
        s.InIndex = false;
        Count--;
        TakeOut(s);
        s.Transform.SpriteWatchers--;
    }

    internal void Moved(Transform t)
    {
        if (t.SpriteDirty) return;
        t.SpriteDirty = true;
        _moved.Add(t);
    }

    /// <summary>
    /// Hears of the moves since the last call and, once per game frame, puts the renderers that have stood still
    /// long enough into their columns and tiles. The runtime calls it every frame, whether anything draws or not,
    /// so that a moved object is let go of even headless (where, until a first <see cref="Collect"/>, moves are
    /// only forgotten); <see cref="Collect"/> calls it for moves made since.
    /// </summary>
    internal void Refresh()
    {
        if (!_drawing)
        {
            // Nothing draws (headless): no renderer has settled, so a move only needs forgetting.
            for (int i = 0; i < _moved.Count; i++) _moved[i].SpriteDirty = false;
            _moved.Clear();
            return;
        }
        for (int i = 0; i < _moved.Count; i++) TakeMoved(_moved[i]);
        _moved.Clear();
        if (_frame == _time.FrameCount) return;
        _frame = _time.FrameCount;
        // Backwards: a renderer that settles is replaced by the last one, which was looked at already.
        for (int i = _loose.Count - 1; i >= 0; i--)
        {
            var s = _loose[i];
            if (!s.IndexWide && _frame - s.IndexStillSince >= SettleFrames) TrySettle(s);
        }
    }

    /// <summary>Moves heard of and not yet looked at.</summary>
    public int MovedCount => _moved.Count;

    /// <summary>Tiles holding cached renderers.</summary>
    public int TileCount => _tiles.Count;

    /// <summary>
    /// Adds to <paramref name="into"/> every shown renderer that may be seen between world x
    /// <paramref name="minX"/> and <paramref name="maxX"/> (and possibly others), in no particular order. With
    /// <paramref name="tiles"/>, the tiles there go into it instead of their renderers.
    /// </summary>
    public void Collect(float minX, float maxX, List<SpriteRenderer> into, List<SpriteTile>? tiles = null)
    {
        if (!_drawing)
        {
            // The first look: moves before it were not followed, but each transform knows when it last moved.
            _drawing = true;
            for (int i = 0; i < _loose.Count; i++)
                _loose[i].IndexStillSince = Math.Max(_loose[i].IndexStillSince, _loose[i].Transform.LastMovedFrame);
        }
        Refresh();
        into.AddRange(_loose);

        CollectTiles(minX, maxX, into, tiles);
        int first = CellOf(minX - MaxReach), last = CellOf(maxX + MaxReach);
        if (last - first > _cells.Count)
        {
            // A view wider than the columns there are: every column.
            foreach (var (cell, list) in _cells)
                if (cell >= first && cell <= last) into.AddRange(list);
            return;
        }
        for (int c = first; c <= last; c++)
            if (_cells.TryGetValue(c, out var list)) into.AddRange(list);
    }

    private void CollectTiles(float minX, float maxX, List<SpriteRenderer> into, List<SpriteTile>? tiles)
    {
        if (_tiles.Count == 0) return;
        int first = TileOf(minX - MaxReach), last = TileOf(maxX + MaxReach);
        if (last - first > _tileColumns.Count)
        {
            foreach (var (column, list) in _tileColumns)
                if (column >= first && column <= last) AddTiles(list, into, tiles);
            return;
        }
        for (int c = first; c <= last; c++)
            if (_tileColumns.TryGetValue(c, out var list)) AddTiles(list, into, tiles);
    }

    private static void AddTiles(List<SpriteTile> column, List<SpriteRenderer> into, List<SpriteTile>? tiles)
    {
        for (int i = 0; i < column.Count; i++)
        {
            if (tiles is not null) tiles.Add(column[i]);
            else into.AddRange(column[i].Items);
        }
    }

    private static int TileOf(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f) / TileSize);

    private static bool Opaque(Color c) => c.A == 255;

    // Every colour the shape shows is opaque: a picture of it looks the same drawn on anything.
    private static bool Cacheable(SpriteRenderer s) =>
        s.Cached && Opaque(s.Color) && (s.Color2.A == 0 || Opaque(s.Color2)) &&
        (s.OutlineWidth <= 0f || s.OutlineColor.A == 0 || Opaque(s.OutlineColor)) &&
        s.Shape is not SpriteShape.GroundStrip;

    private void PutInTile(SpriteRenderer s, float originX, float originY)
    {
        var key = (TileOf(originX), TileOf(originY));
        if (!_tiles.TryGetValue(key, out var tile))
        {
            _tiles[key] = tile = new SpriteTile(key.Item1, key.Item2);
            if (!_tileColumns.TryGetValue(key.Item1, out var column)) _tileColumns[key.Item1] = column = new List<SpriteTile>();
            column.Add(tile);
        }
        s.IndexTile = tile;
        s.IndexCell = SpriteRenderer.NotInCell;
        SlotList.Add(tile.Items, s);
        tile.Arrived(s);
    }

    private void TakeOutOfTile(SpriteRenderer s)
    {
        var tile = s.IndexTile!;
        s.IndexTile = null;
        SlotList.Remove(tile.Items, s);
        tile.Taken();
        if (tile.Items.Count > 0) return;
        _tiles.Remove((tile.X, tile.Y));
        var column = _tileColumns[tile.X];
        column.Remove(tile);
        if (column.Count == 0) _tileColumns.Remove(tile.X);
    }

    private static int CellOf(float x) => (int)MathF.Floor(Math.Clamp(x, -1e9f, 1e9f) / CellWidth);

    private void TakeMoved(Transform t)
    {
        t.SpriteDirty = false;
        if (t.SpriteWatchers == 0) return;
        // Read now: a clean transform hears of its parents' moves again.
        _ = t.LocalToWorld;
        // Still since the last move of the object or of one above it, whenever the index heard of it.
        int moved = t.MovedInFrame;
        for (var p = t.Parent; p is not null; p = p.Parent) moved = Math.Max(moved, p.MovedInFrame);
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not SpriteRenderer { InIndex: true } s) continue;
            if (s.IndexCell != SpriteRenderer.NotInCell || s.IndexTile is not null)
            {
                TakeOut(s);
                PutLoose(s);
                s.IndexStillSince = moved;
            }
            // One shown since the move is still since it was shown.
            else s.IndexStillSince = Math.Max(s.IndexStillSince, moved);
            s.IndexWide = false;
        }
    }

    private void PutLoose(SpriteRenderer s)
    {
        s.IndexCell = SpriteRenderer.NotInCell;
        s.IndexStillSince = _time.FrameCount;
        SlotList.Add(_loose, s);
    }

    private bool TrySettle(SpriteRenderer s)
    {
        if (s.Parallax != 0f || !Reach(s, out float originX, out float originY, out bool compact))
        {
            s.IndexWide = true;
            return false;
        }
        TakeOut(s);
        if (compact && Cacheable(s))
        {
            PutInTile(s, originX, originY);
            return true;
        }
        int cell = CellOf(originX);
        if (!_cells.TryGetValue(cell, out var list)) _cells[cell] = list = new List<SpriteRenderer>();
        s.IndexCell = cell;
        SlotList.Add(list, s);
        return true;
    }

    // The object's world x and y, and whether the shape's bounds stay within MaxReach of it in x (and, for a
    // cached one, in y).
    private static bool Reach(SpriteRenderer s, out float originX, out float originY, out bool compact)
    {
        compact = false;
        var m = s.Transform.LocalToWorld;
        var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var draw = Matrix3x2.CreateTranslation(s.Offset) * world;
        originX = m.M41;
        originY = m.M42;
        var (min, max) = s.LocalBounds();
        var a = Vector2.Transform(min, draw);
        var b = Vector2.Transform(max, draw);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), draw);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), draw);
        float lo = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), hi = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        if (!float.IsFinite(originX) || originX - lo > MaxReach || hi - originX > MaxReach) return false;
        if (!s.Cached) return true;
        float bottom = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), top = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // A shape that reaches far up or down stays out of the tiles: their pictures would be huge.
        compact = float.IsFinite(originY) && originY - bottom <= MaxReach && top - originY <= MaxReach;
        return true;
    }

    private void TakeOut(SpriteRenderer s)
    {
        if (s.IndexTile is not null) TakeOutOfTile(s);
        else SlotList.Remove(s.IndexCell == SpriteRenderer.NotInCell ? _loose : _cells[s.IndexCell], s);
    }
}
