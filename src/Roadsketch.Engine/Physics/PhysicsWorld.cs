using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roadsketch.Engine;

/// <summary>
/// The physics world of a runtime: gravity (0, -9.81) m/s², metres and seconds, one step per fixed frame step.
///
/// Each step: (1) bodies, colliders and joints switched on since the last step are made, rigid bodies first;
/// (2) bodies whose transform moved since the last step are put at their transform's pose (static and kinematic
/// bodies follow their objects; a dynamic body moved by the game is teleported): only the transforms on the list
/// of moved ones are looked at, never every body; (3) static colliders that have been still for a while move
/// onto shared static bodies; (4) the library steps; (5) dynamic and kinematic bodies' poses are written to their
/// transforms, parents before children.
/// Collider pairs that began touching during the step are kept and handed to the objects' components by
/// <see cref="DeliverContacts"/> right after it, on the frame loop.
///
/// Colliders without a rigid body (road pieces, ground, pickups) start on a static body of their object's own,
/// which follows the object cheaply while the game moves it (the road piece under the finger). Once the object
/// has not moved for <see cref="QuietSteps"/> steps and its colliders touch nothing, their shapes are rewritten in
/// world coordinates and moved onto a shared static body holding up to <see cref="SharedBodyCapacity"/> colliders,
/// as physics engines expect still geometry to be: the library's passes over its bodies then cost the same however
/// much road lies in the level. A shared collider whose object moves again goes back onto a body of its own.
/// Chains and edges (a level's few long ground pieces) stay on bodies of their own.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a static collider's object stays still before its colliders move onto a shared body.</summary>
    public const int QuietSteps = 30;

    /// <summary>Colliders on one shared static body: removing one from it is a search of this many.</summary>
    public const int SharedBodyCapacity = 256;

    /// <summary>
    /// The physics library keeps scratch shapes in static fields, so worlds of different runtimes (tests run
    /// them on parallel threads) must not collide at the same time: every call that may reach them takes turns here.
    /// </summary>
    internal static readonly object LibraryLock = new();

    private readonly Runtime _runtime;
    private readonly World _world;

    // Rigid bodies in write-back order: hierarchy depth, then creation.
    private readonly List<PhysicsBody> _rigid = new();
    private readonly List<Rigidbody2D> _bodies = new();

    // Static bodies of objects without a rigid body whose colliders moved lately, and the shared static bodies.
    private readonly List<PhysicsBody> _moving = new(MovingBodiesMadeAhead);
    private readonly List<PhysicsBody> _shared = new(SharedBodiesMadeAhead);
    private int _sharedObjects;

    // Transforms with a body or shared colliders that moved since the last step, each once.
    private readonly List<Transform> _moved = new();

    private readonly List<Component> _queue = new();
    private readonly List<WheelJoint2D> _waitingJoints = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly List<WheelJoint2D> _scratchJoints = new();
    private readonly ColliderShapeContext _shapes = new();
    private readonly StaticApartBroadPhase _broadPhase;
    private readonly BroadPhaseQueryCallback _wakeFixture;
    private int _sequence;
    private int _nextColliderId = 1;
    private long _stepCount;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _broadPhase = new StaticApartBroadPhase();
        _world = new World(_broadPhase) { Gravity = new AVector2(0f, -9.81f) };
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _wakeFixture = proxyId => WakeFixture(_broadPhase.GetProxy(proxyId).Fixture);
        _reportRay = ReportRay;
        MakeAhead();
        MakeJoinsAhead();
    }

    internal Runtime Runtime => _runtime;

    /// <summary>Gravity in m/s²; (0, -9.81) unless the game changes it.</summary>
    public Vector2 Gravity
    {
        get => PhysicsMath.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsMath.ToAether(value);
    }

    /// <summary>The rigid bodies in the simulation (switched off ones too), parents before children, then by creation.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    /// <summary>Objects whose colliders are in the simulation without a rigid body, on a body of their own or a shared one.</summary>
    public int StaticColliderBodyCount => _moving.Count + _sharedObjects;

    /// <summary>Static bodies of objects whose colliders moved lately (not yet on a shared body).</summary>
    public int MovingStaticBodyCount => _moving.Count;

    /// <summary>Shared static bodies made so far; each holds up to <see cref="SharedBodyCapacity"/> colliders.</summary>
    public int SharedStaticBodyCount => _shared.Count;

    /// <summary>Bodies the physics library steps over, of every kind.</summary>
    public int LibraryBodyCount => _world.BodyList.Count;

    internal void TransformMoved(Transform t) => _moved.Add(t);

    /// <summary>Measuring only (benchmarks): hears of every step's time in stopwatch ticks and the bytes it allocated.</summary>
    internal Action<long, long>? StepClock;

    internal void Step(float seconds)
    {
        lock (LibraryLock)
        {
            Flush();
            RefillAfterLoad();
            PushMovedBodies();
            SettleStillColliders();
            var gravity = _world.Gravity;
            bool continuous = false;
            for (int i = 0; i < _rigid.Count; i++)
            {
                var rb = _rigid[i].Rigidbody!;
                rb.ApplyGravityScale(gravity);
                continuous |= rb.ContinuousCollision;
            }
            // The library's switch is process-wide; every step runs under the lock, so each world sets its own.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
            _world.Step(seconds);
            WriteBackPoses();
            _stepCount++;
        }
    }

    // ----- Keeping bodies and transforms together ----------------------------------------------------------

    /// <summary>Only the transforms that moved: thousands of road segments at rest cost nothing.</summary>
    private void PushMovedBodies()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.PhysicsDirty = false;
            if (t.PhysicsHost is { } host) Push(host);
            if (t.SharedColliders > 0) TakeOffShared(t);
        }
        _moved.Clear();
    }

    private void Push(PhysicsBody host)
    {
        PhysicsMath.WorldPose(host.Transform!, out var position, out float radians);
        var body = host.Body;
        if (body.Position == position && body.Rotation == radians) return;
        body.SetTransform(ref position, radians);
        if (host.Rigidbody is null) host.LastMoved = _stepCount;
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        // A body that sleeps does not look for new contacts: wake those the moved shapes now reach.
        for (int i = 0; i < host.Colliders.Count; i++) WakeAround(host.Colliders[i].Fixtures);
    }

    // A body that is not finite stops the frame here, its transform left at its last sound pose: from NaN the game
    // would go on to count a level won, pay for it and save it.
    private void WriteBackPoses()
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var host = _rigid[i];
            var body = host.Body;
            if (body.BodyType == BodyType.Static || !body.Enabled) continue;
            if (!Finite(body)) throw new PhysicsStateException(host.Transform!.GameObject.Name, _stepCount + 1);
            PhysicsMath.WriteBack(body, host.Transform!);
        }
    }

    private static bool Finite(Body body)
    {
        var p = body.Position;
        var v = body.LinearVelocity;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.Rotation) &&
               float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(body.AngularVelocity);
    }

    private void WakeAround(List<Fixture> fixtures)
    {
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var proxies = f.Proxies;
            for (int p = 0; p < f.ProxyCount; p++)
            {
                var box = proxies[p].AABB;
                // Only moving bodies sleep.
                _broadPhase.QueryMoving(_wakeFixture, ref box);
            }
        }
    }

    private static bool WakeFixture(Fixture f)
    {
        var b = f.Body;
        if (b.BodyType == BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }
}
