using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// What the editor shows in the world: the level's ground in its look's colours and its parts as simple shapes, a grid
/// of 5-unit squares (every 25 units stronger) and a car's outline on the start pad for scale. The level's objects are
/// made again when the level changes; the grid's lines are a fixed set moved with the view, so a frame costs the same
/// however much has been drawn.
/// </summary>
public sealed class EditorView
{
    public const float GridStep = 5f;
    private const int Lines = 64;

    private readonly Runtime _runtime;
    private readonly Scene _scene;
    private readonly GameObject _grid;
    private readonly List<SpriteRenderer> _vertical = new();
    private readonly List<SpriteRenderer> _horizontal = new();
    private GameObject? _level;
    private PlayerLevel? _shown;

    public EditorView(Runtime runtime, Scene scene)
    {
        _runtime = runtime;
        _scene = scene;
        _grid = runtime.CreateObject("editor grid", scene);
        for (int i = 0; i < Lines; i++)
        {
            _vertical.Add(Line(i));
            _horizontal.Add(Line(i));
        }
    }

    /// <summary>Where the last proof went wrong: a red post from the ground up, while the level is as it was proven.</summary>
    public void Mark(Vector2? at)
    {
        if (_mark is null)
        {
            _mark = _runtime.CreateObject("proof mark", _scene);
            Add(_mark, SpriteShape.Rectangle, "#e0302ae0", 60, new Vector2(0.25f, 8f), new Vector2(0f, 4f));
            Add(_mark, SpriteShape.Circle, "#e0302ae0", 61, radius: 0.6f, offset: new Vector2(0f, 8.2f));
        }
        _mark.SetActive(at is not null);
        if (at is { } p) _mark.Transform.Position = new Vector3(p, 0f);
    }

    private GameObject? _mark;

    /// <summary>The objects made for the level last shown, for tests: ground pieces and parts, by name.</summary>
    public GameObject? LevelRoot => _level;

    private SpriteRenderer Line(int i)
    {
        var go = _runtime.CreateObject($"grid line {i}", _grid.Transform);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Rectangle;
        sprite.SortingOrder = -50;
        return sprite;
    }

    /// <summary>Shows <paramref name="level"/>, making its objects again if it is not the level shown last (or the
    /// car on its start pad is another).</summary>
    public void Show(PlayerLevel level, int version, int carType = (int)CarMoveIn.StartingCarType)
    {
        if (ReferenceEquals(level, _shown) && version == _version && carType == _carType) return;
        _shown = level;
        _version = version;
        _carType = carType;
        if (_level is not null) _runtime.Destroy(_level);
        _level = _runtime.CreateObject("editor level", _scene);
        var look = level.LookOrDefault;
        for (int i = 0; i < level.Ground.Count; i++)
        {
            var piece = Make($"ground {i}", Vector2.Zero);
            var strip = piece.AddComponent<SpriteRenderer>();
            strip.Shape = SpriteShape.GroundStrip;
            strip.Points = level.Ground[i];
            strip.Depth = 30f;
            strip.EdgeWidth = look.EdgeWidth;
            strip.EdgeColor = Hex(look.GroundEdge);
            strip.Color = Hex(look.GroundFill);
            strip.Color2 = Hex(look.GroundDeep);
        }
        var start = level.Parts.FirstOrDefault(p => p.Kind == LevelPartKind.Start);
        foreach (var part in level.Parts) Part(part, look);
        if (level.Parts.Any(p => p.Kind == LevelPartKind.Start)) Car(start.Position, CarOutline.Of(carType));
    }

    private int _version = -1;
    private int _carType;

    private static Color Hex(string text) => Color.TryParse(text, out var c) ? c : Color.White;

    private GameObject Make(string name, Vector2 at)
    {
        var go = _runtime.CreateObject(name, _level!.Transform);
        go.Transform.Position = new Vector3(at, 0f);
        return go;
    }

    private static SpriteRenderer Add(GameObject go, SpriteShape shape, string colour, int order, Vector2 size = default,
        Vector2 offset = default, float radius = 0.5f, Vector2[]? points = null)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Color = Hex(colour);
        s.SortingOrder = order;
        s.Size = size == default ? Vector2.One : size;
        s.Offset = offset;
        s.Radius = radius;
        s.Points = points;
        return s;
    }

    private void Part(LevelPart part, LevelLook look)
    {
        var go = Make(part.Kind.ToString(), part.Position);
        switch (part.Kind)
        {
            case LevelPartKind.Start:
                Add(go, SpriteShape.RoundedRectangle, "#3c3f47", 2, new Vector2(5f, 0.16f), new Vector2(0f, 0.06f), 0.05f);
                break;
            case LevelPartKind.Finish:
                Add(go, SpriteShape.Rectangle, "#e8edf3", 4, new Vector2(0.22f, 4.6f), new Vector2(-2.6f, 1.3f));
                Add(go, SpriteShape.Rectangle, "#e8edf3", 4, new Vector2(0.22f, 4.6f), new Vector2(2.6f, 1.3f));
                Add(go, SpriteShape.RoundedRectangle, "#1b1b1f", 5, new Vector2(5.6f, 0.9f), new Vector2(0f, 3.45f), 0.12f);
                break;
            case LevelPartKind.Checkpoint:
                Add(go, SpriteShape.Rectangle, "#e8edf3", 4, new Vector2(0.1f, 3.1f), new Vector2(0f, 0.55f));
                Add(go, SpriteShape.Polygon, "#ff9f1c", 5, points: [new(0.05f, 2.05f), new(1.25f, 1.72f), new(0.05f, 1.38f)]);
                break;
            case LevelPartKind.Coin:
                Add(go, SpriteShape.Circle, "#ffd23f", 20, radius: 0.34f);
                break;
            case LevelPartKind.Fuel:
                Add(go, SpriteShape.RoundedRectangle, "#d63a2f", 20, new Vector2(0.62f, 0.8f), radius: 0.1f);
                break;
            case LevelPartKind.Bomb:
            case LevelPartKind.HangingBomb:
                if (part.Kind == LevelPartKind.HangingBomb)
                    Add(go, SpriteShape.Rectangle, "#4a3a2e", 18, new Vector2(0.06f, 12f), new Vector2(0f, 6.5f));
                Add(go, SpriteShape.Circle, "#2a2d34", 20, radius: 0.42f);
                Add(go, SpriteShape.Circle, "#ff6a00", 21, radius: 0.1f, offset: new Vector2(0.1f, 0.5f));
                break;
            case LevelPartKind.Spikes:
                Add(go, SpriteShape.Rectangle, look.Pit, 1, part.Size);
                Add(go, SpriteShape.Rectangle, "#b8bcc4", 2, new Vector2(part.Size.X, 0.3f), new Vector2(0f, part.Size.Y / 2f + 0.15f));
                break;
            case LevelPartKind.Rock:
                Add(go, SpriteShape.Polygon, look.Rock, 3, points: PlayerLevelWriter.RockOutline(part.Size.X));
                break;
            case LevelPartKind.Tree:
                float h = part.Size.X;
                Add(go, SpriteShape.Rectangle, "#5a3a24", 3, new Vector2(0.3f, h * 0.4f), new Vector2(0f, h * 0.2f));
                Add(go, SpriteShape.Polygon, "#2e6a3a", 4, points: [new(-1f, h * 0.3f), new(1f, h * 0.3f), new(0f, h)]);
                break;
        }
    }

    // The car's outline on the start pad, of the car PLAY and VERIFY drive: how big it is against the ground drawn.
    private void Car(Vector2 at, CarOutline car)
    {
        var go = Make("car size", at + new Vector2(0f, car.Lift(PadTop)));
        Add(go, SpriteShape.RoundedRectangle, "#2f6fd680", 30, car.BodySize, car.Body, 0.15f);
        Add(go, SpriteShape.RoundedRectangle, "#2f6fd680", 30, car.CabinSize, car.Cabin, 0.15f);
        Add(go, SpriteShape.Circle, "#1b1b1f90", 31, radius: car.WheelRadius, offset: new Vector2(-car.WheelX, car.WheelY));
        Add(go, SpriteShape.Circle, "#1b1b1f90", 31, radius: car.WheelRadius, offset: new Vector2(car.WheelX, car.WheelY));
    }

    // The top of the start pad drawn above, over its position.
    private const float PadTop = 0.14f;

    /// <summary>Lays the grid's lines over the view (x0, y0, x1, y1) of a camera showing <paramref name="unitsPerPixel"/>.</summary>
    public void Grid(Vector4 view, float unitsPerPixel)
    {
        float step = GridStep;
        while ((view.Z - view.X) / step > Lines - 2) step *= 5f;
        float width = unitsPerPixel * 1.5f;
        float first = MathF.Floor(view.X / step) * step;
        for (int i = 0; i < Lines; i++)
        {
            float x = first + i * step;
            Place(_vertical[i], x <= view.Z, new Vector2(x, (view.Y + view.W) / 2f), new Vector2(width, view.W - view.Y), x, step);
        }
        first = MathF.Floor(view.Y / step) * step;
        for (int i = 0; i < Lines; i++)
        {
            float y = first + i * step;
            Place(_horizontal[i], y <= view.W, new Vector2((view.X + view.Z) / 2f, y), new Vector2(view.Z - view.X, width), y, step);
        }
    }

    private static void Place(SpriteRenderer line, bool shown, Vector2 at, Vector2 size, float value, float step)
    {
        line.Enabled = shown;
        if (!shown) return;
        line.Transform.Position = new Vector3(at, 0f);
        line.Size = size;
        bool major = MathF.Abs(value / (step * 5f) - MathF.Round(value / (step * 5f))) < 1e-3f;
        line.Color = major ? new Color(255, 255, 255, 90) : new Color(255, 255, 255, 40);
    }
}
