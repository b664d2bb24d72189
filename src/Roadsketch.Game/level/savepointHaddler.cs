using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// On the car's body: puts the car at a point, at rest and upright. The car's other bodies (the wheels) are
/// carried along by the same move and stopped too, so that no wheel joint drags the body back across the level
/// before the car's own reset puts the wheels on their mounts.
/// </summary>
public class savepointHaddler : Behaviour
{
    private readonly List<Rigidbody2D> _bodies = new();

    public void savepointMover(Vector2 point)
    {
        var own = GameObject.GetComponent<Rigidbody2D>();
        if (own is not null) own.Velocity = Vector2.Zero;
        var before = Transform.Position;
        Transform.Position = new Vector3(point.X, point.Y, 0f);
        Transform.Rotation = Quaternion.Identity;

        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        var moved = Transform.Position - before;
        _bodies.Clear();
        root.GameObject.GetComponentsInChildren(_bodies);
        foreach (var body in _bodies)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            if (body == own || IsUnder(body.Transform, Transform)) continue;
            body.Transform.Position += moved;
        }
        _bodies.Clear();
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
