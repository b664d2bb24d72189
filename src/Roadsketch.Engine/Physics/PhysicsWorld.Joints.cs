/*
 * Links two rigid bodies by a wheel joint once both have a host body, and takes the link apart
 * again. Flush runs TryMakeJoint for newly queued joints and then for those in _waitingJoints, so
 * a joint whose bodies are missing is retried at each flush until it is made or no longer live.
 * Both hosts list the joint, and removal clears those entries together with the joint's own
 * references.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

// Wheel joints: made once both bodies exist, remade when a body comes back.
public sealed partial class PhysicsWorld
{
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
        // A null problem means a and b are both set, so testing it first keeps the later
        // dereferences valid. A missing Host is waited for without a log line.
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
        // Flush walks this list from the end, so removing the joint being retried skips no other.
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
            // Lets a problem that remains after the change be logged once more.
            j.ProblemReported = false;
            TryMakeJoint(j);
        }
    }

    /// <summary>
    /// Leaves the waiting list to the callers: RemoveJoint drops the joint from it, RemoveRigidbody
    /// adds live joints, RebuildJoint retries at once.
    /// </summary>
    private void RemoveJointFromWorld(WheelJoint2D j)
    {
        if (j.Built is not { } joint) return;
        if (joint.World is not null) _world.Remove(joint);
        if (j.BodyA is { } a)
        {
            a.Joints.Remove(j);
            // A dynamic body is woken to react to losing the joint; other kinds keep their state.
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
}
