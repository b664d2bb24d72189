using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

/// <summary>
/// A 2D collision outline. It goes on the <see cref="Rigidbody2D"/> of its own object or of the nearest parent
/// that has one; with none, it is static: it follows the object whenever the game moves or turns it (road
/// segments and terrain work this way), and rests on a shared static body while the object stands still.
///
/// Outlines are given in the object's local space and take its world scale when the collider is switched on;
/// a later change of scale, or of the object's place under its body, is picked up only when a shape property
/// changes or the collider is switched off and on. Switching the collider or its object off removes it from
/// the simulation; destroying it removes it for good.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _restitution;
    private float _density = 1f;

    internal PhysicsBody? Host;
    internal readonly List<Fixture> Fixtures = new();
    internal int Id;
    internal bool Queued;

    /// <summary>The join that stands for this collider's box while it rests in line with others (<see cref="BoxJoin"/>).</summary>
    internal BoxJoin? Join;

    /// <summary>Other colliders this one touches now.</summary>
    internal int TouchingPairs;

    // The shapes of the last time in the simulation, kept while the collider is switched off, in its own frame
    // (as on a body of its own at its transform) and made at this scale; a change of outline drops them.
    internal readonly List<Fixture> Spare = new();
    internal System.Numerics.Vector3 ShapeScale;

    // Where the collider stood when its shapes went into world coordinates on a shared body.
    internal nkast.Aether.Physics2D.Common.Vector2 SharedAt;
    internal float SharedAngle;

    /// <summary>A trigger area reports entries (OnTriggerEnter2D) but does not push anything.</summary>
    /// <remarks>Its shapes are ordinary shapes to the physics library, whose contacts the world switches off
    /// before they are solved (<see cref="PhysicsWorld"/>): the library's own test for sensor shapes allocates
    /// on every step that a pickup lies near the car.</remarks>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            LeaveJoin();
        }
    }

    /// <summary>Offset of the outline from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction, usually 0 to 1; two colliders mix as the square root of the product.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            foreach (var f in Fixtures) f.Friction = _friction;
            LeaveJoin();
        }
    }

    /// <summary>Bounciness, 0 (none, the default: the road does not bounce the car) to 1; the larger of two wins.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            foreach (var f in Fixtures) f.Restitution = _restitution;
            LeaveJoin();
        }
    }

    /// <summary>The thinnest density a scene file may give a collider, in kg/m², besides 0 (no mass).</summary>
    public const double MinDensity = 0.001;

    /// <summary>The smallest size (a box's side, a circle's radius) a scene file may give a collider.</summary>
    public const double MinSize = 0.01;

    /// <summary>Mass per area in kg/m²: the body's mass comes from its colliders unless it sets its own.</summary>
    [SceneRange(MinDensity, 1_000_000, OrZero = true)]
    public float Density
    {
        get => _density;
        set
        {
            _density = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a collider with a static body of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>True while the collider is part of the simulation.</summary>
    public bool IsInSimulation => Fixtures.Count > 0;

    /// <summary>Turns the outline into shapes in the body's frame; sets <see cref="ColliderShapeContext.Problem"/> when it cannot.</summary>
    internal abstract void BuildShapes(ColliderShapeContext context);

    // A joined box keeps its members' material: one that changes goes back to a shape of its own.
    private void LeaveJoin()
    {
        if (Join is not null) Runtime.Physics.Unjoin(this);
    }

    /// <summary>Rebuilds the shapes now when the collider is already in the simulation.</summary>
    protected void ShapeChanged()
    {
        Spare.Clear();
        if (Host is not null && IsAttached) Runtime.Physics.RebuildCollider(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.Enqueue(this);

    protected internal override void OnDisable() => Runtime.Physics.DetachCollider(this);

    protected internal override void OnDestroy() => Runtime.Physics.DetachCollider(this);
}
