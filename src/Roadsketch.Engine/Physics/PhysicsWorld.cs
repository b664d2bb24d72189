using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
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
            for (int i = 0; i < _rigid.Count; i++) _rigid[i].Rigidbody!.ApplyGravityScale(gravity);
            _world.Step(seconds);
            WriteBackPoses();
        }
    }

    // ----- Making things at the start of a step ------------------------------------------------------------

    internal void Enqueue(Rigidbody2D rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _queue.Add(rb);
    }

    internal void Enqueue(Collider2D c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queue.Add(c);
    }

    internal void Enqueue(WheelJoint2D j)
    {
        if (j.Queued) return;
        j.Queued = true;
        _queue.Add(j);
    }

    /// <summary>Makes what was switched on: rigid bodies first, so that colliders and joints find them.</summary>
    private void Flush()
    {
        if (_queue.Count > 0)
        {
            for (int i = 0; i < _queue.Count; i++)
                if (_queue[i] is Rigidbody2D rb)
                {
                    rb.Queued = false;
                    MakeOrResume(rb);
                }
            // Making a rigid body can queue colliders it takes over; they join the end of the queue.
            for (int i = 0; i < _queue.Count; i++)
                if (_queue[i] is Collider2D c)
                {
                    c.Queued = false;
                    AttachCollider(c);
                }
            for (int i = 0; i < _queue.Count; i++)
                if (_queue[i] is WheelJoint2D j)
                {
                    j.Queued = false;
                    TryMakeJoint(j);
                }
            _queue.Clear();
        }
        for (int i = _waitingJoints.Count - 1; i >= 0; i--) TryMakeJoint(_waitingJoints[i]);
    }

    private void MakeOrResume(Rigidbody2D rb)
    {
        if (!rb.IsLive) return;
        if (rb.Host is { } existing)
        {
            if (!existing.Body.Enabled)
            {
                existing.Body.Enabled = true;
                existing.Body.Awake = true;
            }
            return;
        }
        var t = rb.Transform;
        PhysicsMath.WorldPose(t, out var position, out float radians);
        var body = _world.CreateBody(position, radians, Rigidbody2D.ToAether(rb.BodyType));
        rb.Configure(body);
        var host = new PhysicsBody(body, t, rb, Depth(t), _sequence++);
        rb.Host = host;
        t.MovedSincePhysicsSync = false;
        int at = _rigid.Count;
        while (at > 0 && _rigid[at - 1].Depth > host.Depth) at--;
        _rigid.Insert(at, host);
        _bodies.Insert(at, rb);

        // Colliders below this body (down to the next rigid body) move with it, also those made before it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.IsLive || c.Host == host || NearestRigidbody(c) != rb) continue;
            DetachCollider(c);
            Enqueue(c);
        }
        _scratchColliders.Clear();
        rb.ApplyMass();
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    private static Rigidbody2D? NearestRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb) return rb;
        return null;
    }

    private void AttachCollider(Collider2D c)
    {
        if (!c.IsLive || c.Host is not null) return;
        var rb = NearestRigidbody(c);
        PhysicsBody host;
        if (rb is not null)
        {
            // A rigid body that is not made yet takes its colliders when it is.
            if (rb.Host is null) return;
            host = rb.Host;
        }
        else host = StaticHostFor(c);
        c.Host = host;
        host.Colliders.Add(c);
        MakeFixtures(c, host);
    }

    /// <summary>The static body of the collider's object, shared by all its colliders without a rigid body.</summary>
    private PhysicsBody StaticHostFor(Collider2D c)
    {
        var components = c.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D other && other != c && other.Host is { Rigidbody: null } shared) return shared;
        var t = c.Transform;
        PhysicsMath.WorldPose(t, out var position, out float radians);
        var body = _world.CreateBody(position, radians, BodyType.Static);
        var host = new PhysicsBody(body, t, null, Depth(t), _sequence++) { Slot = _statics.Count };
        _statics.Add(host);
        t.MovedSincePhysicsSync = false;
        return host;
    }

    private void MakeFixtures(Collider2D c, PhysicsBody host)
    {
        if (c.Id == 0) c.Id = _nextColliderId++;
        _shapes.Begin(c.Transform, host.Transform, c.Density);
        c.BuildShapes(_shapes);
        if (_shapes.Problem is { } problem)
            _runtime.Log.Line($"{c}: the outline {problem}; it takes no part in the physics until it changes");
        foreach (var shape in _shapes.Shapes)
        {
            var f = host.Body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            c.Fixtures.Add(f);
        }
        _shapes.Shapes.Clear();
        host.Rigidbody?.ApplyMass();
        if (host.Body.BodyType == BodyType.Dynamic) host.Body.Awake = true;
    }

    // ----- Taking things out -------------------------------------------------------------------------------

    /// <summary>Takes a collider out of the simulation (switched off or destroyed).</summary>
    internal void DetachCollider(Collider2D c)
    {
        if (c.Host is not { } host) return;
        lock (LibraryLock)
        {
            RemoveFixtures(c, host);
            host.Colliders.Remove(c);
            c.Host = null;
            if (host.Rigidbody is null)
            {
                if (host.Colliders.Count == 0) RemoveStaticHost(host);
            }
            else host.Rigidbody.ApplyMass();
        }
    }

    /// <summary>Remakes a collider's shapes after its outline or density changed.</summary>
    internal void RebuildCollider(Collider2D c)
    {
        if (c.Host is not { } host) return;
        lock (LibraryLock)
        {
            RemoveFixtures(c, host);
            MakeFixtures(c, host);
        }
    }

    private void RemoveFixtures(Collider2D c, PhysicsBody host)
    {
        if (c.Fixtures.Count == 0) return;
        // Whatever rested on it must notice that it is gone.
        WakeAround(c.Fixtures);
        foreach (var f in c.Fixtures) host.Body.Remove(f);
        c.Fixtures.Clear();
        ForgetPairs(c.Id);
    }

    private void RemoveStaticHost(PhysicsBody host)
    {
        _world.Remove(host.Body);
        int slot = host.Slot;
        var last = _statics[^1];
        _statics[slot] = last;
        last.Slot = slot;
        _statics.RemoveAt(_statics.Count - 1);
        host.Slot = -1;
    }

    /// <summary>A switched-off rigid body leaves the simulation but keeps its colliders and joints.</summary>
    internal void SwitchOff(Rigidbody2D rb)
    {
        if (rb.Host is not { } host || !host.Body.Enabled) return;
        lock (LibraryLock)
        {
            foreach (var c in host.Colliders)
            {
                WakeAround(c.Fixtures);
                ForgetPairs(c.Id);
            }
            host.Body.Enabled = false;
        }
    }

    /// <summary>A destroyed rigid body takes its shapes and joints with it; its live colliders find a new body.</summary>
    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        if (rb.Host is not { } host) return;
        lock (LibraryLock)
        {
            _scratchJoints.Clear();
            _scratchJoints.AddRange(host.Joints);
            foreach (var j in _scratchJoints)
            {
                RemoveJointFromWorld(j);
                if (j.IsLive) Wait(j);
            }
            _scratchJoints.Clear();
            _scratchColliders.Clear();
            _scratchColliders.AddRange(host.Colliders);
            foreach (var c in _scratchColliders)
            {
                WakeAround(c.Fixtures);
                c.Fixtures.Clear();
                ForgetPairs(c.Id);
                c.Host = null;
            }
            host.Colliders.Clear();
            _world.Remove(host.Body);
            int at = _rigid.IndexOf(host);
            _rigid.RemoveAt(at);
            _bodies.RemoveAt(at);
            rb.Host = null;
            foreach (var c in _scratchColliders)
                if (c.IsLive) Enqueue(c);
            _scratchColliders.Clear();
        }
    }

    // ----- Joints ------------------------------------------------------------------------------------------

    private void TryMakeJoint(WheelJoint2D j)
    {
        if (!j.IsLive)
        {
            Unwait(j);
            return;
        }
        if (j.Built is not null)
        {
            Unwait(j);
            return;
        }
        var a = j.GameObject.GetComponentInParent<Rigidbody2D>();
        var b = j.ConnectedBody;
        string? problem = a is null ? "needs a Rigidbody2D on its own object or a parent (the car body)"
            : b is null ? "has no ConnectedBody (the wheel)"
            : a == b ? "connects a body to itself"
            : null;
        if (problem is not null && !j.ProblemReported)
        {
            j.ProblemReported = true;
            _runtime.Log.Line($"{j}: the wheel joint {problem}; it waits until that is set");
        }
        if (problem is not null || a!.Host is null || b!.IsDestroyed || b.Host is null)
        {
            Wait(j);
            return;
        }
        var joint = j.CreateJoint(a.Host, b.Host);
        _world.Add(joint);
        j.BodyA = a.Host;
        j.BodyB = b.Host;
        a.Host.Joints.Add(j);
        b.Host.Joints.Add(j);
        Unwait(j);
    }

    private void Wait(WheelJoint2D j)
    {
        if (j.Waiting) return;
        j.Waiting = true;
        _waitingJoints.Add(j);
    }

    private void Unwait(WheelJoint2D j)
    {
        if (!j.Waiting) return;
        j.Waiting = false;
        _waitingJoints.Remove(j);
    }

    /// <summary>Takes a joint out (switched off, destroyed, or about to be remade).</summary>
    internal void RemoveJoint(WheelJoint2D j)
    {
        lock (LibraryLock)
        {
            RemoveJointFromWorld(j);
            Unwait(j);
        }
    }

    /// <summary>Remakes a joint at once after a change of its bodies, anchors or kind of axle.</summary>
    internal void RebuildJoint(WheelJoint2D j)
    {
        lock (LibraryLock)
        {
            RemoveJointFromWorld(j);
            j.ProblemReported = false;
            TryMakeJoint(j);
        }
    }

    private void RemoveJointFromWorld(WheelJoint2D j)
    {
        if (j.Built is not { } joint) return;
        if (joint.World is not null) _world.Remove(joint);
        if (j.BodyA is { } a)
        {
            a.Joints.Remove(j);
            a.Body.Awake = a.Body.BodyType == BodyType.Dynamic || a.Body.Awake;
        }
        if (j.BodyB is { } b)
        {
            b.Joints.Remove(j);
            b.Body.Awake = b.Body.BodyType == BodyType.Dynamic || b.Body.Awake;
        }
        j.Built = null;
        j.BodyA = null;
        j.BodyB = null;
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
