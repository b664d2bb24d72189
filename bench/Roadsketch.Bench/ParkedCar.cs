using System.Reflection;
using System.Numerics;
using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>
/// Holds a car still where it stands, throttle closed: before every physics step its bodies are stopped, and
/// the car's stand-still timer is kept from running (a car that stands still for 6 s ends the run, which would
/// end the benchmark with it).
/// </summary>
internal sealed class ParkedCar : Behaviour
{
    private static readonly FieldInfo StandStillArmed =
        typeof(engine).GetField("timeCounter", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the car has no stand-still timer to hold");

    private readonly List<Rigidbody2D> _bodies = new();
    private engine? _car;

    /// <summary>Takes hold of <paramref name="car"/> at once, before the next step.</summary>
    public void Hold(engine car)
    {
        _car = car;
        car.vv = true;
        _bodies.Clear();
        GameObject.GetComponentsInChildren(_bodies);
        FixedUpdate();
    }

    protected internal override void FixedUpdate()
    {
        foreach (var body in _bodies)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (_car is not null) StandStillArmed.SetValue(_car, true);
    }
}
