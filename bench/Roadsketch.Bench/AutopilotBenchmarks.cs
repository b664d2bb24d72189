using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Roadsketch.Engine;
using Roadsketch.Game;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Roadsketch.Bench;

/// <summary>
/// Level 1 driven by the autopilot for 1,200 frames (20 s of game time) from the frame the countdown releases the
/// car, through the whole game, side by side
/// with the same bodies, joints and motor settings stepped 1,200 times by a bare physics world without our
/// layer: the ground chains, the pit floors, the type-2 car (body, cabin, bumper, two sprung wheels driven at
/// -640 degrees per second with at most 10000 torque) and the road segments the autopilot lays, each added at
/// the step it was laid, with its final pose. A third run puts those same bodies through our engine's frame
/// loop and physics layer without the game's components, to show what the layer itself costs (it mixes no sound,
/// as a headless game does not). All three run side by side in one process (<see cref="SideBySideConfig"/>).
/// Targets: the layer within 1.15x of the bare world, the whole game within 1.3x; 0 B over the whole drive.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SideBySideConfig))]
public class AutopilotBenchmarks
{
    private const int Frames = 1200;
    private Runtime _runtime = null!;
    private World _world = null!;
    private Body _car = null!;
    private List<(int Step, Vector2 Position, float Angle)> _road = new();
    private List<Vector2[]> _grounds = new();

    [GlobalSetup]
    public void Record()
    {
        var runtime = StartedLevel();
        foreach (var edge in runtime.FindAll<EdgeCollider2D>())
            _grounds.Add(edge.Points!.Select(p => ToVector2(edge.Transform.TransformPoint(new Vector3(p, 0f)))).ToArray());
        var laid = new Dictionary<GameObject, int>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            runtime.Frame();
            foreach (var collider in runtime.FindAll<BoxCollider2D>())
                if (collider.GameObject.Name == "road piece") laid.TryAdd(collider.GameObject, frame);
        }
        foreach (var (piece, frame) in laid)
            _road.Add((frame, ToVector2(piece.Transform.Position), piece.Transform.WorldAngle * Angles.DegToRad));
        _road.Sort((a, b) => a.Step.CompareTo(b.Step));
    }

    [IterationSetup(Target = nameof(WholeGame))]
    public void SetupOurs() => _runtime = StartedLevel();

    /// <summary>Level 1 with the autopilot, up to the frame the countdown releases the car: the drive starts there,
    /// as the bare world's does at its first step.</summary>
    private static Runtime StartedLevel()
    {
        BenchGame.UseFreshDataDirectory();
        var runtime = BenchGame.Level1();
        runtime.InputSource = GameBoot.CreateAutopilot(runtime, null);
        var car = runtime.FindFirst<engine>() ?? throw new InvalidOperationException("level 1 has no car");
        for (int i = 0; i < 600 && (i == 0 || car.vv); i++) runtime.Frame();
        if (car.vv) throw new InvalidOperationException("the autopilot's car was not released");
        return runtime;
    }

    /// <summary>The whole game: level 1, its components and the autopilot.</summary>
    [Benchmark]
    public float WholeGame()
    {
        for (int i = 0; i < Frames; i++) _runtime.Frame();
        float x = _runtime.FindFirst<engine>()!.engineposi.X;
        // A drive that did not get going measures a parked car.
        if (x < 50f) throw new InvalidOperationException($"the autopilot's car got only to x={x:F1}");
        return x;
    }

    [IterationSetup(Target = nameof(OurPhysicsLayer))]
    public void SetupLayer()
    {
        _layer = new Runtime(new CodeSceneSource().Add(0, "bodies", BuildLayerScene));
        // As the headless game plays: no samples mixed.
        _layer.Audio.CaptureWhenDetached = false;
        _layer.Scenes.LoadScene(0);
        _layer.EndFrame();
    }

    /// <summary>The same bodies through our engine's frame loop and physics layer, without the game's components.</summary>
    [Benchmark]
    public float OurPhysicsLayer()
    {
        int next = 0;
        for (int step = 1; step <= Frames; step++)
        {
            while (next < _road.Count && _road[next].Step <= step) AddLayerRoad(_road[next++]);
            _layer.Frame();
        }
        return _layerCar.Position.X;
    }

    private Runtime _layer = null!;
    private Rigidbody2D _layerCar = null!;

    private void BuildLayerScene(Runtime r, Scene s)
    {
        foreach (var points in _grounds)
            r.CreateObject("ground", s).AddComponent<EdgeCollider2D>().Points = points;
        foreach (var (x, y) in new[] { (62f, -9f), (266f, -6f) })
        {
            var pit = r.CreateObject("spikes", s);
            pit.Transform.Position = new Vector3(x, y, 0f);
            pit.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        }
        _layerCar = BenchCar.Layer(r, s);
    }

    private void AddLayerRoad((int Step, Vector2 Position, float Angle) piece)
    {
        var segment = _layer.CreateObject("road piece");
        segment.Transform.SetPositionAndRotation(new Vector3(piece.Position, 0f), Angles.FromZ(piece.Angle * Angles.RadToDeg));
        var box = segment.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.62f, 0.22f);
        box.Offset = new Vector2(0.78f, 0f);
        box.Friction = 0.95f;
    }

    [IterationSetup(Target = nameof(BareWorld))]
    public void SetupBare()
    {
        // As our layer steps it: no continuous collision, since no body of the level asks for it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world = new World(new AVector2(0f, -9.81f));
        foreach (var points in _grounds)
        {
            var ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            var chain = new ChainShape(new Vertices(points.Select(p => new AVector2(p.X, p.Y))));
            ground.CreateFixture(chain).Friction = 0.9f;
        }
        foreach (var (x, y) in new[] { (62f, -9f), (266f, -6f) })
        {
            var pit = _world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
            pit.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(5f, 0.5f), 1f));
        }
        _car = BenchCar.Bare(_world, new AVector2(0f, 0.85f));
    }

    [Benchmark(Baseline = true)]
    public float BareWorld()
    {
        int next = 0;
        for (int step = 1; step <= Frames; step++)
        {
            while (next < _road.Count && _road[next].Step <= step) AddRoad(_road[next++]);
            _world.Step(1f / 60f);
        }
        return _car.Position.X;
    }

    private void AddRoad((int Step, Vector2 Position, float Angle) piece)
    {
        var body = _world.CreateBody(new AVector2(piece.Position.X, piece.Position.Y), piece.Angle, BodyType.Static);
        var box = new PolygonShape(PolygonTools.CreateRectangle(0.81f, 0.11f, new AVector2(0.78f, 0f), 0f), 1f);
        var fixture = body.CreateFixture(box);
        fixture.Friction = 0.95f;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
