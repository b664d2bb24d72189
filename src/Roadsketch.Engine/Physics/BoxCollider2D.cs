using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Roadsketch.Engine;

/// <summary>A rectangle collider centred on the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (before the object's scale); both must be above 0.</summary>
    [SceneRange(MinSize, 10_000)]
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box needs a width and a height above 0");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ColliderShapeContext context)
    {
        var h = _size / 2f;
        var o = Offset;
        var corners = new Vertices(4)
        {
            context.Map(o + new Vector2(-h.X, -h.Y)),
            context.Map(o + new Vector2(h.X, -h.Y)),
            context.Map(o + new Vector2(h.X, h.Y)),
            context.Map(o + new Vector2(-h.X, h.Y)),
        };
        OutlineTools.AddPolygon(context, corners);
    }
}
