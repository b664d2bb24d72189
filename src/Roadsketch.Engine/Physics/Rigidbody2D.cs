using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

/// <summary>
/// Puts an object under the physics: colliders on it and on its children (down to the next rigid body) move
/// with it. A dynamic body's pose is written to the transform after every physics step; moving the transform
/// by hand teleports the body before the next step. Every property can be set at any time, before the body
/// exists too: it takes the values when it is made (at the first physics step after the object wakes).
/// Switching the component or its object off takes the body out of the simulation and keeps its joints.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _gravityScale = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass;
    private Vector2 _centerOfMassOffset;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _sleepingAllowed = true;
    private bool _continuousCollision;

    internal PhysicsBody? Host;
    internal bool Queued;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Host is not { } h) return;
            // A change of type re-files the body's shapes in the broad phase.
            lock (PhysicsWorld.LibraryLock)
            {
                h.Body.BodyType = ToAether(value);
                ApplyMass();
                h.Body.Awake = true;
            }
        }
    }

    /// <summary>Kinematic on: moved only by velocity and by the game; off: dynamic again. A static body stays static when set off.</summary>
    [RuntimeState]
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set
        {
            if (value) BodyType = RigidbodyType2D.Kinematic;
            else if (_bodyType == RigidbodyType2D.Kinematic) BodyType = RigidbodyType2D.Dynamic;
        }
    }

    /// <summary>Multiplies the world's gravity for this body: 1 normal, 0 floating, negative rises.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "gravity scale must be a number");
            _gravityScale = value;
            if (Host is { } h)
            {
                h.Body.IgnoreGravity = value != 1f;
                h.Body.Awake = true;
            }
        }
    }

    /// <summary>Linear velocity in m/s (world axes).</summary>
    [RuntimeState]
    public Vector2 Velocity
    {
        get => Host is { } h ? PhysicsMath.ToNumerics(h.Body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Host is { } h)
            {
                h.Body.LinearVelocity = PhysicsMath.ToAether(value);
                h.Body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    [RuntimeState]
    public float AngularVelocity
    {
        get => Host is { } h ? h.Body.AngularVelocity * Angles.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Host is { } h)
            {
                h.Body.AngularVelocity = value * Angles.DegToRad;
                h.Body.Awake = true;
            }
        }
    }

    /// <summary>The lightest mass a scene file may give a body, in kg.</summary>
    public const double MinMass = 0.001;

    /// <summary>Mass in kg; 0 (the default) takes it from the colliders' areas and densities.</summary>
    // A gram at the least: far lighter bodies overflow the solver's inverse mass and turn the world to NaN.
    [SceneRange(MinMass, 1_000_000, OrZero = true)]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be 0 or more");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>
    /// Moves the centre of mass away from where the colliders put it, in metres along the body's own axes: a
    /// negative Y is ballast low in the body (harder to tip over), a positive X weight toward the front.
    /// </summary>
    [SceneRange(-100, 100)]
    public Vector2 CenterOfMassOffset
    {
        get => _centerOfMassOffset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "centre of mass offset must be finite");
            _centerOfMassOffset = value;
            ApplyMass();
        }
    }

    /// <summary>Where the centre of mass lies, in the body's own axes (the offset's place before the body exists).</summary>
    public Vector2 LocalCenterOfMass => Host is { } h ? PhysicsMath.ToNumerics(h.Body.LocalCenter) : _centerOfMassOffset;

    /// <summary>The mass the simulation uses, in kg (0 before the body exists or when it is not dynamic).</summary>
    public float BodyMass => Host is { } h && _bodyType == RigidbodyType2D.Dynamic ? h.Body.Mass : 0f;

    /// <summary>Slows linear motion, per second (0 none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            if (Host is { } h) h.Body.LinearDamping = _linearDamping;
        }
    }

    /// <summary>Slows turning, per second (0 none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            if (Host is { } h) h.Body.AngularDamping = _angularDamping;
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Host is { } h)
            {
                h.Body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>A body at rest may sleep (cost nothing) until something touches, moves or changes it.</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set
        {
            _sleepingAllowed = value;
            if (Host is { } h) h.Body.SleepingAllowed = value;
        }
    }

    /// <summary>
    /// Sweeps the body against static shapes within a step so that it cannot pass through thin ones. Off by
    /// default, as in most engines: the library allocates on every step of a world that sweeps, and the game's
    /// bodies move less than their own size in a step (a wheel of radius 0.5 at 9 m/s moves 0.15 m).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Host is { } h) h.Body.IgnoreCCD = !value;
        }
    }

    /// <summary>World position of the body in metres (the transform's, before the body exists).</summary>
    public Vector2 Position
    {
        get
        {
            if (Host is { } h) return PhysicsMath.ToNumerics(h.Body.Position);
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise; not wrapped (a rolling wheel keeps counting).</summary>
    public float Rotation => Host is { } h ? h.Body.Rotation * Angles.RadToDeg : Transform.WorldAngle;

    public bool IsAwake => Host is { } h && h.Body.Awake;

    /// <summary>True once the body exists in the simulation.</summary>
    public bool IsInSimulation => Host is not null;

    public void WakeUp()
    {
        if (Host is { } h) h.Body.Awake = true;
    }

    /// <summary>Makes the library body from the stored settings.</summary>
    internal void Configure(Body body)
    {
        body.SleepingAllowed = _sleepingAllowed;
        body.IgnoreCCD = !_continuousCollision;
        body.FixedRotation = _fixedRotation;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearVelocity = PhysicsMath.ToAether(_velocity);
        body.AngularVelocity = _angularVelocity * Angles.DegToRad;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Mass from the colliders, or the set mass with the turning inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        if (Host is not { } h || _bodyType != RigidbodyType2D.Dynamic) return;
        var body = h.Body;
        body.ResetMassData();
        if (_mass > 0f)
        {
            float computed = body.Mass;
            float inertia = body.Inertia;
            body.Mass = _mass;
            if (computed > 0f && inertia > 0f && !_fixedRotation) body.Inertia = inertia * (_mass / computed);
        }
        // The turning inertia about the centre stays as the colliders give it; only the point moves.
        if (_centerOfMassOffset != Vector2.Zero)
            body.LocalCenter += PhysicsMath.ToAether(_centerOfMassOffset);
    }

    /// <summary>The gravity this body feels beyond the world's own, as a force for this step (scale 1 needs none).</summary>
    internal void ApplyGravityScale(nkast.Aether.Physics2D.Common.Vector2 gravity)
    {
        if (Host is not { } h || _gravityScale == 1f || _gravityScale == 0f || _bodyType != RigidbodyType2D.Dynamic) return;
        var body = h.Body;
        if (!body.Enabled) return;
        // The body ignores world gravity; this force gives it the scaled share instead.
        body.ApplyForce(gravity * (_gravityScale * body.Mass));
    }

    protected internal override void OnEnable() => Runtime.Physics.Enqueue(this);

    protected internal override void OnDisable() => Runtime.Physics.SwitchOff(this);

    protected internal override void OnDestroy() => Runtime.Physics.RemoveRigidbody(this);
}
