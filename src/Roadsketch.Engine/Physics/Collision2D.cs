namespace Roadsketch.Engine;

/// <summary>
/// A collision that began in the last physics step, as one object's components see it. The same record is
/// reused for every delivery: read it during OnCollisionEnter2D and keep the values, not the record.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other body's object: the object of its Rigidbody2D, or the collider's own object when it has none.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other object's collider that touched.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's collider that was touched.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other body; null for a collider without a rigid body.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    /// <summary>This side's body; null for a collider without a rigid body.</summary>
    public Rigidbody2D? OtherRigidbody { get; internal set; }
}
