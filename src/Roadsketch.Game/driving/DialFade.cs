using System.Numerics;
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

    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();
    private Color[] _imageColors = Array.Empty<Color>(), _outlineColors = Array.Empty<Color>();
    private Color[] _textColors = Array.Empty<Color>(), _shadowColors = Array.Empty<Color>();
    private readonly List<coinPicker> _coins = new();
    private readonly List<refuel> _cans = new();
    private readonly List<BOMB> _bombs = new();
    private readonly List<gameOverScript> _hazards = new();
    private readonly List<SpriteRenderer> _sprites = new();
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
        if (FindFirst<engine>() is { } car && Behind(camera, car.engineposi, min, max)) return true;
        _coins.Clear();
        Runtime.FindAll(_coins);
        foreach (var coin in _coins)
            if (Behind(camera, coin.Transform.Position, min, max)) return true;
        _cans.Clear();
        Runtime.FindAll(_cans);
        foreach (var can in _cans)
            if (Behind(camera, can.Transform.Position, min, max)) return true;
        _bombs.Clear();
        Runtime.FindAll(_bombs);
        foreach (var bomb in _bombs)
            if (Behind(camera, bomb.Transform.Position, min, max)) return true;
        _hazards.Clear();
        Runtime.FindAll(_hazards);
        foreach (var hazard in _hazards)
            if (Overlaps(camera, hazard.GameObject, min, max)) return true;
        return false;
    }

    // Whether any shape the hazard object is drawn with reaches into the dial's rectangle on screen. A pit is
    // wide: its middle may be far off while its edge is behind the dial.
    private bool Overlaps(Camera camera, GameObject hazard, Vector2 min, Vector2 max)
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
            var a = Screen(camera, Vector2.Transform(lo, draw));
            var b = Screen(camera, Vector2.Transform(hi, draw));
            var c = Screen(camera, Vector2.Transform(new Vector2(lo.X, hi.Y), draw));
            var d = Screen(camera, Vector2.Transform(new Vector2(hi.X, lo.Y), draw));
            var sMin = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var sMax = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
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
}
