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
        var points = candidates.Points;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (Inside(new Vector2(p.X, p.Y), wMin, wMax) && Behind(camera, p, min, max)) return true;
        }
        var boxes = candidates.Boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            var (lo, hi) = boxes[i];
            if (lo.X > wMax.X || hi.X < wMin.X || lo.Y > wMax.Y || hi.Y < wMin.Y) continue;
            // Screen y runs down: the box's top is the world box's high y.
            var sMin = Screen(camera, new Vector2(lo.X, hi.Y));
            var sMax = Screen(camera, new Vector2(hi.X, lo.Y));
            if (sMin.X <= max.X && sMax.X >= min.X && sMin.Y <= max.Y && sMax.Y >= min.Y) return true;
        }
        return false;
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
    /// What may be behind a dial this frame: the car and every coin, fuel can and bomb as points, and every shape a
    /// hazard is drawn with as its world box (a pit is wide: its middle may be far off while its edge is behind a
    /// dial). Gathered by the first dial to look in a frame; the others read it.
    /// </summary>
    private sealed class Candidates
    {
        public readonly List<Vector3> Points = new();
        public readonly List<(Vector2 Min, Vector2 Max)> Boxes = new();
        private readonly List<coinPicker> _coins = new();
        private readonly List<refuel> _cans = new();
        private readonly List<BOMB> _bombs = new();
        private readonly List<gameOverScript> _hazards = new();
        private readonly List<SpriteRenderer> _sprites = new();
        private long _frame = -1;

        public void Gather(Runtime runtime)
        {
            long frame = runtime.Time.FrameCount;
            if (frame == _frame) return;
            _frame = frame;
            Points.Clear();
            Boxes.Clear();
            if (runtime.FindFirst<engine>() is { } car) Points.Add(car.engineposi);
            _coins.Clear();
            runtime.FindAll(_coins);
            foreach (var coin in _coins) Points.Add(coin.Transform.Position);
            _cans.Clear();
            runtime.FindAll(_cans);
            foreach (var can in _cans) Points.Add(can.Transform.Position);
            _bombs.Clear();
            runtime.FindAll(_bombs);
            foreach (var bomb in _bombs) Points.Add(bomb.Transform.Position);
            _hazards.Clear();
            runtime.FindAll(_hazards);
            foreach (var hazard in _hazards) AddBoxes(hazard.GameObject);
        }

        private void AddBoxes(GameObject hazard)
        {
            _sprites.Clear();
            hazard.GetComponents(_sprites);
            foreach (var sprite in _sprites)
            {
                if (!sprite.Enabled) continue;
                var m = sprite.Transform.LocalToWorld;
                var draw = Matrix3x2.CreateTranslation(sprite.Offset) *
                           new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
                var (lo, hi) = sprite.LocalBounds();
                var a = Vector2.Transform(lo, draw);
                var b = Vector2.Transform(hi, draw);
                var c = Vector2.Transform(new Vector2(lo.X, hi.Y), draw);
                var d = Vector2.Transform(new Vector2(hi.X, lo.Y), draw);
                Boxes.Add((Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
                    Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d))));
            }
        }
    }
}
