namespace Roadsketch.Engine;

/// <summary>A pair of colliders that began touching during a physics step, waiting for delivery.</summary>
internal readonly record struct ContactRecord(Collider2D A, Collider2D B);
