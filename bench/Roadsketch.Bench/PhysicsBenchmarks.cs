using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadsketch.Engine;

namespace Roadsketch.Bench;

/// <summary>
/// One whole headless frame of a long drawn road: 2,000 static box segments in a line and a two-wheel car
/// driving on them (target: well under a millisecond, 0 B allocated a frame). When the car nears the road's
/// end it is put back at the start, so the frame measured is always a frame of driving.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Segments = 2000;
    private const float SegmentLength = 1.5f;
    private Runtime _runtime = null!;
    private Transform _car = null!;
    private Rigidbody2D _body = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new CodeSceneSource().Add(0, "road", Build));
        _runtime.Scenes.LoadScene(0);
        _runtime.EndFrame();
        // Up to speed before measuring.
        for (int i = 0; i < 180; i++) _runtime.Frame();
    }

    private void Build(Runtime r, Scene s)
    {
        for (int i = 0; i < Segments; i++)
        {
            var segment = r.CreateObject($"segment{i}", s);
            segment.Transform.Position = new Vector3(i * SegmentLength, 0f, 0f);
            var piece = r.CreateObject("piece", segment.Transform);
            piece.Transform.LocalPosition = new Vector3(SegmentLength / 2f, 0f, 0f);
            piece.AddComponent<BoxCollider2D>().Size = new Vector2(SegmentLength, 0.2f);
        }
        var car = r.CreateObject("car", s);
        car.Transform.Position = new Vector3(5f, 0.1f, 0f);
        _car = car.Transform;
        _body = Part(r, car, "cars", new Vector2(0f, 1.25f));
        _body.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
        foreach (float dx in new[] { -0.8f, 0.8f })
        {
            var wheel = Part(r, car, "wheel", new Vector2(dx, 0.5f));
            var circle = wheel.GameObject.AddComponent<CircleCollider2D>();
            circle.Radius = 0.5f;
            circle.Friction = 0.9f;
            var joint = _body.GameObject.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = wheel;
            joint.Anchor = new Vector2(dx, -0.75f);
            joint.Suspension = new JointSuspension2D(0f, 3f, 90f);
            joint.Motor = new JointMotor2D(-640f, 10000f);
        }
    }

    private static Rigidbody2D Part(Runtime r, GameObject car, string name, Vector2 local)
    {
        var part = r.CreateObject(name, car.Transform);
        part.Transform.LocalPosition = new Vector3(local, 0f);
        return part.AddComponent<Rigidbody2D>();
    }

    [Benchmark]
    public void Frame()
    {
        if (_body.Position.X > (Segments - 20) * SegmentLength) Restart();
        _runtime.Frame();
    }

    private void Restart()
    {
        // Moving the car's root teleports its three bodies together.
        _car.Position = new Vector3(_car.Position.X - _body.Position.X + 5f, _car.Position.Y, 0f);
        _body.Velocity = new Vector2(5.6f, 0f);
    }
}
