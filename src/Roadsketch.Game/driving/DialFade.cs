using System.Numerics;
using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Fades a dashboard dial while something the player needs to see is behind it: the finger drawing there, the car,
/// a coin, fuel can or bomb, or any part of a hazard the road must pass over (a spike pit, lava, a rock, a tree).
/// The dial comes back once the spot is clear. Every image and text of the dial fades together, to
/// <see cref="faded"/> of its own opacity.
/// </summary>
public class DialFade : Behaviour
{
    /// <summary>The share of its opacity a dial keeps while faded.</summary>
    public float faded = 0.25f;

    /// <summary>How far around the dial (window pixels) the finger or a pickup already counts as behind it.</summary>
    public float margin = 24f;

    /// <summary>Opacity change per second.</summary>
    public float speed = 6f;

    // The dials of one game share what could be behind them, gathered once a frame in world units.
    private static readonly ConditionalWeakTable<Runtime, Candidates> Shared = new();

    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();
    private Color[] _imageColors = Array.Empty<Color>(), _outlineColors = Array.Empty<Color>();
    private Color[] _textColors = Array.Empty<Color>(), _shadowColors = Array.Empty<Color>();
    private Candidates? _candidates;
    private float _opacity = 1f;

    internal float Opacity => _opacity;

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_images);
        GameObject.GetComponentsInChildren(_texts);
        _imageColors = _images.ConvertAll(i => i.Color).ToArray();
        _outlineColors = _images.ConvertAll(i => i.OutlineColor).ToArray();
        _textColors = _texts.ConvertAll(t => t.Color).ToArray();
        _shadowColors = _texts.ConvertAll(t => t.ShadowColor).ToArray();
        _candidates = Shared.GetValue(Runtime, static _ => new Candidates());
    }

    protected override void Update()
    {
        var (min, max) = Runtime.Ui.Layout.ScreenBounds(GameObject);
        if (max.X <= min.X) return;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        float target = SomethingBehind(min, max) ? faded : 1f;
        float step = speed * Time.UnscaledDeltaTime;
        float next = _opacity < target ? MathF.Min(target, _opacity + step) : MathF.Max(target, _opacity - step);
        if (next == _opacity) return;
        _opacity = next;
        for (int i = 0; i < _images.Count; i++)
        {
            _images[i].Color = Scaled(_imageColors[i]);
            _images[i].OutlineColor = Scaled(_outlineColors[i]);
        }
        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Color = Scaled(_textColors[i]);
            _texts[i].ShadowColor = Scaled(_shadowColors[i]);
        }
    }

    private Color Scaled(Color c) => c with { A = (byte)MathF.Round(c.A * _opacity) };

    private bool SomethingBehind(Vector2 min, Vector2 max)
    {
        if (Input.PointerHeld && Inside(Input.PointerPosition, min, max)) return true;
        if (Camera.Main(Runtime) is not { } camera) return false;
        var candidates = _candidates ??= Shared.GetValue(Runtime, static _ => new Candidates());
        candidates.Gather(Runtime);
        // The dial's rectangle in world units, a little wider: most objects are turned away there, and those
        // left are tested on screen as they are drawn.
        var a = camera.ScreenToWorldPoint(new Vector3(min.X, max.Y, 0f));
        var b = camera.ScreenToWorldPoint(new Vector3(max.X, min.Y, 0f));
        float slack = camera.UnitsPerPixel;
        var wMin = new Vector2(MathF.Min(a.X, b.X) - slack, MathF.Min(a.Y, b.Y) - slack);
        var wMax = new Vector2(MathF.Max(a.X, b.X) + slack, MathF.Max(a.Y, b.Y) + slack);
        if (candidates.Car is { } car && Inside(new Vector2(car.X, car.Y), wMin, wMax) && Behind(camera, car, min, max)) return true;
        return candidates.Any(camera, wMin, wMax, min, max);
    }

    private static Vector2 Screen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static bool Behind(Camera camera, Vector3 world, Vector2 min, Vector2 max)
    {
        var s = camera.WorldToScreenPoint(world);
        return Inside(new Vector2(s.X, s.Y), min, max);
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;

    /// <summary>
    /// What may be behind a dial: the car, and every coin, fuel can and bomb as a point, and every shape a hazard is
    /// drawn with as its world box (a pit is wide: its middle may be far off while its edge is behind a dial). The
    /// dials of a game share it. The level's candidates are gathered once and kept sorted by their left edge; a
    /// frame looks again only at those that moved, and gathers anew only when the lookups may find something else
    /// (<see cref="Runtime.FindVersion{T}"/>: a coin picked up, a fuel can back after a continue, another level), so
    /// that a dial searches the stretch of world behind it and not the whole level.
    /// </summary>
    private sealed class Candidates
    {
        private struct Item
        {
            public Transform Transform;
            // A hazard's shape, or none for a point.
            public SpriteRenderer? Sprite;
            public Vector2[]? Points;
            public Vector2 Min, Max;
            public int Seen;
        }

        private readonly List<Component> _set = new();
        private readonly List<Component> _now = new();
        private readonly List<coinPicker> _coins = new();
        private readonly List<refuel> _cans = new();
        private readonly List<BOMB> _bombs = new();
        private readonly List<gameOverScript> _hazards = new();
        private readonly List<SpriteRenderer> _sprites = new();
        private Item[] _items = Array.Empty<Item>();
        private int _count;
        private float _widest;
        private long _frame = -1;
        private int _finds = -1;

        public Vector3? Car { get; private set; }

        public void Gather(Runtime runtime)
        {
            long frame = runtime.Time.FrameCount;
            if (frame == _frame) return;
            _frame = frame;
            Car = runtime.FindFirst<engine>() is { } car ? car.engineposi : null;
            int finds = runtime.FindVersion<coinPicker>() + runtime.FindVersion<refuel>() + runtime.FindVersion<BOMB>() +
                        runtime.FindVersion<gameOverScript>();
            if (finds == _finds)
            {
                Update((int)frame);
                return;
            }
            _finds = finds;
            _now.Clear();
            Add(runtime, _coins);
            Add(runtime, _cans);
            Add(runtime, _bombs);
            Add(runtime, _hazards);
            if (Same()) Update((int)frame);
            else Build((int)frame);
        }

        private void Add<T>(Runtime runtime, List<T> scratch) where T : Component
        {
            scratch.Clear();
            runtime.FindAll(scratch);
            foreach (var c in scratch) _now.Add(c);
            scratch.Clear();
        }

        private bool Same()
        {
            if (_now.Count != _set.Count) return false;
            for (int i = 0; i < _now.Count; i++)
                if (!ReferenceEquals(_now[i], _set[i])) return false;
            return true;
        }

        private void Build(int frame)
        {
            _set.Clear();
            _set.AddRange(_now);
            _count = 0;
            foreach (var c in _set)
            {
                if (c is not gameOverScript)
                {
                    Put(new Item { Transform = c.Transform }, frame);
                    continue;
                }
                _sprites.Clear();
                c.GameObject.GetComponents(_sprites);
                foreach (var sprite in _sprites) Put(new Item { Transform = c.Transform, Sprite = sprite }, frame);
                _sprites.Clear();
            }
            Sort();
        }

        private void Put(Item item, int frame)
        {
            if (_count == _items.Length) Array.Resize(ref _items, Math.Max(16, _items.Length * 2));
            Place(ref item, frame);
            _items[_count++] = item;
        }

        // Looks again at what moved since it was placed (or whose shape was given new points).
        private void Update(int frame)
        {
            bool moved = false;
            for (int i = 0; i < _count; i++)
            {
                ref var item = ref _items[i];
                if (item.Transform.LastMovedFrame < item.Seen && (item.Sprite is null || ReferenceEquals(item.Sprite.Points, item.Points))) continue;
                Place(ref item, frame);
                moved = true;
            }
            if (moved) Sort();
        }

        // By hand, allocating nothing: the items come nearly in order (levels are laid out left to right, and a
        // frame moves few of them).
        private void Sort()
        {
            for (int i = 1; i < _count; i++)
            {
                var item = _items[i];
                int j = i - 1;
                for (; j >= 0 && _items[j].Min.X > item.Min.X; j--) _items[j + 1] = _items[j];
                _items[j + 1] = item;
            }
            _widest = 0f;
            for (int i = 0; i < _count; i++) _widest = MathF.Max(_widest, _items[i].Max.X - _items[i].Min.X);
        }

        private static void Place(ref Item item, int frame)
        {
            item.Seen = frame;
            if (item.Sprite is not { } sprite)
            {
                var p = item.Transform.Position;
                item.Min = item.Max = new Vector2(p.X, p.Y);
                return;
            }
            item.Points = sprite.Points;
            var m = sprite.Transform.LocalToWorld;
            var draw = Matrix3x2.CreateTranslation(sprite.Offset) *
                       new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            var (lo, hi) = sprite.LocalBounds();
            var a = Vector2.Transform(lo, draw);
            var b = Vector2.Transform(hi, draw);
            var c = Vector2.Transform(new Vector2(lo.X, hi.Y), draw);
            var d = Vector2.Transform(new Vector2(hi.X, lo.Y), draw);
            item.Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            item.Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        }

        /// <summary>Whether a point or a shown hazard shape lies behind the dial: within the world box
        /// <paramref name="wMin"/>-<paramref name="wMax"/> and then on screen within <paramref name="min"/>-<paramref name="max"/>.</summary>
        public bool Any(Camera camera, Vector2 wMin, Vector2 wMax, Vector2 min, Vector2 max)
        {
            // The first item whose left edge may reach the box: none starts further left than the widest reaches.
            int lo = 0, hi = _count;
            float from = wMin.X - _widest;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (_items[mid].Min.X < from) lo = mid + 1;
                else hi = mid;
            }
            for (int i = lo; i < _count && _items[i].Min.X <= wMax.X; i++)
            {
                ref var item = ref _items[i];
                if (item.Max.X < wMin.X || item.Min.Y > wMax.Y || item.Max.Y < wMin.Y) continue;
                if (item.Sprite is null)
                {
                    if (Behind(camera, new Vector3(item.Min, 0f), min, max)) return true;
                    continue;
                }
                if (!item.Sprite.Enabled) continue;
                // Screen y runs down: the box's top is the world box's high y.
                var sMin = Screen(camera, new Vector2(item.Min.X, item.Max.Y));
                var sMax = Screen(camera, new Vector2(item.Max.X, item.Min.Y));
                if (sMin.X <= max.X && sMax.X >= min.X && sMin.Y <= max.Y && sMax.Y >= min.Y) return true;
            }
            return false;
        }
    }
}
