using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

// Bodies and shapes: made at the start of a step, taken out when their components go.
public sealed partial class PhysicsWorld
{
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
        t.PhysicsHost = host;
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

    private void MakeFixtures(Collider2D c, PhysicsBody host)
    {
        if (c.Id == 0) c.Id = _nextColliderId++;
        if (host.Transform == c.Transform && host.Rigidbody is null && TryReuseShapes(c, host)) return;
        c.Spare.Clear();
        c.ShapeScale = c.Transform.LossyScale;
        if (host.IsShared)
        {
            PhysicsMath.WorldPose(c.Transform, out c.SharedAt, out c.SharedAngle);
        }
        _shapes.Begin(c.Transform, host.Transform, c.Density);
        c.BuildShapes(_shapes);
        if (_shapes.Problem is { } problem)
            _runtime.Log.Line($"{c}: the outline {problem}; it takes no part in the physics until it changes");
        foreach (var shape in _shapes.Shapes)
        {
            var f = host.Body.CreateFixture(shape);
            f.Tag = c;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            c.Fixtures.Add(f);
        }
        // Room to keep the shapes when the collider is switched off (a pickup taken): that makes nothing then.
        c.Spare.EnsureCapacity(c.Fixtures.Count);
        _shapes.Shapes.Clear();
        host.Rigidbody?.ApplyMass();
        if (host.Body.BodyType == BodyType.Dynamic) host.Body.Awake = true;
    }

    /// <summary>
    /// Makes the shapes of the static colliders in <paramref name="root"/>'s tree now and keeps them, so that
    /// switching those colliders on later makes nothing (copies made ahead for a pool).
    /// </summary>
    internal void PrepareShapes(GameObject root)
    {
        lock (LibraryLock)
        {
            _scratchColliders.Clear();
            root.GetComponentsInChildren(_scratchColliders, includeInactive: true);
            foreach (var c in _scratchColliders)
            {
                if (c.Host is not null || c.Spare.Count > 0 || NearestRigidbody(c) is not null) continue;
                if (c.Id == 0) c.Id = _nextColliderId++;
                _shapes.Begin(c.Transform, c.Transform, c.Density);
                c.BuildShapes(_shapes);
                foreach (var shape in _shapes.Shapes) c.Spare.Add(new Fixture(shape) { Tag = c });
                _shapes.Shapes.Clear();
                c.ShapeScale = c.Transform.LossyScale;
                if (!ShapeFrames.CanMove(c.Spare)) c.Spare.Clear();
                // Room for the shapes when they go in: switching the copy on then grows no list.
                c.Fixtures.EnsureCapacity(c.Spare.Count);
            }
            _scratchColliders.Clear();
        }
    }

    /// <summary>Puts the collider's kept shapes on a body of its own: they are in its frame already.</summary>
    private static bool TryReuseShapes(Collider2D c, PhysicsBody host)
    {
        var spare = c.Spare;
        if (spare.Count == 0 || c.ShapeScale != c.Transform.LossyScale) return false;
        for (int i = 0; i < spare.Count; i++)
        {
            var f = spare[i];
            host.Body.Add(f);
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            c.Fixtures.Add(f);
        }
        spare.Clear();
        return true;
    }

    // ----- Taking things out -------------------------------------------------------------------------------

    /// <summary>Takes a collider out of the simulation (switched off or destroyed).</summary>
    internal void DetachCollider(Collider2D c)
    {
        if (c.Host is not { } host) return;
        lock (LibraryLock)
        {
            RemoveFixtures(c, host, keep: !c.IsDestroyed);
            host.Colliders.Remove(c);
            c.Host = null;
            if (host.IsShared)
            {
                if (--c.Transform.SharedColliders == 0) _sharedObjects--;
            }
            else if (host.Rigidbody is null)
            {
                if (host.Colliders.Count == 0) RemoveMovingHost(host);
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
            RemoveFixtures(c, host, keep: false);
            MakeFixtures(c, host);
        }
    }

    /// <param name="keep">Keep the shapes for the collider's next time in the simulation, where they can be.</param>
    private void RemoveFixtures(Collider2D c, PhysicsBody host, bool keep)
    {
        var fixtures = c.Fixtures;
        if (fixtures.Count == 0) return;
        ForgetRecent(c);
        if (c.Join is not null) LeaveJoin(c, putBack: false);
        else
        {
            // Whatever rested on it must notice that it is gone.
            WakeAround(fixtures);
            for (int i = 0; i < fixtures.Count; i++) host.Body.Remove(fixtures[i]);
        }
        if (keep && host.Rigidbody is null && ShapeFrames.CanMove(fixtures))
        {
            // Into the collider's own frame: from where it stood when they went onto the shared body.
            if (host.IsShared) ShapeFrames.Move(fixtures, default, 0f, c.SharedAt, c.SharedAngle);
            c.Spare.Clear();
            for (int i = 0; i < fixtures.Count; i++) c.Spare.Add(fixtures[i]);
        }
        fixtures.Clear();
        ForgetPairs(c.Id);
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
            host.Transform!.PhysicsHost = null;
            int at = _rigid.IndexOf(host);
            _rigid.RemoveAt(at);
            _bodies.RemoveAt(at);
            rb.Host = null;
            foreach (var c in _scratchColliders)
                if (c.IsLive) Enqueue(c);
            _scratchColliders.Clear();
        }
    }
}
