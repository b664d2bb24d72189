using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Roadsketch.Engine;

/// <summary>
/// Joins a wheel to a car body: the wheel turns freely (or under its motor) and travels along the suspension
/// axis on a spring. The joint goes on the car body's object (a <see cref="Rigidbody2D"/>) or on an object
/// under it, such as an axle, so that a car can hold one joint per wheel on objects of their own;
/// <see cref="ConnectedBody"/> is the wheel's body.
///
/// <see cref="Anchor"/> is where the wheel's centre sits on the car body at rest (car body local units, scaled
/// with the body's object); <see cref="ConnectedAnchor"/> is the point of the wheel that sits there, normally
/// (0, 0), its centre. A suspension frequency of 0 makes the axle rigid: the wheel only turns (the library's
/// wheel joint would otherwise let the wheel slide freely along the axis, and the car would sink onto it).
///
/// The joint is made at the first physics step at which both bodies exist, and remade when one of them comes
/// back after being destroyed.
/// </summary>
public sealed class WheelJoint2D : Behaviour
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _enableCollision;
    private JointSuspension2D _suspension = new(0.7f, 2f, 90f);
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _useMotor;

    internal Joint? Built;
    internal PhysicsBody? BodyA;
    internal PhysicsBody? BodyB;
    internal bool Queued;
    internal bool Waiting;
    internal bool ProblemReported;

    /// <summary>The wheel's rigid body.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Where the wheel's centre sits on the car body, in the car body's local units.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The point of the wheel (its local units) held at <see cref="Anchor"/>; normally (0, 0).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Lets the car body and the wheel collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (Built is not null) Built.CollideConnected = value;
        }
    }

    /// <summary>The suspension spring; setting the same values again costs nothing.</summary>
    [RuntimeState]
    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            var clean = new JointSuspension2D(MathF.Max(0f, value.DampingRatio), MathF.Max(0f, value.Frequency), value.Angle);
            if (clean == _suspension) return;
            _suspension = clean;
            ApplySuspension();
        }
    }

    /// <summary>Damping ratio of the suspension: 0 bouncy, 1 critically damped.</summary>
    public float SuspensionDampingRatio
    {
        get => _suspension.DampingRatio;
        set => Suspension = _suspension with { DampingRatio = value };
    }

    /// <summary>Suspension spring frequency in hertz; 0 makes the axle rigid.</summary>
    public float SuspensionFrequency
    {
        get => _suspension.Frequency;
        set => Suspension = _suspension with { Frequency = value };
    }

    /// <summary>Direction of the suspension's travel in degrees in the car body's frame; 90 is the body's local y.</summary>
    public float SuspensionAngle
    {
        get => _suspension.Angle;
        set => Suspension = _suspension with { Angle = value };
    }

    /// <summary>The motor's speed and torque; setting it switches the motor on.</summary>
    [RuntimeState]
    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            _useMotor = true;
            ApplyMotor();
        }
    }

    /// <summary>Motor speed in degrees per second, counter-clockwise positive (negative rolls the car toward +x).</summary>
    public float MotorSpeed
    {
        get => _motor.MotorSpeed;
        set
        {
            _motor = _motor with { MotorSpeed = value };
            ApplyMotor();
        }
    }

    /// <summary>The most torque the motor gives, in newton-metres.</summary>
    public float MaxMotorTorque
    {
        get => _motor.MaxMotorTorque;
        set
        {
            _motor = _motor with { MaxMotorTorque = MathF.Max(0f, value) };
            ApplyMotor();
        }
    }

    /// <summary>The motor switch; off, the wheel turns freely.</summary>
    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            ApplyMotor();
        }
    }

    /// <summary>How fast the wheel turns relative to the car body, in degrees per second (0 before the joint exists).</summary>
    public float JointSpeed => Built switch
    {
        WheelJoint w => w.JointSpeed * Angles.RadToDeg,
        RevoluteJoint r => r.JointSpeed * Angles.RadToDeg,
        _ => 0f,
    };

    /// <summary>How far the wheel has moved along the suspension axis from its rest point, in metres.</summary>
    public float JointTranslation => Built is WheelJoint w ? w.JointTranslation : 0f;

    /// <summary>True while the joint exists in the simulation.</summary>
    public bool IsInSimulation => Built is not null;

    /// <summary>Makes the library joint between the car body <paramref name="a"/> and the wheel <paramref name="b"/>.</summary>
    internal Joint CreateJoint(PhysicsBody a, PhysicsBody b)
    {
        PhysicsMath.WorldPose(a.Transform!, out var aPos, out float aAngle);
        PhysicsMath.WorldPose(b.Transform!, out var bPos, out float bAngle);
        // The anchor is in this joint's own object space: the car body's, or an axle object under it.
        var anchorA = PhysicsMath.ToBodyLocal(Transform, _anchor, aPos, aAngle);
        var anchorB = PhysicsMath.ToBodyLocal(b.Transform!, _connectedAnchor, bPos, bAngle);
        Joint joint;
        if (_suspension.Frequency > 0f)
        {
            var axis = a.Body.GetWorldVector(PhysicsMath.Direction(_suspension.Angle));
            var wheel = new WheelJoint(a.Body, b.Body, anchorB, axis, false)
            {
                LocalAnchorA = anchorA,
                LocalAnchorB = anchorB,
                Frequency = _suspension.Frequency,
                DampingRatio = _suspension.DampingRatio,
            };
            wheel.Axis = axis;
            joint = wheel;
        }
        else
        {
            joint = new RevoluteJoint(a.Body, b.Body, anchorA, anchorB, false);
        }
        joint.CollideConnected = _enableCollision;
        Built = joint;
        ApplyMotor();
        return joint;
    }

    private void ApplyMotor()
    {
        float speed = _motor.MotorSpeed * Angles.DegToRad;
        float torque = _motor.MaxMotorTorque;
        // The library wakes both bodies on every motor change: change only what differs, so a parked car can sleep.
        switch (Built)
        {
            case WheelJoint w:
                if (w.MaxMotorTorque != torque) w.MaxMotorTorque = torque;
                if (w.MotorSpeed != speed) w.MotorSpeed = speed;
                if (w.MotorEnabled != _useMotor) w.MotorEnabled = _useMotor;
                break;
            case RevoluteJoint r:
                if (r.MaxMotorTorque != torque) r.MaxMotorTorque = torque;
                if (r.MotorSpeed != speed) r.MotorSpeed = speed;
                if (r.MotorEnabled != _useMotor) r.MotorEnabled = _useMotor;
                break;
        }
    }

    private void ApplySuspension()
    {
        if (Built is null || BodyA is null || BodyB is null) return;
        bool rigid = _suspension.Frequency <= 0f;
        if (rigid != Built is RevoluteJoint)
        {
            Rebuild();
            return;
        }
        if (Built is WheelJoint w)
        {
            w.Frequency = _suspension.Frequency;
            w.DampingRatio = _suspension.DampingRatio;
            w.Axis = BodyA.Body.GetWorldVector(PhysicsMath.Direction(_suspension.Angle));
            BodyA.Body.Awake = true;
            BodyB.Body.Awake = true;
        }
    }

    private void Rebuild()
    {
        if (IsAttached && !IsDestroyed && (Built is not null || Waiting)) Runtime.Physics.RebuildJoint(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.Enqueue(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveJoint(this);

    protected internal override void OnDestroy() => Runtime.Physics.RemoveJoint(this);
}
