using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// A closed polygon collider. The points go around the outline in either direction and must not cross.
/// A concave outline, or one with more corners than the solver takes in one piece (8), is split into convex
/// pieces that move together.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Corners in local units, relative to the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (OutlineTools.CheckOutline(value, 3, closed: true) is { } problem)
                throw new ArgumentException($"polygon collider {problem}", nameof(value));
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderShapeContext context) =>
        OutlineTools.AddPolygon(context, context.MapAll(Offset, _points));
}
