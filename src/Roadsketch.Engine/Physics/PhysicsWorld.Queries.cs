using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roadsketch.Engine;

// Looking at the world as the simulation has it: rays against the level's fixed geometry.
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate _reportRay;
    private Predicate<Collider2D>? _rayFilter;
    private RayHit _rayBest;
    private bool _rayFound;

    /// <summary>How many rays <see cref="RayCastStatic"/> has cast in this world: what a query over the level costs.</summary>
    public long StaticRayCasts { get; private set; }

    /// <summary>
    /// Casts a ray from <paramref name="from"/> to <paramref name="to"/> against the colliders that have no rigid
    /// body (ground, road, fixed props; triggers too) and gives the nearest one that <paramref name="accept"/>
    /// takes (all of them when it is null). Only what the simulation holds counts: a collider switched on this
    /// frame joins at the next physics step. A shape that contains the start point is not hit.
    /// Pass a filter kept in a field: the cast itself allocates nothing.
    /// </summary>
    public bool RayCastStatic(Vector2 from, Vector2 to, Predicate<Collider2D>? accept, out RayHit hit)
    {
        lock (LibraryLock)
        {
            StaticRayCasts++;
            _rayFilter = accept;
            _rayFound = false;
            if (from != to) _world.RayCast(_reportRay, PhysicsMath.ToAether(from), PhysicsMath.ToAether(to));
            _rayFilter = null;
            hit = _rayBest;
            _rayBest = default;
            return _rayFound;
        }
    }

    private float ReportRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Body.BodyType != BodyType.Static || fixture.Tag is not Collider2D collider) return -1f;
        // A joined box stands for several colliders: the one under the point is hit.
        if (collider.Join is { } join && join.Fixture == fixture) collider = join.MemberAt(point);
        if (_rayFilter is { } accept && !accept(collider)) return -1f;
        // The library reports hits in no particular order; clipping the ray to each one keeps the nearest.
        _rayBest = new RayHit(collider, PhysicsMath.ToNumerics(point), PhysicsMath.ToNumerics(normal), fraction);
        _rayFound = true;
        return fraction;
    }
}
