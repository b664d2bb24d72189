using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roadsketch.Engine;

/// <summary>
/// The physics world of a runtime: gravity (0, -9.81) m/s², metres and seconds, one step per fixed frame step.
///
/// Each step: (1) bodies, colliders and joints switched on since the last step are made, rigid bodies first;
/// (2) bodies whose transform moved since the last step are put at their transform's pose (static and kinematic
/// bodies follow their objects; a dynamic body moved by the game is teleported); (3) the library steps;
/// (4) dynamic and kinematic bodies' poses are written to their transforms, parents before children.
/// Collider pairs that began touching during the step are kept and handed to the objects' components by
/// <see cref="DeliverContacts"/> right after it, on the frame loop.
/// </summary>
public sealed partial class PhysicsWorld
{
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

    // Implicit static bodies of colliders without a rigid body (road segments, terrain, pickups).
    private readonly List<PhysicsBody> _statics = new();

    private readonly List<Component> _queue = new();
    private readonly List<WheelJoint2D> _waitingJoints = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly List<WheelJoint2D> _scratchJoints = new();
    private readonly ColliderShapeContext _shapes = new();
    private readonly QueryReportFixtureDelegate _wakeFixture;
    private int _sequence;
    private int _nextColliderId = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(new AVector2(0f, -9.81f));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _wakeFixture = WakeFixture;
        _reportRay = ReportRay;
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

    /// <summary>Static bodies made for colliders that have no rigid body.</summary>
    public int StaticColliderBodyCount => _statics.Count;

    internal void Step(float seconds)
    {
        lock (LibraryLock)
        {
            Flush();
            PushMovedBodies();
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
        }
    }

    // ----- Keeping bodies and transforms together ----------------------------------------------------------

    /// <summary>Only a flag check for bodies whose transform did not move: thousands of road segments stay cheap.</summary>
    private void PushMovedBodies()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var host = _statics[i];
            if (host.Transform.MovedSincePhysicsSync) Push(host);
        }
        for (int i = 0; i < _rigid.Count; i++)
        {
            var host = _rigid[i];
            if (host.Transform.MovedSincePhysicsSync) Push(host);
        }
    }

    private void Push(PhysicsBody host)
    {
        var t = host.Transform;
        PhysicsMath.WorldPose(t, out var position, out float radians);
        t.MovedSincePhysicsSync = false;
        var body = host.Body;
        if (body.Position == position && body.Rotation == radians) return;
        body.SetTransform(ref position, radians);
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        // A body that sleeps does not look for new contacts: wake those the moved shapes now reach.
        for (int i = 0; i < host.Colliders.Count; i++) WakeAround(host.Colliders[i].Fixtures);
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var host = _rigid[i];
            var body = host.Body;
            if (body.BodyType == BodyType.Static || !body.Enabled) continue;
            PhysicsMath.WriteBack(body, host.Transform);
        }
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
                _world.QueryAABB(_wakeFixture, ref box);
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
