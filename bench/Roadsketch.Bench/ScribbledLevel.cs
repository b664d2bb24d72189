using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// Level 1 after a player has scribbled a given number of road segments, with the car driving. The car is put on
/// a long straight line high above the level (a road that never ends, so every measured frame is a frame of
/// driving; the level's edges are switched off, the line runs far past them); the finger scribbles on the line
/// just ahead of the car while it drives, so the car drives over the scribbled road, and it lies along the way
/// behind it. The car's fuel rate is 0.
/// </summary>
internal sealed class ScribbledLevel
{
    /// <summary>Height of the line the car drives on, well above everything of level 1.</summary>
    public const float LineHeight = 40f;

    private ScribbledLevel(Runtime runtime, engine car, Scribbler scribbler)
    {
        Runtime = runtime;
        Car = car;
        Scribbler = scribbler;
    }

    public Runtime Runtime { get; }
    public engine Car { get; }
    public Scribbler Scribbler { get; }

    /// <summary>How many segments the road drawer laid.</summary>
    public int Laid { get; private set; }

    public float CarX => Car.engineposi.X;

    /// <param name="displayEffect">The player's display-effect setting (it matters only in the window).</param>
    public static ScribbledLevel Make(int segments, bool displayEffect = false)
    {
        var cars = SaveFiles.FirstRunCars();
        cars.carFuelConsumtion = cars.carFuelConsumtion1 = cars.carFuelConsumtion2 = cars.carFuelConsumtion3 = 0f;
        BenchGame.UseFreshDataDirectory(cars);
        if (displayEffect) SaveEffectSetting();
        var scribbler = new Scribbler { Down = false };
        var runtime = BenchGame.Level1(scribbler);
        runtime.Frame();
        var car = runtime.FindFirst<engine>() ?? throw new InvalidOperationException("level 1 has no car");
        // The player dismisses the instructions and the countdown runs out.
        runtime.FindFirst<iNSTRACTIONhADDLER>()?.isStated();
        for (int i = 0; i < 600 && car.vv; i++) runtime.Frame();
        if (car.vv) throw new InvalidOperationException("the countdown did not release the car");

        var line = runtime.CreateObject("bench line");
        var edge = line.AddComponent<EdgeCollider2D>();
        edge.Points = [new Vector2(-20f, LineHeight), new Vector2(200_000f, LineHeight)];
        edge.Friction = 0.95f;
        var look = line.AddComponent<SpriteRenderer>();
        look.Shape = SpriteShape.Polyline;
        look.Points = edge.Points;
        look.LineWidth = 0.2f;
        look.Color = new Color(107, 74, 47);
        look.SortingOrder = 20;
        car.Transform.Position = new Vector3(0f, LineHeight + 0.05f, 0f);
        foreach (var edges in runtime.FindAll<LevelBounds>()) edges.Enabled = false;
        var camera = runtime.FindFirst<contoller>()?.camara ?? throw new InvalidOperationException("level 1 has no road drawer");
        // One point at the front wheel, the other 4 units further: the road drawer lays a piece
        // towards each in turn.
        scribbler.Ahead = odd =>
        {
            var p = camera.WorldToScreenPoint(new Vector3(car.engineposi.X + (odd ? 5.5f : 1.5f), LineHeight + 0.05f, 0f));
            return new Vector2(p.X, p.Y);
        };

        var level = new ScribbledLevel(runtime, car, scribbler);
        // Up to speed, then scribble until the drawer has laid the segments asked for.
        for (int i = 0; i < 120; i++) runtime.Frame();
        level.Scribble(segments);
        for (int i = 0; i < 60; i++) runtime.Frame();
        return level;
    }

    /// <summary>Saves the player's settings with the display effect on.</summary>
    public static void SaveEffectSetting()
    {
        var settings = SaveFiles.FirstRunSettings();
        settings.HDRProcceing = true;
        save.savingGame(settings);
    }

    public void Scribble(int segments)
    {
        var drawer = Runtime.FindFirst<contoller>() ?? throw new InvalidOperationException("level 1 has no road drawer");
        Scribbler.Down = true;
        var current = drawer.nowObject;
        int frames = 0;
        while (Laid < segments)
        {
            Runtime.Frame();
            if (drawer.nowObject != current)
            {
                current = drawer.nowObject;
                Laid++;
            }
            if (++frames > 4 * segments + 600)
                throw new InvalidOperationException($"the drawer laid only {Laid} of {segments} segments in {frames} frames");
        }
        Scribbler.Down = false;
    }

    /// <summary>Holds the car still where it is, the camera with it (<see cref="ParkedCar"/>).</summary>
    public void Park()
    {
        var top = (Car.carSpeeder ?? throw new InvalidOperationException("the car has no body")).Transform;
        while (top.Parent is not null) top = top.Parent;
        top.GameObject.AddComponent<ParkedCar>().Hold(Car);
        for (int i = 0; i < 240; i++) Runtime.Frame();
    }

    /// <summary>Throws unless the car went forward by at least <paramref name="units"/> since <paramref name="fromX"/>.</summary>
    public void CheckDrove(float fromX, float units, string what)
    {
        if (CarX - fromX < units)
            throw new InvalidOperationException($"{what}: the car went from x={fromX:F1} to x={CarX:F1}; it is not driving");
    }
}
