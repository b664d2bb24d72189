using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>Where a ray met a collider: the point and the surface normal in world units, and how far along the
/// ray (0 at its start, 1 at its end).</summary>
public readonly record struct RayHit(Collider2D Collider, Vector2 Point, Vector2 Normal, float Fraction);
