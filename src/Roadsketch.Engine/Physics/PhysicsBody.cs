using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

/// <summary>
/// One body in the physics library: a <see cref="Rigidbody2D"/>'s body; the static body of the colliders of an
/// object without a rigid body while that object moves (it follows the object's transform); or a shared static
/// body at the origin that carries, in world coordinates, the colliders of many objects at rest.
/// </summary>
internal sealed class PhysicsBody : ISlotted
{
    public PhysicsBody(Body body, Transform? transform, Rigidbody2D? rigidbody, int depth, int sequence)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Depth = depth;
        Sequence = sequence;
        body.Tag = this;
    }

    public Body Body { get; }

    /// <summary>The transform the body follows; null for a shared static body.</summary>
    public Transform? Transform { get; private set; }

    /// <summary>Null for a static body of colliders without a rigid body.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public bool IsShared => Transform is null;

    /// <summary>Parents above the transform: parents are written back before their children.</summary>
    public int Depth { get; private set; }

    /// <summary>Creation order within the world, to break ties deterministically.</summary>
    public int Sequence { get; private set; }

    /// <summary>A kept static body given to a moving object, or a body made ahead taken as a shared one (null).</summary>
    public void Rebind(Transform? transform, int depth, int sequence)
    {
        Transform = transform;
        Depth = depth;
        Sequence = sequence;
    }

    /// <summary>Place in the world's list of moving static bodies, for removal without a search.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>The physics step in which a moving static body last moved.</summary>
    public long LastMoved { get; set; }

    public List<Collider2D> Colliders { get; } = new();
    public List<WheelJoint2D> Joints { get; } = new();
}
