namespace Roadsketch.Engine;

/// <summary>A collision that began in the last physics step, as seen from one of its two colliders.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
}
