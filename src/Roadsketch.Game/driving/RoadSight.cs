using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// What the autopilot sees of a level: the surface under each x as the physics world has it, found by casting a
/// ray straight down through the fixed colliders. The drawn road and the pickups are looked through; a crash
/// collider (rock, spikes, tree, pit floor) or a bomb counts with a margin on top, so that the road passes over
/// it. From that surface comes the line to draw: never climbing or falling faster than a drivable slope, so it
/// bridges gaps, ramps steps and rides over hazards. Samples are kept per level, every 0.25 units.
/// </summary>
internal sealed class RoadSight
{
    /// <summary>Spacing of the samples along x.</summary>
    public const float Spacing = 0.25f;

    /// <summary>How far along x a climb or an edge still lifts the line.</summary>
    public const float Reach = 16f;

    /// <summary>How far above a hazard's top the line stays.</summary>
    public const float HazardMargin = 0.25f;

    private const float RayTop = 500f, RayBottom = -500f;
    private const int Samples = 8192;
    private const float FirstX = -64f;
    private const float Nothing = -1e9f;

    private readonly float[] _surface = new float[Samples];
    private readonly Predicate<Collider2D> _accept;
    private Runtime? _runtime;
    private string? _roadPiece;

    public RoadSight() => _accept = Accept;

    /// <summary>Forgets what was seen; the next questions look at <paramref name="runtime"/>'s current level.</summary>
    public void Reset(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_surface, float.NaN);
        // Road pieces are copies of the drawer's template; the line looks through all of them.
        _roadPiece = runtime.FindFirst<contoller>() is { rodTextures: { } template } && template.Transform.Children.Count > 0
            ? template.Transform.Children[0].GameObject.Name
            : null;
    }

    /// <summary>The height of the highest thing the road must stay on or above at x (a very low value over a
    /// bottomless gap).</summary>
    public float SurfaceAt(float x)
    {
        float cell = (x - FirstX) / Spacing;
        int i = (int)MathF.Round(cell);
        if (i < 0 || i >= Samples || MathF.Abs(cell - i) > 1e-3f) return Look(x);
        float known = _surface[i];
        if (!float.IsNaN(known)) return known;
        float seen = Look(x);
        // A bottomless gap is looked at again next time: the world may not have been built when it was asked.
        if (seen > Nothing) _surface[i] = seen;
        return seen;
    }

    /// <summary>The line to draw at x: the surface, lifted where the surface within reach climbs or falls
    /// faster than <paramref name="maxSlope"/>, plus <paramref name="clearance"/>.</summary>
    public float LineAt(float x, float maxSlope, float clearance)
    {
        float start = MathF.Round((x - Reach) / Spacing) * Spacing;
        float best = Nothing;
        int count = (int)(2f * Reach / Spacing);
        for (int k = 0; k <= count; k++)
        {
            float at = start + k * Spacing;
            best = MathF.Max(best, SurfaceAt(at) - MathF.Abs(at - x) * maxSlope);
        }
        return best + clearance;
    }

    /// <summary>Whether anything solid lies under x (the car has something to stand on).</summary>
    public bool SeesGround(float x) => SurfaceAt(x) > Nothing;

    private float Look(float x)
    {
        if (_runtime is null ||
            !_runtime.Physics.RayCastStatic(new Vector2(x, RayTop), new Vector2(x, RayBottom), _accept, out var hit))
            return Nothing;
        return IsHazard(hit.Collider) ? hit.Point.Y + HazardMargin : hit.Point.Y;
    }

    private bool Accept(Collider2D c)
    {
        if (c.IsTrigger) return IsHazard(c);
        return c.GameObject.Name != _roadPiece;
    }

    private static bool IsHazard(Collider2D c) => c.GameObject.GetComponent<gameOverScript>() is not null;
}
