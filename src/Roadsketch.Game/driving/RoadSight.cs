using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// What the autopilot sees of a level: the surface under each x as the physics world has it, found by casting a
/// ray straight down through the fixed colliders. The drawn road and the pickups are looked through; a crash
/// collider (rock, spikes, tree, pit floor) or a bomb counts with a margin on top, so that the road passes over
/// it, except a bomb hanging high enough over solid ground for the car to pass under. From that surface comes the line to draw: never climbing or falling faster than a drivable slope, so it
/// bridges gaps and valleys, ramps steps and rides over hazards; its crests and sags are rounded off, so that a
/// fast car is not thrown by a sharp change of slope. Everything is worked out once per level on a grid of 0.25 units,
/// as far as the car has come, and kept, nothing there included (once the world has been seen at all).
/// </summary>
internal sealed class RoadSight
{
    /// <summary>Spacing of the samples along x.</summary>
    public const float Spacing = 0.25f;

    /// <summary>How far along x a climb or an edge still lifts the line.</summary>
    public const float Reach = 40f;

    /// <summary>How far either way the sags of the line are rounded off.</summary>
    public const float Rounding = 4f;

    /// <summary>The radius the line's crests are rounded to (lifted, never lowered), in units: a fast car keeps its
    /// wheels on a crest of this radius instead of being thrown off it nose first.</summary>
    public const float CrestRadius = 12f;

    /// <summary>How far either way a crest lifts the line.</summary>
    public const float CrestReach = 5f;

    /// <summary>How far above a crash collider's top the line stays.</summary>
    public const float HazardMargin = 0.25f;

    /// <summary>How far above a bomb the line stays: a car bounces, and a bomb takes every life.</summary>
    public const float BombMargin = 0.6f;

    /// <summary>How much height the car needs to pass under a bomb: its cabin's top, the road and a margin.</summary>
    public const float RoomForTheCar = 2.4f;

    private const float RayTop = 500f, RayBottom = -500f;
    // From x = -64 to about 16,300: a player's level may run thousands of units to the right of its start.
    private const int Cells = 1 << 16;
    private const float FirstX = -64f;
    private const float Nothing = -1e9f;
    private const int ReachCells = (int)(Reach / Spacing);
    private const int RoundingCells = (int)(Rounding / Spacing);
    private const int CrestCells = (int)(CrestReach / Spacing);
    private const int Margin = ReachCells + RoundingCells + CrestCells;

    private readonly float[] _surface = new float[Cells];
    private readonly float[] _raw = new float[Cells];
    private readonly float[] _crest = new float[Cells];
    private readonly float[] _line = new float[Cells];
    private readonly Predicate<Collider2D> _accept;
    private readonly float _maxSlope;
    private Runtime? _runtime;
    private string? _roadPiece;
    private bool _built;

    /// <param name="maxSlope">Steepest rise or fall of the line per unit of run.</param>
    public RoadSight(float maxSlope)
    {
        _maxSlope = maxSlope;
        _accept = Accept;
    }

    /// <summary>Forgets what was seen; the next questions look at <paramref name="runtime"/>'s current level.</summary>
    public void Reset(Runtime runtime)
    {
        _runtime = runtime;
        _built = false;
        Array.Fill(_surface, float.NaN);
        Array.Fill(_raw, float.NaN);
        Array.Fill(_crest, float.NaN);
        Array.Fill(_line, float.NaN);
        // Road pieces are copies of the drawer's template; the line looks through all of them.
        _roadPiece = runtime.FindFirst<contoller>() is { rodTextures: { } template } && template.Transform.Children.Count > 0
            ? template.Transform.Children[0].GameObject.Name
            : null;
    }

    /// <summary>Whether anything solid lies under x (the car has something to stand on).</summary>
    public bool SeesGround(float x) => Look(x) > Nothing;

    /// <summary>The line to draw at x, <paramref name="clearance"/> above what <see cref="RoadSight"/> sees.</summary>
    public float LineAt(float x, float clearance)
    {
        float cell = (x - FirstX) / Spacing;
        int i = (int)MathF.Floor(cell);
        if (i < Margin || i + 1 >= Cells - Margin) return Look(x) + clearance;
        float t = cell - i;
        return Line(i) * (1f - t) + Line(i + 1) * t + clearance;
    }

    // The rounded line at a cell: the mean of the crest-rounded line around it, but never below that line, so
    // that a sag is rounded while the line over a crest or a hazard keeps its height.
    private float Line(int i)
    {
        float known = _line[i];
        if (!float.IsNaN(known)) return known;
        float sum = 0f;
        for (int k = -RoundingCells; k <= RoundingCells; k++) sum += Crest(i + k);
        float line = MathF.Max(Crest(i), sum / (2 * RoundingCells + 1));
        if (line > Nothing / 2 || _built) _line[i] = line;
        return line;
    }

    // Crests rounded by lifting: the highest of the line nearby, lowered along a circle of the crest radius
    // (a parabola), so that the line never bends down more sharply than that circle.
    private float Crest(int i) => Peak(_crest, i, CrestCells, crest: true);

    // The line before rounding: the highest of the surface within reach, lowered by the slope over the distance.
    private float Raw(int i) => Peak(_raw, i, ReachCells, crest: false);

    // The highest of the layer below within the given cells either way, each lowered by its distance (along the
    // slope for the line, along the crest circle for the crests); kept once known.
    private float Peak(float[] cache, int i, int cells, bool crest)
    {
        float known = cache[i];
        if (!float.IsNaN(known)) return known;
        float best = Nothing;
        for (int k = -cells; k <= cells; k++)
        {
            float d = k * Spacing;
            float below = crest ? Raw(i + k) - d * d / (2f * CrestRadius) : Surface(i + k) - MathF.Abs(d) * _maxSlope;
            best = MathF.Max(best, below);
        }
        if (best > Nothing / 2 || _built) cache[i] = best;
        return best;
    }

    private float Surface(int i)
    {
        float known = _surface[i];
        if (!float.IsNaN(known)) return known;
        float seen = Look(FirstX + i * Spacing);
        if (seen > Nothing) _built = true;
        // Until anything at all has been seen, a bottomless gap is looked at again next time: the world may not have
        // been built when it was asked. Once it has, nothing there is kept as well: a line over a long gap or past the
        // ground's end is worked out once, not hundreds of thousands of rays a frame.
        if (seen > Nothing || _built) _surface[i] = seen;
        return seen;
    }

    private float Look(float x)
    {
        if (_runtime is null ||
            !_runtime.Physics.RayCastStatic(new Vector2(x, RayTop), new Vector2(x, RayBottom), _accept, out var hit))
            return Nothing;
        if (IsBomb(hit.Collider) && RoomUnder(x, hit.Collider, hit.Point.Y) is { } ground) return ground;
        if (IsBomb(hit.Collider)) return hit.Point.Y + BombMargin;
        return IsHazard(hit.Collider) ? hit.Point.Y + HazardMargin : hit.Point.Y;
    }

    // A bomb hanging high over solid ground is passed under, not over: the ground below it, when the car fits
    // between the two.
    private float? RoomUnder(float x, Collider2D bomb, float bombTop)
    {
        var physics = _runtime!.Physics;
        // A ray that starts inside the bomb does not see it; just under its skin it may still, so step on down.
        float from = bombTop;
        RayHit below;
        int tries = 0;
        do
        {
            from -= 0.05f;
            if (!physics.RayCastStatic(new Vector2(x, from), new Vector2(x, RayBottom), _accept, out below)) return null;
        } while (below.Collider == bomb && ++tries < 40);
        if (IsHazard(below.Collider)) return null;
        if (!physics.RayCastStatic(new Vector2(x, below.Point.Y + 0.001f), new Vector2(x, bombTop), _accept, out var underside))
            return null;
        return underside.Point.Y - below.Point.Y >= RoomForTheCar ? below.Point.Y : null;
    }

    private bool Accept(Collider2D c)
    {
        if (c.IsTrigger) return IsHazard(c);
        return c.GameObject.Name != _roadPiece;
    }

    private static bool IsHazard(Collider2D c) => c.GameObject.GetComponent<gameOverScript>() is not null || IsBomb(c);

    private static bool IsBomb(Collider2D c) => c.GameObject.GetComponent<BOMB>() is not null;
}
