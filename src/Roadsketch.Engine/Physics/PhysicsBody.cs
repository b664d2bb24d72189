using nkast.Aether.Physics2D.Dynamics;

namespace Roadsketch.Engine;

/// <summary>
/// One body in the physics library and the transform it follows: either a <see cref="Rigidbody2D"/>'s body or
/// the static body shared by the colliders of an object that has no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body body, Transform transform, Rigidbody2D? rigidbody, int depth, int sequence)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Depth = depth;
        Sequence = sequence;
        body.Tag = this;
    }

    public Body Body { get; }
    public Transform Transform { get; }

    /// <summary>Null for the implicit static body of colliders without a rigid body.</summary>
    public Rigidbody2D? Rigidbody { get; }

    /// <summary>Parents above the transform: parents are written back before their children.</summary>
    public int Depth { get; }

    /// <summary>Creation order within the world, to break ties deterministically.</summary>
    public int Sequence { get; }

    /// <summary>Place in the world's list of implicit static bodies, for removal without a search.</summary>
    public int Slot { get; set; } = -1;

    public List<Collider2D> Colliders { get; } = new();
    public List<WheelJoint2D> Joints { get; } = new();

    /// <summary>The GameObject that collision callbacks of this body's colliders also reach.</summary>
    public GameObject Owner => Transform.GameObject;
}
