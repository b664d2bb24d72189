using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Roadsketch.Engine;

/// <summary>
/// An open chain of line segments through <see cref="Points"/>: the ground of a level. Solid from both sides,
/// smooth where segments meet, so wheels roll over the joints without catching.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The chain's points in local units, in order along it; at least two.</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (OutlineTools.CheckOutline(value, 2, closed: false) is { } problem)
                throw new ArgumentException($"edge collider {problem}", nameof(value));
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderShapeContext context)
    {
        var v = context.MapAll(Offset, _points);
        OutlineTools.MergeClosePoints(v, false);
        if (v.Count < 2)
        {
            context.Problem = "has fewer than two distinct points at its current scale";
            return;
        }
        context.Shapes.Add(new ChainShape(v, false));
    }
}
