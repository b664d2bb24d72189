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
/// </summary>
public sealed class SpriteIndex
{
    public const float CellWidth = 16f;
    public const float MaxReach = 8f;
    public const int SettleFrames = 30;

    private readonly List<SpriteRenderer> _loose = new();
    private readonly Dictionary<int, List<SpriteRenderer>> _cells = new();
    private readonly List<Transform> _moved = new();
    private long _frame;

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
    /// Adds to <paramref name="into"/> every shown renderer that may be seen between world x
    /// <paramref name="minX"/> and <paramref name="maxX"/> (and possibly others), in no particular order.
    /// </summary>
    public void Collect(float minX, float maxX, List<SpriteRenderer> into)
    {
        _frame++;
        for (int i = 0; i < _moved.Count; i++) TakeMoved(_moved[i]);
        _moved.Clear();

        // Backwards: a renderer that settles is replaced by the last one, which was looked at already.
        for (int i = _loose.Count - 1; i >= 0; i--)
        {
            var s = _loose[i];
            if (!s.IndexWide && _frame - s.IndexStillSince >= SettleFrames && TrySettle(s)) continue;
            into.Add(s);
        }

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

    private static int CellOf(float x) => (int)MathF.Floor(Math.Clamp(x, -1e9f, 1e9f) / CellWidth);

    private void TakeMoved(Transform t)
    {
        t.SpriteDirty = false;
        if (t.SpriteWatchers == 0) return;
        // Read now: a clean transform hears of its parents' moves again.
        _ = t.LocalToWorld;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not SpriteRenderer { InIndex: true } s) continue;
            if (s.IndexCell != SpriteRenderer.NotInCell)
            {
                TakeOut(s);
                PutLoose(s);
            }
            s.IndexStillSince = _frame;
            s.IndexWide = false;
        }
    }

    private void PutLoose(SpriteRenderer s)
    {
        s.IndexCell = SpriteRenderer.NotInCell;
        s.IndexStillSince = _frame;
        SlotList.Add(_loose, s);
    }

    private bool TrySettle(SpriteRenderer s)
    {
        if (s.Parallax != 0f || !Reach(s, out float originX))
        {
            s.IndexWide = true;
            return false;
        }
        TakeOut(s);
        int cell = CellOf(originX);
        if (!_cells.TryGetValue(cell, out var list)) _cells[cell] = list = new List<SpriteRenderer>();
        s.IndexCell = cell;
        SlotList.Add(list, s);
        return true;
    }

    // The object's world x, and whether the shape's bounds stay within MaxReach of it in x.
    private static bool Reach(SpriteRenderer s, out float originX)
    {
        var m = s.Transform.LocalToWorld;
        var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var draw = Matrix3x2.CreateTranslation(s.Offset) * world;
        originX = m.M41;
        var (min, max) = s.LocalBounds();
        float a = Vector2.Transform(min, draw).X, b = Vector2.Transform(max, draw).X;
        float c = Vector2.Transform(new Vector2(min.X, max.Y), draw).X, d = Vector2.Transform(new Vector2(max.X, min.Y), draw).X;
        float lo = MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), hi = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
        return float.IsFinite(originX) && originX - lo <= MaxReach && hi - originX <= MaxReach;
    }

    private void TakeOut(SpriteRenderer s) =>
        SlotList.Remove(s.IndexCell == SpriteRenderer.NotInCell ? _loose : _cells[s.IndexCell], s);
}
