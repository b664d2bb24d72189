using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roadsketch.Engine;

/// <summary>
/// What a collider needs to turn its outline into physics shapes: the mapping of its local points
/// (offset, scale and all) into the frame of the body the shapes go on, and a list to add them to.
/// </summary>
internal sealed class ColliderShapeContext
{
    private Transform _collider = null!;
    private AVector2 _bodyPosition;
    private float _bodyRadians;

    public List<Shape> Shapes { get; } = new();

    /// <summary>Why no shape could be made, for the debug log; null when all went well.</summary>
    public string? Problem { get; set; }

    public float Density { get; private set; }

    /// <param name="body">The transform the body follows; null for a shared body, whose frame is the world's.</param>
    public void Begin(Transform collider, Transform? body, float density)
    {
        _collider = collider;
        if (body is null)
        {
            _bodyPosition = default;
            _bodyRadians = 0f;
        }
        else PhysicsMath.WorldPose(body, out _bodyPosition, out _bodyRadians);
        Density = density;
        Shapes.Clear();
        Problem = null;
    }

    public AVector2 Map(Vector2 local) => PhysicsMath.ToBodyLocal(_collider, local, _bodyPosition, _bodyRadians);

    /// <summary>The larger of the collider's x and y world scale: a circle stays a circle.</summary>
    public float RadiusScale
    {
        get
        {
            var s = _collider.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vertices MapAll(Vector2 offset, IReadOnlyList<Vector2> points)
    {
        var result = new Vertices(points.Count);
        for (int i = 0; i < points.Count; i++) result.Add(Map(points[i] + offset));
        return result;
    }
}
