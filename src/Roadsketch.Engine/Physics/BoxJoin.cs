using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Roadsketch.Engine;

/// <summary>
/// Still boxes of one thickness lying in one line, overlapping or end to end, carried by one box shape on a shared
/// static body instead of one shape each: a wheel rolling along them touches one shape, not every piece under it.
/// The line is the first member's: its centre, its long axis and its half thickness. A box joins when each of its
/// corners lies within <see cref="Tolerance"/> of the line's two edges and its stretch along the line meets the
/// join's, so the joined box differs from the boxes it stands for by no more than that anywhere. The members keep
/// their own shapes, in world coordinates, out of the simulation while they are joined.
/// </summary>
internal sealed class BoxJoin
{
    /// <summary>How far (units) the joined box may stray from its members' outline: the solver's own slop.</summary>
    public const float Tolerance = 0.005f;

    /// <summary>The most boxes one join stands for: what a member leaving costs to work out again.</summary>
    public const int MostMembers = 16;

    public BoxJoin()
    {
        var corners = new Vertices(4)
        {
            new AVector2(-1f, -1f), new AVector2(1f, -1f), new AVector2(1f, 1f), new AVector2(-1f, 1f),
        };
        Fixture = new Fixture(new PolygonShape(corners, 0f));
    }

    public readonly List<Collider2D> Members = new(MostMembers);

    /// <summary>The joined box; its tag is a member, its body <see cref="Body"/>'s.</summary>
    public readonly Fixture Fixture;

    public PhysicsBody? Body;

    private AVector2 _origin, _axis, _normal;
    private float _half, _lo, _hi;

    public bool HasRoom => Members.Count < MostMembers;

    /// <summary>Starts the line from one box's corners (world coordinates, as <see cref="TryBox"/> gives them).</summary>
    public void Begin(in Box box)
    {
        _origin = box.Centre;
        _axis = box.Axis;
        _normal = new AVector2(-box.Axis.Y, box.Axis.X);
        _half = box.Half;
        _lo = -box.Length;
        _hi = box.Length;
    }

    /// <summary>True when the box lies in the line (within the tolerance) and meets its stretch.</summary>
    public bool Fits(in Box box)
    {
        if (MathF.Abs(box.Half - _half) > Tolerance) return false;
        Stretch(box, out float lo, out float hi, out bool inLine);
        return inLine && lo <= _hi + Tolerance && hi >= _lo - Tolerance;
    }

    /// <summary>Widens the stretch to take in a box that <see cref="Fits"/>.</summary>
    public void Take(in Box box)
    {
        Stretch(box, out float lo, out float hi, out _);
        _lo = MathF.Min(_lo, lo);
        _hi = MathF.Max(_hi, hi);
    }

    /// <summary>Works the stretch out again from the members; false when they no longer make one unbroken stretch.</summary>
    public bool Rebuild(Span<(float Lo, float Hi)> scratch)
    {
        int n = Members.Count;
        for (int i = 0; i < n; i++)
        {
            if (!TryBox((PolygonShape)Members[i].Fixtures[0].Shape, out var box)) return false;
            Stretch(box, out float lo, out float hi, out _);
            // Insertion sort by start: a join holds a handful.
            int at = i;
            while (at > 0 && scratch[at - 1].Lo > lo)
            {
                scratch[at] = scratch[at - 1];
                at--;
            }
            scratch[at] = (lo, hi);
        }
        float reach = scratch[0].Hi;
        for (int i = 1; i < n; i++)
        {
            if (scratch[i].Lo > reach + Tolerance) return false;
            reach = MathF.Max(reach, scratch[i].Hi);
        }
        _lo = scratch[0].Lo;
        _hi = reach;
        return true;
    }

    /// <summary>The member whose stretch is nearest to a world point (for a ray that hit the joined box).</summary>
    public Collider2D MemberAt(AVector2 point)
    {
        float t = Dot(point - _origin, _axis);
        Collider2D best = Members[0];
        float bestOff = float.MaxValue;
        for (int i = 0; i < Members.Count; i++)
        {
            if (!TryBox((PolygonShape)Members[i].Fixtures[0].Shape, out var box)) continue;
            Stretch(box, out float lo, out float hi, out _);
            float off = t < lo ? lo - t : t > hi ? t - hi : 0f;
            if (off < bestOff)
            {
                bestOff = off;
                best = Members[i];
            }
        }
        return best;
    }

    /// <summary>Writes the stretch into the joined box's corners and edge normals, counter-clockwise.</summary>
    public void WriteShape()
    {
        var shape = (PolygonShape)Fixture.Shape;
        var v = shape.Vertices;
        var n = shape.Normals;
        AVector2 lo = _origin + _axis * _lo, hi = _origin + _axis * _hi, up = _normal * _half;
        v[0] = lo - up;
        v[1] = hi - up;
        v[2] = hi + up;
        v[3] = lo + up;
        n[0] = -_normal;
        n[1] = _axis;
        n[2] = _normal;
        n[3] = -_axis;
    }

    /// <summary>A box's corners in world coordinates, with its centre, long axis and half sizes.</summary>
    public readonly struct Box
    {
        public Box(AVector2 a, AVector2 b, AVector2 c, AVector2 d, AVector2 centre, AVector2 axis, float length, float half)
        {
            A = a;
            B = b;
            C = c;
            D = d;
            Centre = centre;
            Axis = axis;
            Length = length;
            Half = half;
        }

        public AVector2 A { get; }
        public AVector2 B { get; }
        public AVector2 C { get; }
        public AVector2 D { get; }
        public AVector2 Centre { get; }
        public AVector2 Axis { get; }

        /// <summary>Half the long side.</summary>
        public float Length { get; }

        /// <summary>Half the short side.</summary>
        public float Half { get; }
    }

    /// <summary>Reads a polygon (in world coordinates) as a rectangle; false for any other shape.</summary>
    public static bool TryBox(PolygonShape polygon, out Box box)
    {
        box = default;
        var v = polygon.Vertices;
        return v.Count == 4 && TryBox(v[0], v[1], v[2], v[3], out box);
    }

    /// <summary>Reads four corners in order as a rectangle; false when they are not one.</summary>
    public static bool TryBox(AVector2 a, AVector2 b, AVector2 c, AVector2 d, out Box box)
    {
        box = default;
        AVector2 ab = b - a, bc = c - b;
        float lab = MathF.Sqrt(Dot(ab, ab)), lbc = MathF.Sqrt(Dot(bc, bc));
        if (!(lab > 0f && lbc > 0f)) return false;
        // A parallelogram (opposite corners share a midpoint) with a right angle, as far as float corners far from
        // the origin can say.
        float far = MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)), MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)));
        float slack = RectangleSlack + far * FloatSteps;
        var skew = a + c - b - d;
        if (MathF.Abs(skew.X) > slack || MathF.Abs(skew.Y) > slack) return false;
        if (MathF.Abs(Dot(ab, bc)) > slack * (lab + lbc)) return false;
        bool abLong = lab >= lbc;
        var axis = abLong ? ab * (1f / lab) : bc * (1f / lbc);
        box = new Box(a, b, c, d, (a + c) * 0.5f, axis, (abLong ? lab : lbc) * 0.5f, (abLong ? lbc : lab) * 0.5f);
        return true;
    }

    // Shapes come from outlines in float: a box's corners are square to about this much near the origin, and to a
    // few float steps of their distance from it further out (a float step is 2^-23 of it; corners moved between
    // frames carry several).
    private const float RectangleSlack = 1e-4f;
    private const float FloatSteps = 16f / (1 << 23);

    private void Stretch(in Box box, out float lo, out float hi, out bool inLine)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        inLine = true;
        Corner(box.A, ref lo, ref hi, ref inLine);
        Corner(box.B, ref lo, ref hi, ref inLine);
        Corner(box.C, ref lo, ref hi, ref inLine);
        Corner(box.D, ref lo, ref hi, ref inLine);
    }

    private void Corner(AVector2 p, ref float lo, ref float hi, ref bool inLine)
    {
        var d = p - _origin;
        float t = Dot(d, _axis);
        lo = MathF.Min(lo, t);
        hi = MathF.Max(hi, t);
        if (MathF.Abs(MathF.Abs(Dot(d, _normal)) - _half) > Tolerance) inLine = false;
    }

    private static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;
}
