using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Roadsketch.Engine;

// Colliders without a rigid body: a static body of their object's own while it moves, a shared one at rest.
public sealed partial class PhysicsWorld
{
    /// <summary>The static body of the collider's object, shared by all its colliders without a rigid body.</summary>
    private PhysicsBody StaticHostFor(Collider2D c) => c.Transform.PhysicsHost ?? NewMovingHost(c.Transform);

    // Static bodies of objects that moved, kept once their colliders settled: the next moving object takes one.
    private readonly Stack<PhysicsBody> _spareHosts = new(MovingBodiesMadeAhead);

    private PhysicsBody NewMovingHost(Transform t)
    {
        PhysicsMath.WorldPose(t, out var position, out float radians);
        PhysicsBody host;
        if (_spareHosts.TryPop(out var spare))
        {
            host = spare;
            host.Rebind(t, Depth(t), _sequence++);
            _world.Add(host.Body);
            host.Body.SetTransform(ref position, radians);
        }
        else
        {
            host = TakeFresh(_freshMoving, position, radians, t, Depth(t)) ??
                   new PhysicsBody(_world.CreateBody(position, radians, BodyType.Static), t, null, Depth(t), _sequence++);
            RoomForMovingHosts();
        }
        host.LastMoved = _stepCount;
        SlotList.Add(_moving, host);
        t.PhysicsHost = host;
        return host;
    }

    private void RemoveMovingHost(PhysicsBody host)
    {
        _world.Remove(host.Body);
        SlotList.Remove(_moving, host);
        host.Transform!.PhysicsHost = null;
        _spareHosts.Push(host);
    }

    /// <summary>
    /// Moves the colliders of objects that stood still long enough, and touch nothing, onto shared bodies. A box
    /// that lies in line with a shared one goes into their join (<see cref="BoxJoin"/>) sooner, after
    /// <see cref="JoinQuietSteps"/>, and even while something rests on it: the joined box under it is the same
    /// surface, so road laid under a wheel is joined while the wheel is still on it.
    /// </summary>
    private void SettleStillColliders()
    {
        RejoinLetGo();
        // Backwards: a settled body's place is taken by the last one, which was looked at already.
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            // A join started with another still box settles that one too: the list may have shrunk by two.
            if (i >= _moving.Count) continue;
            var host = _moving[i];
            long still = _stepCount - host.LastMoved;
            if (still < JoinQuietSteps || !MovableShapes(host)) continue;
            bool touching = Touching(host);
            bool settles = still >= QuietSteps && !touching;
            // A box looks for a partner once; one that something rests on looks again every few steps (it cannot
            // settle, and the road under it may have grown). A partner laid later finds it when it looks.
            long since = still - JoinQuietSteps;
            bool look = host.Colliders.Count == 1 && (since == 0 || touching && since % JoinRetrySteps == 0);
            if (look && FindJoinFor(host.Colliders[0], host.Body))
            {
                var c = host.Colliders[0];
                var join = FoundJoin();
                Settle(host, aside: true);
                Enter(join, c);
            }
            else if (settles) Settle(host, aside: false);
        }
    }

    /// <summary>Steps a box stays still before it may go into a join: the road piece under the finger turns every frame.</summary>
    internal const int JoinQuietSteps = 3;

    /// <summary>Steps between two looks for a join partner of a still box that something rests on.</summary>
    internal const int JoinRetrySteps = 4;

    // Chains and edges (a level's ground: a few long pieces) stay on bodies of their own: moving them onto a shared
    // body would mean making them anew.
    private static bool MovableShapes(PhysicsBody host)
    {
        var colliders = host.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!ShapeFrames.CanMove(colliders[i].Fixtures)) return false;
        return true;
    }

    private static bool Touching(PhysicsBody host)
    {
        var colliders = host.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].TouchingPairs > 0) return true;
        return false;
    }

    /// <param name="aside">The shapes stay out of the simulation, in world coordinates: a join stands for them.</param>
    private void Settle(PhysicsBody host, bool aside)
    {
        var t = host.Transform!;
        var colliders = host.Colliders;
        var body = host.Body;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var shared = SharedWithRoom();
            c.Host = shared;
            shared.Colliders.Add(c);
            // The same fixtures, rewritten in world coordinates: nothing is made. A collider whose outline made no
            // shape stays without.
            var fixtures = c.Fixtures;
            for (int k = 0; k < fixtures.Count; k++) body.Remove(fixtures[k]);
            ShapeFrames.Move(fixtures, body.Position, body.Rotation, default, 0f);
            c.SharedAt = body.Position;
            c.SharedAngle = body.Rotation;
            if (aside) ForgetPairs(c.Id);
            else for (int k = 0; k < fixtures.Count; k++) shared.Body.Add(fixtures[k]);
            if (t.SharedColliders++ == 0) _sharedObjects++;
        }
        colliders.Clear();
        RemoveMovingHost(host);
    }

    /// <summary>A shared collider's object moved: its colliders go back onto a body of its own, which follows it.</summary>
    private void TakeOffShared(Transform t)
    {
        if (t.PhysicsHost is { Rigidbody: not null }) return;
        var host = t.PhysicsHost ?? NewMovingHost(t);
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider2D { Host: { IsShared: true } shared } c) continue;
            bool hadShapes = c.Fixtures.Count > 0;
            RemoveFixtures(c, shared, keep: true);
            shared.Colliders.Remove(c);
            c.Host = host;
            host.Colliders.Add(c);
            if (hadShapes)
            {
                MakeFixtures(c, host);
                WakeAround(c.Fixtures);
            }
            if (--t.SharedColliders == 0) _sharedObjects--;
        }
        host.LastMoved = _stepCount;
    }

    private PhysicsBody SharedWithRoom()
    {
        for (int i = _shared.Count - 1; i >= 0; i--)
            if (_shared[i].Colliders.Count < SharedBodyCapacity) return _shared[i];
        var host = TakeFresh(_freshShared, AVector2.Zero, 0f, null, 0);
        if (host is null)
        {
            host = NewSharedHost(_world.CreateBody(AVector2.Zero, 0f, BodyType.Static));
            host.Rebind(null, 0, _sequence++);
        }
        _shared.Add(host);
        return host;
    }
}
