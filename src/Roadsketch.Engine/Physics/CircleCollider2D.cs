using nkast.Aether.Physics2D.Collision.Shapes;

namespace Roadsketch.Engine;

/// <summary>A circle collider (wheels, coins, bombs) centred on the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units; the larger of the object's x and y scale applies.</summary>
    [SceneRange(MinSize, 10_000)]
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a circle needs a radius above 0");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderShapeContext context)
    {
        float r = _radius * context.RadiusScale;
        if (!(r > 0.001f))
        {
            context.Problem = "has no size at its current scale";
            return;
        }
        var shape = new CircleShape(r, context.Density) { Position = context.Map(Offset) };
        context.Shapes.Add(shape);
    }
}
